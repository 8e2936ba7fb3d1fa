namespace Keepshot.Engine;

/// <summary>What a host hands to a new game: the store, the log, the devices and the services.</summary>
public sealed class GameSetup
{
    public IPreferenceStore Prefs { get; init; } = new MemoryPreferenceStore();
    public ILog Log { get; init; } = new MemoryLog();
    public IAppServices App { get; init; } = new HeadlessAppServices();
    public IAudioBackend AudioBackend { get; init; } = new NullAudioBackend();
    public OnlineServices Services { get; init; } = new();
    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>Folder the game may read its own assets (the font) from.</summary>
    public string AssetsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");
}
