using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Keepshot.Desktop;

/// <summary>
/// --verify-replay re-runs a match in a few seconds, too short for the JIT's tiers as the game sets them: the hot code
/// spends much of the run in its quick first tier, then in an instrumented one (profile-guided optimisation), and
/// each new method it meets puts the move to the optimised tier off again. So the program starts a copy of itself
/// without the instrumented tier and without that delay (a five-minute six-bot replay re-runs about 1.7 times as fast,
/// in the JIT build and in the ReadyToRun package alike; README, Replays). The copy prints and exits as the command
/// would. A native build has no JIT and checks in place; so does a run that sets DOTNET_TieredPGO itself, and one
/// whose copy cannot be started. The game's own settings are untouched: a long match gains from both.
/// </summary>
public static class VerifyRelaunch
{
    public const string TieringVariable = "DOTNET_TieredPGO";
    public const string DelayVariable = "DOTNET_TC_CallCountingDelayMs";

    public static bool Wanted(string[] args) =>
        Array.IndexOf(args, "--verify-replay") >= 0 && RuntimeFeature.IsDynamicCodeCompiled &&
        Environment.GetEnvironmentVariable(TieringVariable) == null && Environment.ProcessPath != null;

    /// <summary>The copy's exit code, or null when it could not be started (then the check runs here).</summary>
    public static int? Run(string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        // Started as "dotnet keepshot.dll": the host needs the program's file before the arguments.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment[TieringVariable] = "0";
        start.Environment[DelayVariable] = "0";
        try
        {
            using var copy = Process.Start(start);
            if (copy == null) return null;
            copy.WaitForExit();
            return copy.ExitCode;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return null;
        }
    }
}
