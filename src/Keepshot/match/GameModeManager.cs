using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Holds the roster (human players and bots) across scene loads. The first instance of the run keeps
/// itself; a later copy (the one in a scene that is loaded again) removes its own object.
/// </summary>
public sealed class GameModeManager : Component
{
    public static GameModeManager? instance;

    public GameType currentGameType = GameType.OnePlayer;
    public int numberOfBots;

    protected override void OnCreated()
    {
        if (SceneSingleton.Claim(instance, this)) instance = this;
    }

    /// <summary>Human players of the live roster: 1..6, or 0 for a type outside the known values.</summary>
    public int GetPlayerCount() => instance!.currentGameType switch
    {
        GameType.OnePlayer => 1,
        GameType.TwoPlayer => 2,
        GameType.ThreePlayer => 3,
        GameType.FourPlayer => 4,
        GameType.FivePlayer => 5,
        GameType.SixPlayer => 6,
        _ => 0,
    };
}
