using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot.Tests.Scenarios;

/// <summary>
/// Plays the game as players would (a menu click, two matches of bots with every bonus shot down, a catch,
/// the continue countdown run out, a new best and a plain game over, the unlock box) and checks that every
/// sound the game makes was heard, and each music loop with it.
/// </summary>
[Collection(GameCollection.Name)]
public class EverySoundIsHeardTests
{
    private sealed class RecordingAudio : IAudioBackend
    {
        public readonly HashSet<string> Played = new();
        public void Play(AudioClip clip, float pitch, float volume) => Played.Add(clip.Name);
    }

    [Fact]
    public void Every_sound_and_every_music_loop_is_played_by_something_players_do()
    {
        GameStatics.Reset();
        var audio = new RecordingAudio();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.Coins, 500);
        var host = new HeadlessHost(new GameSetup { Seed = 3, Log = new MemoryLog(), Prefs = prefs, AudioBackend = audio }, 1600, 900);
        GameScenes.RegisterAll(host.Game, new PlayOptions { AllSeatsAreBots = true, GrantedSpecials = Enum.GetValues<SpecialKind>() });

        host.Game.LoadSceneNow(SceneNames.Menu);
        host.Step(10);
        host.Scene.FindAll<InterfaceButton>().First(b => b.SceneObject.Name == "Looks").OnClick.Invoke();
        host.Step(5);

        host.Game.LoadSceneNow(MatchScene.NameFor(2));
        host.StepSeconds(45f);
        CatchAndRunOut(host);

        GameStatics.Reset();
        host.Game.LoadSceneNow(MatchScene.NameFor(1));
        host.Step(30);
        CatchAndRunOut(host); // no points yet: a plain game over

        GameStatics.Reset();
        host.Game.LoadSceneNow(SceneNames.Unlock);
        host.Step(2);
        var crate = host.Scene.Find("UnlockBox")!;
        for (int frame = 0; frame < 60 * 30 && !crate.IsDestroyed; frame++) host.Step();
        host.Step(60);

        var missing = Unheard(audio.Played);
        Assert.Empty(missing);
        foreach (var track in new[] { "music-menu-", "music-match-0-", "music-game-over-" })
            Assert.Contains(audio.Played, name => name.StartsWith(track, StringComparison.Ordinal));
        Assert.Empty(host.Log.Errors);
        GameStatics.Reset();
    }

    private static List<string> Unheard(HashSet<string> played) =>
        GameArt.Sounds.All().Select(c => c.Name).Where(n => !played.Contains(n)).ToList();

    /// <summary>Puts an enemy on the first cannon and steps until the game-over panel opens (the offer runs out unanswered).</summary>
    private static void CatchAndRunOut(HeadlessHost host)
    {
        var cannon = host.Scene.FindAllWithTag(Tags.Player).First(c => c.ActiveInHierarchy);
        var at = new Vector2(cannon.Transform.Position.X, cannon.Transform.Position.Y);
        host.Scene.FindFirst<EnemySpawner>()!.SpawnEnemyOnSide(at, at, 0f, 0f, isInitialWave: false, powerfulEnemy: true);
        var panel = host.Scene.Find(ObjectNames.GameOverPanel)!.GetComponent<Animator>()!;
        for (int frame = 0; frame < 60 * 30 && !panel.GetBool(PanelFlags.IsOpen); frame++) host.Step();
        Assert.True(panel.GetBool(PanelFlags.IsOpen), "the match never ended");
        host.Step(120);
    }
}
