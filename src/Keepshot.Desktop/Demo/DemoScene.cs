using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>The host's own scene: shows that the window, the renderer and input work, with no game loaded.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    private static void Build(Scene scene) => scene.CreateObject("Demo Picture").AddComponent<DemoPicture>();
}
