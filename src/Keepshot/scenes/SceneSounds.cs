using Keepshot.Engine;

namespace Keepshot;

/// <summary>What every scene hears: the effects its components play and its music loop.</summary>
public static class SceneSounds
{
    public const string MenuTrack = "menu", MatchTrack = "match", GameOverTrack = "game-over";

    /// <summary>Waves a match plays before its music gains a layer.</summary>
    public const int WavesPerLayer = 4;

    public static void Add(Scene scene, string sceneName)
    {
        var sounds = GameArt.Sounds;
        var music = GameArt.Music;
        var root = scene.CreateObject("Sounds");
        var effects = root.AddComponent<GameSounds>();
        effects.cannonShot = sounds.CannonShot;
        effects.merge = sounds.Merge;
        effects.coin = sounds.CoinPickup;
        effects.countdownTick = sounds.CountdownTick;
        effects.gameOver = sounds.GameOver;
        effects.newBest = sounds.NewBest;

        if (sceneName == SceneNames.Demo) return; // the runtime showcase keeps quiet
        var player = root.AddComponent<MusicPlayer>();
        player.barSeconds = Art.MusicLibrary.BarSeconds;
        if (sceneName.StartsWith("Match", StringComparison.Ordinal))
        {
            player.track = MatchTrack;
            player.layers.AddRange(music.Match);
            player.wavesPerLayer = WavesPerLayer;
            player.endPanelName = ObjectNames.GameOverPanel;
            player.endTrack = GameOverTrack;
            player.endBars = music.GameOver;
        }
        else
        {
            player.track = MenuTrack;
            player.layers.Add(music.Menu);
        }
    }

    /// <summary>A button's click, played before its own actions (which may leave the scene).</summary>
    public static void Click(SceneObject button) => button.Game?.Audio.Play(GameArt.Sounds.ButtonClick, 1f, 0.5f);
}
