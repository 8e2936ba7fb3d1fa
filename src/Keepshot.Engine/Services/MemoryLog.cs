/*
 * Each call appends a level-tagged line to one list before forwarding the message, so the line is
 * kept even if the next log throws.
 */
namespace Keepshot.Engine;

/// <summary>A log that keeps its lines in memory (tests, headless runs), optionally passing them on.</summary>
public sealed class MemoryLog(ILog? next = null) : ILog
{
    public readonly record struct Line(LogLevel Level, string Message);

    public List<Line> Lines { get; } = new();

    public void Info(string message) { Lines.Add(new(LogLevel.Info, message)); next?.Info(message); }
    public void Warning(string message) { Lines.Add(new(LogLevel.Warning, message)); next?.Warning(message); }
    public void Error(string message) { Lines.Add(new(LogLevel.Error, message)); next?.Error(message); }

    /// <summary>
    /// Lazy query over the live list: enumerating again picks up newer lines, while logging during
    /// an enumeration makes it throw.
    /// </summary>
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);
    /// <summary>
    /// Case-sensitive and level-blind; an empty text matches once one line exists.
    /// </summary>
    public bool Contains(string text) => Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));
}

public enum LogLevel { Info, Warning, Error }
