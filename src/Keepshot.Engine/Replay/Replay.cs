namespace Keepshot.Engine;

/// <summary>
/// A recorded match: the build it was made with, the scene, what the engine and the game carried into it, every
/// frame's delta and input events, and what it led to (the final score, the state hash each second and at the end).
/// </summary>
public sealed class Replay
{
    /// <summary>The game's version (such as "0.5"); a replay of another version is refused.</summary>
    public string GameVersion { get; init; } = "";

    /// <summary>Which build of that version (its assemblies' ids); another build is warned about, not refused.</summary>
    public string BuildId { get; init; } = "";

    public string Scene { get; init; } = "";
    public EngineStartState Start { get; init; } = new();

    /// <summary>The stored preferences the match started with, by key.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Prefs { get; init; } = [];

    /// <summary>What the game and the host add (the roster, the play options, the video service's state), by name.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Properties { get; init; } = [];

    public IReadOnlyList<ReplayFrame> Frames { get; init; } = [];

    /// <summary>True when the last frame ended with a switch to another scene (the match was left), false when the run stopped.</summary>
    public bool EndedBySceneSwitch { get; init; }

    public int FinalScore { get; init; }
    public ulong FinalHash { get; init; }

    /// <summary>The state hash after the first frame past each whole second of the match (real seconds).</summary>
    public IReadOnlyList<ulong> SecondHashes { get; init; } = [];

    public int FrameCount => Frames.Count;

    /// <summary>Real seconds the match lasted.</summary>
    public double Seconds
    {
        get
        {
            double sum = 0;
            foreach (var f in Frames) sum += f.Delta;
            return sum;
        }
    }

    public string? Property(string name)
    {
        foreach (var p in Properties) if (p.Key == name) return p.Value;
        return null;
    }
}
