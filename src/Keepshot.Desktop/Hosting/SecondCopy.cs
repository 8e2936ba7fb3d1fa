using SDL;

namespace Keepshot.Desktop;

/// <summary>
/// What a copy of the game does when another one already runs on its data folder: it says so and stops. Playing on
/// without saving would let a player win coins and records that are gone at the next start; stopping loses nothing,
/// and the copy already open is most likely the one the player meant.
/// </summary>
public static class SecondCopy
{
    public const string Title = "Keepshot is already running";

    public static string Message(string dataDir) =>
        $"Another copy of Keepshot is already running on the data folder {dataDir}. This copy stops, so that the two " +
        "cannot overwrite each other's coins and best scores; switch to the copy that is running, or close it first.";

    /// <summary>The same words in short lines: a message box is as wide as its longest line.</summary>
    public static string BoxText(string dataDir) =>
        $"Another copy of Keepshot is already running on the data folder\n{dataDir}.\n\n" +
        "This copy stops, so that the two cannot overwrite\neach other's coins and best scores.\n" +
        "Switch to the copy that is running, or close it first.";

    /// <summary>Logs the reason (to the console only: the log file belongs to the running copy) and, with a window,
    /// shows it in a message box too. Returns the exit code.</summary>
    public static int Refuse(string dataDir, bool headless, TextWriter output)
    {
        using (var log = new ConsoleFileLog(null, output)) log.Warning(Message(dataDir));
        if (!headless) ShowBox(BoxText(dataDir));
        return GameLauncher.ExitAlreadyRunning;
    }

    private static unsafe void ShowBox(string message)
    {
        try
        {
            // Needs no window and no SDL_Init; without a display it fails and the log line is all there is.
            SDL3.SDL_ShowSimpleMessageBox(SDL_MessageBoxFlags.SDL_MESSAGEBOX_WARNING, Title, message, null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No SDL here: the console line has said it.
        }
    }
}
