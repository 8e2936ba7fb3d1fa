using Keepshot.Engine;

namespace Keepshot.Survey;

/// <summary>Drops information lines; counts warnings and errors and keeps the first error.</summary>
internal sealed class SurveyLog : ILog
{
    public int Warnings { get; private set; }
    public int Errors { get; private set; }
    public string? FirstError { get; private set; }

    public void Info(string message) { }
    public void Warning(string message) => Warnings++;

    public void Error(string message)
    {
        Errors++;
        FirstError ??= message;
    }
}
