using Keepshot.Engine;

namespace Keepshot.Bench;

/// <summary>Drops information lines (they would allocate); warnings and errors go to standard error.</summary>
internal sealed class QuietLog : ILog
{
    public int Problems { get; private set; }
    public void Info(string message) { }
    public void Warning(string message) { Problems++; Console.Error.WriteLine("WARN " + message); }
    public void Error(string message) { Problems++; Console.Error.WriteLine("ERROR " + message); }
}
