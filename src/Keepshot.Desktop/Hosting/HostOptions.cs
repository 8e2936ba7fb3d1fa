using System.Globalization;

namespace Keepshot.Desktop;

/// <summary>The command line of the desktop game, parsed and checked.</summary>
public sealed record HostOptions
{
    public const int DefaultWidth = 1600;
    public const int DefaultHeight = 900;

    public const string Usage =
        "usage: keepshot [--scene NAME] [--data-dir DIR] [--seed N] [--frames N] [--screenshot FILE.png] " +
        "[--fixed-step] [--headless] [--bots] [--autoplay] [--grant KINDS] [--show-focus] [--server URL] [--width PIXELS] [--height PIXELS] " +
        "[--record FILE] [--replay FILE] [--verify-replay FILE] [--blast-rings fewer,thin,sharp] [--version] [--help]";

    /// <summary>The first scene; null: the game's own first scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Folder for the store and the log; null: the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Cheaper bomb rings turned on (any of "fewer", "thin", "sharp", comma-separated); empty: none.</summary>
    public string BlastRings { get; init; } = "";

    /// <summary>Seed of the game's random source; null: a fresh one each run.</summary>
    public int? Seed { get; init; }

    /// <summary>Quit after this many frames; null: run until closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save the last frame as a PNG picture before quitting.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Every frame advances exactly 1/60 s instead of the real time.</summary>
    public bool FixedStep { get; init; }

    /// <summary>No window and no devices; frames run as fast as they can.</summary>
    public bool Headless { get; init; }

    /// <summary>Computer players take the empty seats (read by the game).</summary>
    public bool Bots { get; init; }

    /// <summary>Bots in every seat, and the first continue offer of each match is taken (attract mode, recordings).</summary>
    public bool Autoplay { get; init; }

    /// <summary>Bonus kinds granted a moment after each match starts (comma-separated names, e.g. "BonusCannons,QuickShot").</summary>
    public IReadOnlyList<Keepshot.SpecialKind> Grant { get; init; } = Array.Empty<Keepshot.SpecialKind>();

    /// <summary>The keyboard focus is shown from the start, as if a key had been pressed (for pictures of the menus).</summary>
    public bool ShowFocus { get; init; }

    /// <summary>The online game server (scores, boards, statistics); null: everything stays on this computer.</summary>
    public Uri? Server { get; init; }

    /// <summary>Where to write the replay of the run's match as well (the last one, when it plays several).</summary>
    public string? Record { get; init; }

    /// <summary>A replay to play back in the window.</summary>
    public string? Replay { get; init; }

    /// <summary>A replay to re-run headless as fast as it goes, comparing the result with the recorded one.</summary>
    public string? VerifyReplay { get; init; }

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>--width or --height was given: the window opens at that size, as a window, and its place is not stored.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>True when --help was asked for: print the usage and stop.</summary>
    public bool Help { get; init; }

    /// <summary>True when --version was asked for: print the program's name and version and stop.</summary>
    public bool Version { get; init; }

