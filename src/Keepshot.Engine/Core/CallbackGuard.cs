namespace Keepshot.Engine;

/// <summary>
/// The one guard around calls into game code (lifecycle steps, contact and pointer handlers, action lists,
/// state behaviours, deferred physics changes, the host's service callbacks): a call that throws is logged as an error that
/// names who failed and in what, and the frame goes on. The calls take their target and argument as values
/// and the message is built only on failure, so a guarded call allocates nothing.
/// </summary>
public static class CallbackGuard
{
    public static void Run<TTarget>(ILog? log, TTarget target, Action<TTarget> call, string what)
    {
        try { call(target); }
        catch (Exception e) { Report(log, target, what, e); }
    }

    public static void Run<TTarget, TArg>(ILog? log, TTarget target, TArg arg, Action<TTarget, TArg> call, string what)
    {
        try { call(target, arg); }
        catch (Exception e) { Report(log, target, what, e); }
    }

    /// <summary>The log line of a failed call, for loops that guard each call in place.</summary>
    internal static void Report(ILog? log, object? target, string what, Exception e) =>
        log?.Error($"{target?.ToString() ?? "(nothing)"} failed {what}: {e}");
}
