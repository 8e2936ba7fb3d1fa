namespace Keepshot.Desktop;

/// <summary>
/// One copy of the game per data folder. The copy that runs holds <see cref="FileName"/> open with no sharing;
/// the system lets go of it when that process ends, however it ends, so a crash never leaves the folder locked.
/// Two copies on one store would each write what they last saw, and one's coins and best scores would be lost.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "keepshot.lock";

    private FileStream? _file;

    private DataFolderLock(FileStream? file, bool heldByAnotherCopy, string problem)
    {
        _file = file;
        HeldByAnotherCopy = heldByAnotherCopy;
        Problem = problem;
    }

    /// <summary>True when this copy holds the folder.</summary>
    public bool IsHeld => _file != null;

    /// <summary>True when another running copy of the game holds the folder.</summary>
    public bool HeldByAnotherCopy { get; }

    /// <summary>Why the lock could not be taken when no other copy holds it (an unwritable folder); empty otherwise.</summary>
    public string Problem { get; }

    public static DataFolderLock Take(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(file, false, "");
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return new DataFolderLock(null, true, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null, false, e.Message);
        }
    }

    // Windows reports a sharing or lock violation; elsewhere the runtime's lock on the file fails with EWOULDBLOCK.
    private static bool IsSharingViolation(IOException e) =>
        e.GetType() == typeof(IOException) &&
        (OperatingSystem.IsWindows()
            ? e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021)
            : e.HResult is 11 or 35);

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
