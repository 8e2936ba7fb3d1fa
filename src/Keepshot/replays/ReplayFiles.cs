using Keepshot.Engine;

namespace Keepshot;

/// <summary>Reading and writing replay files, with a sentence for every way a file can be unusable.</summary>
public static class ReplayFiles
{
    /// <summary>Larger files are refused unread (an hour of six busy seats is a few megabytes).</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    public static bool TryLoad(string path, out Replay replay, out string problem)
    {
        replay = new Replay();
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = $"The replay {path} cannot be played: there is no such file.";
                return false;
            }
            if (info.Length > MaxFileBytes)
            {
                problem = $"The replay {path} cannot be played: at {info.Length} bytes it is far larger than any replay.";
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"The replay {path} cannot be read: {e.Message}";
            return false;
        }
        if (!ReplayCodec.TryRead(bytes, GameVersion.Current, out replay, out string why))
        {
            problem = $"The replay {path} cannot be played: {why}.";
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>Writes the file whole or not at all (a temporary file renamed over it); false with the reason logged.</summary>
    public static bool TrySave(string path, Replay replay, ILog log, byte[]? written = null)
    {
        string temporary = path + ".tmp";
        try
        {
            byte[] bytes = written ?? ReplayCodec.Write(replay);
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
            log.Info($"Replay of {replay.Scene} ({replay.FrameCount} frames, score {replay.FinalScore}) written to {path} ({bytes.Length} bytes).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The replay could not be written to {path}: {e.Message}");
            try { File.Delete(temporary); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