    /// <summary>Parses the arguments; on a mistake returns false with a sentence saying what is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out HostOptions options, out string error)
    {
        options = new HostOptions();
        error = "";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            if (!IsKnown(name))
            {
                error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                return false;
            }
            if (!seen.Add(name))
            {
                error = $"option {name} is given twice";
                return false;
            }
            if (TakesValue(name))
            {
                string? value = inlineValue;
                if (value == null)
                {
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = $"option {name} needs a value";
                        return false;
                    }
                    value = args[++i];
                }
                if (!Apply(ref options, name, value, out error)) return false;
            }
            else
            {
                if (inlineValue != null)
                {
                    error = $"option {name} takes no value";
                    return false;
                }
                options = name switch
                {
                    "--fixed-step" => options with { FixedStep = true },
                    "--headless" => options with { Headless = true },
                    "--bots" => options with { Bots = true },
                    "--autoplay" => options with { Bots = true, Autoplay = true },
                    "--show-focus" => options with { ShowFocus = true },
                    "--version" => options with { Version = true },
                    _ => options with { Help = true },
                };
            }
        }
        if ((options.Replay != null ? 1 : 0) + (options.VerifyReplay != null ? 1 : 0) + (options.Record != null ? 1 : 0) > 1)
        {
            error = "--record, --replay and --verify-replay cannot be used together";
            return false;
        }
        if (options.Replay != null && options.Headless)
        {
            error = "--replay plays in a window; use --verify-replay to re-run a replay without one";
            return false;
        }
        if (options.Server == null && !TryServerFromEnvironment(ref options, out error)) return false;
        if (options.Headless && options.Screenshot != null)
        {
            error = "--screenshot needs a window and cannot be used with --headless";
            return false;
        }
        return true;
    }

    /// <summary>KEEPSHOT_SERVER, when set and --server was not given; a bad value is a usage mistake like a bad option.</summary>
    private static bool TryServerFromEnvironment(ref HostOptions options, out string error)
    {
        error = "";
        string? value = Environment.GetEnvironmentVariable(ServerAddress.EnvironmentVariable);
        if (string.IsNullOrEmpty(value)) return true;
        if (!ServerAddress.TryParse(value, out var server, out error))
        {
            error = ServerAddress.EnvironmentVariable + ": " + error;
            return false;
        }
        options = options with { Server = server };
        return true;
    }

    private static bool IsKnown(string name) => TakesValue(name) || name is "--fixed-step" or "--headless" or "--bots" or "--autoplay" or "--show-focus" or "--version" or "--help" or "-h";

    private static bool TakesValue(string name) =>
        name is "--scene" or "--data-dir" or "--seed" or "--frames" or "--screenshot" or "--width" or "--height" or "--grant" or "--server" or "--blast-rings" or
        "--record" or "--replay" or "--verify-replay";

    private static bool Apply(ref HostOptions options, string name, string value, out string error)
    {
        error = "";
        switch (name)
        {
            case "--scene":
                if (string.IsNullOrWhiteSpace(value)) { error = "--scene needs a scene name"; return false; }
                options = options with { Scene = value };
                return true;
            case "--data-dir":
                if (string.IsNullOrWhiteSpace(value)) { error = "--data-dir needs a folder"; return false; }
                options = options with { DataDir = value };
                return true;
            case "--record":
            case "--replay":
            case "--verify-replay":
                if (string.IsNullOrWhiteSpace(value)) { error = $"{name} needs a file name"; return false; }
                options = name switch
                {
                    "--record" => options with { Record = value },
                    "--replay" => options with { Replay = value },
                    _ => options with { VerifyReplay = value },
                };
                return true;
            case "--screenshot":
                if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || value.Length <= 4)
                {
                    error = $"--screenshot needs a file name ending in .png, not '{value}'";
                    return false;
                }
                options = options with { Screenshot = value };
                return true;
            case "--seed":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                {
                    error = $"--seed needs a whole number, not '{value}'";
                    return false;
                }
                options = options with { Seed = seed };
                return true;
            case "--frames":
                if (!TryPositive(value, 1, int.MaxValue, out int frames)) { error = $"--frames needs a whole number of at least 1, not '{value}'"; return false; }
                options = options with { Frames = frames };
                return true;
            case "--grant":
            {
                var kinds = new List<Keepshot.SpecialKind>();
                foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    if (!Enum.TryParse<Keepshot.SpecialKind>(part, ignoreCase: true, out var kind) || !Enum.IsDefined(kind))
                    {
                        error = $"--grant takes bonus kinds ({string.Join(", ", Enum.GetNames<Keepshot.SpecialKind>())}), not '{part}'";
                        return false;
                    }
                    kinds.Add(kind);
                }
                options = options with { Grant = kinds };
                return true;
            }
            case "--blast-rings":
                foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    if (part is not ("fewer" or "thin" or "sharp"))
                    {
                        error = $"--blast-rings takes fewer, thin and sharp, not '{part}'";
                        return false;
                    }
                }
                options = options with { BlastRings = value };
                return true;
            case "--server":
                if (!ServerAddress.TryParse(value, out var server, out error))
                {
                    error = "--server: " + error;
                    return false;
                }
                options = options with { Server = server };
                return true;
            case "--width":
                if (!TryPositive(value, 320, 16384, out int w)) { error = $"--width needs a whole number from 320 to 16384, not '{value}'"; return false; }
                options = options with { Width = w, SizeGiven = true };
                return true;
            default: // --height
                if (!TryPositive(value, 240, 16384, out int h)) { error = $"--height needs a whole number from 240 to 16384, not '{value}'"; return false; }
                options = options with { Height = h, SizeGiven = true };
                return true;
        }
    }

    private static bool TryPositive(string value, int min, int max, out int result) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out result) && result >= min && result <= max;
}
