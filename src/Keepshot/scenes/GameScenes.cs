using Keepshot.Engine;

namespace Keepshot;

/// <summary>Registers every scene and template of the game.</summary>
public static class GameScenes
{
    /// <summary>Registers everything and returns the scene the game starts with; the options go to every match.</summary>
    public static string RegisterAll(Game game, PlayOptions? options = null)
    {
        var play = options ?? PlayOptions.Default;
        MatchTemplates.Register(game.Templates);
        SpecialTemplates.Register(game.Templates);
        Register(game, SceneNames.Demo, DemoScene.Build);
        Register(game, SceneNames.Title, TitleScene.Build);
        Register(game, SceneNames.Unlock, UnlockScene.Build);
        Register(game, SceneNames.Collection, CollectionScene.Build);
        Register(game, SceneNames.Reset, ResetProgress.BuildScene);
        Register(game, SceneNames.Menu, MenuScene.Build);
        for (int humans = 1; humans <= 6; humans++)
        {
            int n = humans;
            Register(game, MatchScene.NameFor(n), s => MatchScene.Build(s, n, play));
        }
        return SceneNames.Title;
    }

    /// <summary>Registers a scene whose builder is followed by the scene's sounds and music.</summary>
    private static void Register(Game game, string name, Action<Scene> build) =>
        game.Scenes.Register(name, s =>
        {
            build(s);
            SceneSounds.Add(s, name);
        });
}
