using Keepshot.Engine;

namespace Keepshot;

/// <summary>The fortress: its cannons in seat order, its level, and the hand-over of the last seats to bots.</summary>
public sealed class Fortress : Component
{
    public SceneObject[] players = Array.Empty<SceneObject>();
    [NotCloned] public TextLabel? myTextMesh;
    public int fortressLevel;

    /// <summary>Every seat goes to a bot, whatever the roster says (attract mode, soak runs).</summary>
    public bool allSeatsAreBots;

    protected override void OnFirstFrame()
    {
        myTextMesh = SceneObject.GetComponentInChildren<TextLabel>();
        TurnPlayersIntoBots();
    }

    public void TurnPlayersIntoBots()
    {
        int n = allSeatsAreBots ? players.Length : GameModeManager.instance!.numberOfBots;
        if (n > players.Length)
        {
            // Only a damaged roster asks for more bots than seats: every seat becomes a bot.
            Log.Warning($"The roster asks for {n} bots but the fortress has {players.Length} cannons; all of them become bots.");
            n = players.Length;
        }
        int first = players.Length - Math.Max(0, n);
        for (int i = players.Length - 1; i >= first; i--)
            players[i].GetComponent<PlayerShootingScript>()!.TurnIntoBot();
    }

    public void UpgradeFortress()
    {
        fortressLevel++;
        myTextMesh!.Text = NumberFormat.General(fortressLevel);
        foreach (var p in players) p.GetComponent<PlayerShootingScript>()!.UpgradeGun(fortressLevel);
    }
}
