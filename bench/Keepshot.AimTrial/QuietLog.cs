using Keepshot.Engine;

namespace Keepshot.AimTrial;

/// <summary>Drops information lines and warnings; counts errors.</summary>
internal sealed class QuietLog : ILog
{
    public int Errors { get; private set; }

    public void Info(string message) { }
    public void Warning(string message) { }
    public void Error(string message) => Errors++;
}
