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
        game.Scenes.Register(SceneNames.Demo, DemoScene.Build);
        game.Scenes.Register(SceneNames.Title, TitleScene.Build);
        game.Scenes.Register(SceneNames.Unlock, UnlockScene.Build);
        game.Scenes.Register(SceneNames.Collection, CollectionScene.Build);
        game.Scenes.Register(SceneNames.Reset, ResetProgress.BuildScene);
        game.Scenes.Register(SceneNames.Menu, MenuScene.Build);
        for (int humans = 1; humans <= 6; humans++)
        {
            int n = humans;
            game.Scenes.Register(MatchScene.NameFor(n), s => MatchScene.Build(s, n, play));
        }
        return SceneNames.Title;
    }
}
