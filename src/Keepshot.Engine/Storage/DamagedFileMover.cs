using System.Globalization;

namespace Keepshot.Engine;

/// <summary>
/// Moves a damaged store file out of the way under a new name, never deleting or overwriting anything.
/// Its journal files move with it: a fresh database must not pick up the old write-ahead log, and the damaged
/// copy stays openable with its own log for anyone trying to recover it.
/// </summary>
internal static class DamagedFileMover
{
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>Returns the new path, or null with the reason when the file stays where it is.</summary>
    public static string? TryMoveAside(string path, DateTime utcNow, out string problem)
    {
        string stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        problem = "";
        for (int attempt = 0; attempt < 100; attempt++)
        {
            string target = $"{path}.damaged-{stamp}" + (attempt == 0 ? "" : $"-{attempt}");
            if (File.Exists(target) || Companions.Any(c => File.Exists(target + c))) continue;
            try
            {
                File.Move(path, target, overwrite: false);
            }
            catch (IOException) when (File.Exists(target))
            {
                continue; // taken meanwhile
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = StoredText.Reason(e);
                return null;
            }
            if (MoveCompanions(path, target, out problem)) return target;
            TryMoveBack(target, path);
            return null;
        }
        problem = "no free name to move it to";
        return null;
    }

    private static bool MoveCompanions(string path, string target, out string problem)
    {
        foreach (var suffix in Companions)
        {
            if (!File.Exists(path + suffix)) continue;
            try
            {
                File.Move(path + suffix, target + suffix, overwrite: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"could not move its {suffix} file: {StoredText.Reason(e)}";
                return false;
            }
        }
        problem = "";
        return true;
    }

    // Puts everything back as it was, so the damaged file keeps its journal when we give up on it.
    private static void TryMoveBack(string target, string path)
    {
        try
        {
            foreach (var suffix in Companions)
                if (File.Exists(target + suffix) && !File.Exists(path + suffix)) File.Move(target + suffix, path + suffix);
            if (!File.Exists(path)) File.Move(target, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It stays under its damaged- name: nothing is lost.
        }
    }
}
