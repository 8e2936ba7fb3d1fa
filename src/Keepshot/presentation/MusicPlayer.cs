using System.Runtime.CompilerServices;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Plays the scene's music loop bar by bar. This is the one place music is started: every music clip goes
/// through <see cref="PlayBar"/>, as music: at the stored "MusicVolume" (0 to 100, 70 when unset) on top of the
/// master volume, which the settings give the audio system. A scene that names the same track as the last one carries on where it was (the
/// menu's loop runs on from the title into the unlock box and the looks); another track starts at its first
/// bar. In a match the layers follow the waves (<see cref="wavesPerLayer"/>), fall back to the first while
/// play stands still, and the game-over loop takes over when the game-over panel opens.
/// </summary>
public sealed class MusicPlayer : Component
{
    public const int DefaultVolume = 70;

    public string track = "";

    /// <summary>The loop by layer: [0] the bars of the quietest version, each further entry one more layer.</summary>
    public List<AudioClip[]> layers = new();
    public float barSeconds = 2.4f;

    /// <summary>Waves a match needs for each further layer; 0: the first layer only.</summary>
    public int wavesPerLayer;

    /// <summary>When the panel of this name opens, <see cref="endTrack"/> plays instead.</summary>
    public string endPanelName = "";
    [NotCloned] private Animator? endPanel;
    public string endTrack = "";
    public AudioClip[] endBars = [];

    /// <summary>The music state of a game, kept across its scene loads (and dropped with the game).</summary>
    private sealed class Playing
    {
        public string Track = "";
        public int Bar;
        public double NextBarAt;
    }

    private static readonly ConditionalWeakTable<Game, Playing> States = new();

    [NotCloned] private EnemySpawner? _spawner;
    [NotCloned] private GameManager? _match;

    /// <summary>The layer index the last bar was played with.</summary>
    public int Layer { get; private set; }

    /// <summary>The track playing now.</summary>
    public string CurrentTrack => States.TryGetValue(Game, out var s) ? s.Track : "";

    protected override void OnFirstFrame()
    {
        _spawner = Scene.FindFirst<EnemySpawner>();
        _match = Scene.FindFirst<GameManager>();
        if (endPanelName.Length > 0) endPanel = Scene.Find(endPanelName)?.GetComponent<Animator>();
    }

    protected override void OnUpdate()
    {
        var state = States.GetOrCreateValue(Game);
        bool ended = endPanel != null && endBars.Length > 0 && endPanel.GetBool(PanelFlags.IsOpen);
        string wanted = ended ? endTrack : track;
        double now = Game.Clock.UnscaledTime;
        if (state.Track != wanted)
        {
            state.Track = wanted;
            state.Bar = 0;
            state.NextBarAt = now;
        }
        if (now + 1e-6 < state.NextBarAt) return;
        var bars = ended ? endBars : BarsOfLayer();
        if (bars.Length > 0) PlayBar(bars[state.Bar % bars.Length]);
        state.Bar++;
        // Bars follow on exactly; after a stall (a long load) the loop picks up from now instead of catching up.
        state.NextBarAt = Math.Max(state.NextBarAt + barSeconds, now + barSeconds * 0.5);
    }

    private AudioClip[] BarsOfLayer()
    {
        if (layers.Count == 0) return [];
        int layer = 0;
        bool stopped = _match != null && _match.playStopped;
        if (wavesPerLayer > 0 && _spawner != null && !stopped)
            layer = Math.Clamp((_spawner.waveNumber - 1) / wavesPerLayer, 0, layers.Count - 1);
        Layer = layer;
        return layers[layer];
    }

    /// <summary>Music only: the one call that starts a music clip, as music (the audio system's music volume, set from the settings).</summary>
    private void PlayBar(AudioClip bar) => Game.Audio.Play(bar, 1f, 1f, music: true);

    /// <summary>The stored music volume as a factor 0..1; a damaged value counts as the nearest end.</summary>
    public static float MusicVolume(IPreferenceStore prefs) =>
        Math.Clamp(prefs.GetInt(PrefKeys.MusicVolume, DefaultVolume), 0, 100) / 100f;
}
