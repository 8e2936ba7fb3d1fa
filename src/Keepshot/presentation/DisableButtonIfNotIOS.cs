using Keepshot.Engine;

namespace Keepshot;

/// <summary>Hides its element everywhere but on Apple platforms (macOS, iOS, tvOS).</summary>
public sealed class DisableButtonIfNotIOS : Component
{
    protected override void OnFirstFrame()
    {
        var platform = Game.App.Platform;
        if (platform is RuntimePlatform.MacOS or RuntimePlatform.IOS or RuntimePlatform.TvOS) return;
        SceneObject.SetActive(false);
    }
}
