using System.Globalization;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Checks a replay sent with a score: first what its header says against what the server knows of the match (the
/// version, the seed and the untouched random state it gives, the board, the score, no developer aids, a length
/// the match can have had), then by re-running it with the game's own code to the recorded score and state hashes.
/// The game keeps match state in statics, so re-runs in one process take turns (<see cref="StaticsLock"/>).
/// </summary>
public static class ReplayCheck
{
    /// <summary>Held by every re-run of this class: one at a time in a process.</summary>
    public static readonly object StaticsLock = new();

    /// <summary>Most a checked file may unpack to: hours of six busy seats, far below what a crafted file could claim.</summary>
    public const long MaxUnpackedBytes = 64L * 1024 * 1024;

    /// <summary>Frames a second of match a replay may hold at most (a window without vsync runs a few hundred).</summary>
    public const int MaxFramesPerSecond = 1000;

    /// <summary>Reads the file and checks its header; null (and the replay) when it may be re-run, else the reason.</summary>
    public static string? CheckHeader(ReadOnlySpan<byte> file, MatchClaim claim, out Replay replay)
    {
        if (!ReplayCodec.TryRead(file, GameVersion.Current, MaxUnpackedBytes, out replay, out string problem)) return problem;
        return CheckHeader(replay, claim);
    }

    public static string? CheckHeader(Replay replay, MatchClaim claim)
    {
        if (!MatchRecorder.IsMatchScene(replay.Scene)) return $"it is not of a match scene ('{Shown(replay.Scene)}')";
        int seats = ReplayProperties.RosterIndex(replay);
        if (seats != claim.Board) return $"it is a match of board {seats}, and the match was started for board {claim.Board}";
        if (!int.TryParse(replay.Property(ReplayProperties.Humans), NumberStyles.None, CultureInfo.InvariantCulture, out int humans) ||
            replay.Scene != MatchScene.NameFor(humans))
            return $"its scene {Shown(replay.Scene)} does not fit its roster";
        if (replay.Start.Seed != claim.Seed) return "it was not played with the seed the server gave the match";
        if (!new RandomSource(claim.Seed).CaptureState().AsSpan().SequenceEqual(replay.Start.Random))
            return "its random source did not start from the seed the server gave the match";
        if (replay.FinalScore != claim.Score) return $"it scores {replay.FinalScore}, and the score sent is {claim.Score}";
        if (!string.IsNullOrEmpty(replay.Property(ReplayProperties.Granted))) return "it was played with rewards granted at the start (a developer aid)";
        if (replay.FrameCount == 0) return "it has no frames";
        // Tiny deltas could pack days of frames into a short match: no real match runs above this rate.
        if (replay.FrameCount > MaxFramesPerSecond * Math.Max(1, claim.MaxSeconds) + 600)
            return $"it has {replay.FrameCount} frames, more than a match of its length can have";
        double seconds = replay.Seconds;
        if (!double.IsFinite(seconds) || seconds > claim.MaxSeconds)
            return string.Create(CultureInfo.InvariantCulture, $"it lasts {seconds:F0} s, longer than the match can have lasted ({claim.MaxSeconds:F0} s)");
        return null;
    }

    /// <summary>Checks the header, then re-runs the replay headless; never throws for anything the file holds.</summary>
    public static ReplayVerdict Verify(ReadOnlySpan<byte> file, MatchClaim claim, ILog? log = null)
    {
        if (CheckHeader(file, claim, out var replay) is { } refused) return ReplayVerdict.Refused(refused);
        return Rerun(replay, log);
    }

    /// <summary>Re-runs a replay whose header was checked; the game's statics are put back afterwards.</summary>
    public static ReplayVerdict Rerun(Replay replay, ILog? log = null)
    {
        lock (StaticsLock)
        {
            var statics = GameStatics.Capture();
            try
            {
                var session = new ReplaySession(replay, log);
                if (!session.Begin(out string problem)) return ReplayVerdict.Refused($"it cannot be played: {problem}");
                while (session.Step()) { }
                var rerun = session.Rerun;
                string? mismatch = session.Mismatch();
                return new ReplayVerdict(mismatch == null, mismatch ?? "", rerun?.FinalScore ?? 0, rerun?.FinalHash ?? 0, rerun?.FrameCount ?? 0, replay.Seconds);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A crafted file that passed every check and still upsets the game is not a reproduced score.
                log?.Error($"A replay re-run failed: {e}");
                return ReplayVerdict.Refused($"its re-run failed ({e.GetType().Name})");
            }
            finally
            {
                GameStatics.Restore(statics);
            }
        }
    }

    private static string Shown(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
