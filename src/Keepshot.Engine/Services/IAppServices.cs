namespace Keepshot.Engine;

public enum RuntimePlatform { Linux, Windows, MacOS, IOS, TvOS, Android, Unknown }

/// <summary>What the game asks of the application around it.</summary>
public interface IAppServices
{
    /// <summary>Asks the application to end after the current frame.</summary>
    void Quit();

    /// <summary>Opens a web address in the browser. Only http and https addresses are opened; returns whether it was attempted.</summary>
    bool OpenUrl(string url);

    /// <summary>The app's identifier (its package name).</summary>
    string AppIdentifier { get; }
    RuntimePlatform Platform { get; }

    /// <summary>True inside an authoring editor's preview; never for this game.</summary>
    bool IsEditor { get; }
}
