using Microsoft.Extensions.Configuration;
using Npgsql;

namespace Keepshot.Server;

/// <summary>What the server reads from its configuration (environment, appsettings, command line).</summary>
public sealed record ServerSettings
{
    public const string DefaultUrls = "http://127.0.0.1:5080";
    public const int MaxBodyBytes = 64 * 1024;

    public required string ConnectionString { get; init; }
    public string Urls { get; init; } = DefaultUrls;
    /// <summary>Requests per address in one window (every route but the health checks).</summary>
    public int AddressPermits { get; init; } = 600;
    /// <summary>Requests per credential in one window.</summary>
    public int CredentialPermits { get; init; } = 240;
    public int RateWindowSeconds { get; init; } = 60;
    /// <summary>How long the start waits for the database before it gives up.</summary>
    public int StartupTimeoutSeconds { get; init; } = 30;

    /// <summary>Largest replay taken with a score (an hour of six seats dragging all the time is about 2 MB).</summary>
    public const int MaxReplayBytes = 4 * 1024 * 1024;
    /// <summary>Replays waiting for their re-run in this process; when it is full, a replay waits in the database.</summary>
    public int CheckQueueLength { get; init; } = 32;
    /// <summary>Whether this process re-runs replays (off: they stay pending for another instance).</summary>
    public bool ChecksEnabled { get; init; } = true;
    /// <summary>How often the checker looks in the database for pending replays that are in no queue.</summary>
    public int CheckSweepSeconds { get; init; } = 30;
    /// <summary>Longest match re-run (real seconds of match); a longer replay is rejected, so no one ties up the checker
    /// with matches kept open for hours. Bot matches end within about ten minutes of game time.</summary>
    public int CheckMaxMatchSeconds { get; init; } = 3600;
    /// <summary>Match scores only with their replays (off by default: older clients send none).</summary>
    public bool ReplayRequired { get; init; }

    /// <summary>Reads the settings; a missing or malformed value is refused with a sentence that names it.</summary>
    public static ServerSettings From(IConfiguration config)
    {
        string? db = config["KEEPSHOT_DB"];
        if (string.IsNullOrWhiteSpace(db)) db = config.GetConnectionString("Keepshot");
        if (string.IsNullOrWhiteSpace(db))
            throw new InvalidOperationException(
                "No database: set KEEPSHOT_DB (or ConnectionStrings:Keepshot) to a PostgreSQL connection string.");
        try
        {
            _ = new NpgsqlConnectionStringBuilder(db);
        }
        catch (ArgumentException e)
        {
            // The message never repeats the string itself: it may hold a password.
            throw new InvalidOperationException($"KEEPSHOT_DB is not a valid connection string ({e.GetType().Name}).");
        }
        string urls = config["KEEPSHOT_URLS"] is { Length: > 0 } u ? u : config["Urls"] is { Length: > 0 } v ? v : DefaultUrls;
        return new ServerSettings
        {
            ConnectionString = db,
            Urls = urls,
            AddressPermits = Positive(config, "RateLimits:AddressPermits", 600),
            CredentialPermits = Positive(config, "RateLimits:CredentialPermits", 240),
            RateWindowSeconds = Positive(config, "RateLimits:WindowSeconds", 60),
            StartupTimeoutSeconds = Positive(config, "Database:StartupTimeoutSeconds", 30),
            CheckQueueLength = Positive(config, "ReplayChecks:QueueLength", 32),
            ChecksEnabled = Flag(config, "ReplayChecks:Enabled", true),
            CheckSweepSeconds = Positive(config, "ReplayChecks:SweepSeconds", 30),
            CheckMaxMatchSeconds = Positive(config, "ReplayChecks:MaxMatchSeconds", 3600),
            ReplayRequired = Flag(config, "ReplayChecks:Required", false),
        };
    }

    private static bool Flag(IConfiguration config, string key, bool fallback)
    {
        string? text = config[key];
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        if (bool.TryParse(text, out bool value)) return value;
        throw new InvalidOperationException($"{key} must be true or false, not '{text}'.");
    }

    private static int Positive(IConfiguration config, string key, int fallback)
    {
        string? text = config[key];
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value) && value > 0)
            return value;
        throw new InvalidOperationException($"{key} must be a whole number above 0, not '{text}'.");
    }
}
