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

    public long InfoLines { get; private set; }
    public long WarningLines { get; private set; }
    public long ErrorLines { get; private set; }

    /// <summary>The first error lines of the run.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>The first distinct warning lines of the run.</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>The text of the latest error line.</summary>
    public string? LastError { get; private set; }

    public void Info(string message) => InfoLines++;

    public void Warning(string message)
    {
        WarningLines++;
        if (_warnings.Count < KeptLines && !_warnings.Contains(message)) _warnings.Add(message);
    }

    public void Error(string message)
    {
        ErrorLines++;
        LastError = message;
        if (_errors.Count < KeptLines) _errors.Add(message);
    }
}
