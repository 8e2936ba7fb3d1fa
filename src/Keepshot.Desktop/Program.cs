using System.Runtime.InteropServices;

namespace Keepshot.Desktop;

public static partial class Program
{
    public static int Main(string[] args)
    {
        // A Windows build is a GUI program without a console of its own: started from a console, it writes there.
        if (OperatingSystem.IsWindows()) AttachConsole(AttachParentProcess);
        // A replay check plays no sound: its clips need their lengths, not their samples.
        if (Array.IndexOf(args, "--verify-replay") >= 0) Keepshot.Art.Synth.Quiet();
        if (VerifyRelaunch.Wanted(args) && VerifyRelaunch.Run(args) is int exit) return exit;
        return GameLauncher.Run(args);
    }

    private const int AttachParentProcess = -1;

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
