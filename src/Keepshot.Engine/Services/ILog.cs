namespace Keepshot.Engine;

/// <summary>The developer log: players never see it.</summary>
public interface ILog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
}
