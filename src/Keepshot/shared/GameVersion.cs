namespace Keepshot;

/// <summary>The game's version, as replays name it: a replay plays only on the version that made it.</summary>
public static class GameVersion
{
    /// <summary>Raise it whenever a change makes a match play differently from the same inputs.</summary>
    public const string Current = "0.5";

    /// <summary>Which build of <see cref="Current"/> this is: the ids of the game's and the engine's assemblies
    /// (deterministic builds give the same ids to the same code).</summary>
    public static string BuildId { get; } = ModuleId(typeof(GameVersion)) + "-" + ModuleId(typeof(Keepshot.Engine.Game));

    // A native build may have no module ids to tell: then every such build counts as one.
    private static string ModuleId(Type type)
    {
        try
        {
            return type.Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];
        }
        catch (Exception e) when (e is NotSupportedException or PlatformNotSupportedException or InvalidOperationException)
        {
            return "native";
        }
    }
}
