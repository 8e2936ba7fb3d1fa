using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>
/// The log of a fuzz run: counts lines by level and keeps the text of the first few problems, so a run of
/// millions of events holds no more than a handful of lines. Information lines are only counted.
/// </summary>
public sealed class FuzzLog : ILog
{
    /// <summary>Problem lines kept word for word; the rest are only counted.</summary>
    public const int KeptLines = 20;

    private readonly List<string> _errors = new();
    private readonly List<string> _warnings = new();
    private readonly string[] _recent = new string[RecentLines];
    private long _written;

    /// <summary>Lines of any level kept for the story of a failure.</summary>
    public const int RecentLines = 8;

    public long InfoLines { get; private set; }
    public long WarningLines { get; private set; }
    public long ErrorLines { get; private set; }

    /// <summary>The first error lines of the run.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>The first distinct warning lines of the run.</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>The text of the latest error line.</summary>
    public string? LastError { get; private set; }

    /// <summary>The latest lines of any level, oldest first.</summary>
    public IReadOnlyList<string> Recent()
    {
        var lines = new List<string>(RecentLines);
        for (long i = Math.Max(0, _written - RecentLines); i < _written; i++) lines.Add(_recent[i % RecentLines]);
        return lines;
    }

    public void Info(string message)
    {
        InfoLines++;
        Remember("INFO " + message);
    }

    public void Warning(string message)
    {
        WarningLines++;
        Remember("WARN " + message);
        if (_warnings.Count < KeptLines && !_warnings.Contains(message)) _warnings.Add(message);
    }

    public void Error(string message)
    {
        ErrorLines++;
        Remember("ERROR " + message);
        LastError = message;
        if (_errors.Count < KeptLines) _errors.Add(message);
    }

    private void Remember(string line) => _recent[_written++ % RecentLines] = line;
}
