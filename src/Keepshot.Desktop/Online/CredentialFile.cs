using System.Text;
using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>
/// The device credential of the online account, in a file of its own in the data folder, readable and
/// writable by its owner only. The file is made with that mode (never widened first and narrowed later)
/// and then moved into place, so a half-written credential never replaces a good one. The credential
/// never goes to the log or the preference store.
/// </summary>
public sealed class CredentialFile
{
    public const string FileName = "keepshot.credential";
    public const int MaxLength = 512;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly ILog _log;
    private string? _inMemory;

    /// <param name="dataDir">The data folder; null keeps the credential in memory for the run.</param>
    public CredentialFile(string? dataDir, ILog log)
    {
        _log = log;
        Path = dataDir == null ? null : System.IO.Path.Combine(dataDir, FileName);
    }

    /// <summary>The file, or null when there is no data folder.</summary>
    public string? Path { get; }

    /// <summary>The stored credential, or null when there is none or the file is unusable (logged).</summary>
    public string? Read()
    {
        if (Path == null) return _inMemory;
        try
        {
            if (!File.Exists(Path)) return null;
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(Path) & ~OwnerOnly) != 0)
                _log.Warning($"The credential file {Path} can be read by others; it should be readable by its owner only (chmod 600).");
            var info = new FileInfo(Path);
            if (info.Length > MaxLength)
            {
                _log.Warning($"The credential file {Path} is {info.Length} bytes long, not a credential; it is ignored.");
                return null;
            }
            string text = File.ReadAllText(Path, Encoding.UTF8).Trim();
            if (!IsWellFormed(text))
            {
                _log.Warning($"The credential file {Path} does not hold a credential; it is ignored.");
                return null;
            }
            return text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The credential file {Path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Stores a credential the server gave; false (logged) when it could not be written.</summary>
    public bool Write(string credential)
    {
        if (!IsWellFormed(credential))
        {
            _log.Warning("The server sent an unusable credential; it was not stored.");
            return false;
        }
        if (Path == null)
        {
            _inMemory = credential;
            return true;
        }
        string temp = Path + ".new";
        try
        {
            File.Delete(temp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(Encoding.UTF8.GetBytes(credential));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The online credential could not be saved to {Path}: {e.Message}. The account lasts this run only.");
            _inMemory = credential;
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>Moves a credential the server no longer knows aside (kept, not deleted), so a new account can be made.</summary>
    public void SetAside(DateTime utcNow)
    {
        _inMemory = null;
        if (Path == null) return;
        try
        {
            if (File.Exists(Path)) File.Move(Path, Path + ".rejected-" + utcNow.ToString("yyyyMMddTHHmmssZ", System.Globalization.CultureInfo.InvariantCulture), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The refused credential file {Path} could not be moved aside: {e.Message}");
        }
    }

    /// <summary>Printable ASCII without spaces: the only form a bearer token may take in a header.</summary>
    public static bool IsWellFormed(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength) return false;
        foreach (char c in text) if (c <= ' ' || c > '~') return false;
        return true;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
