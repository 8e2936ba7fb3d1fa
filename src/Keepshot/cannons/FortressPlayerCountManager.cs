using Keepshot.Engine;

namespace Keepshot;

/// <summary>Switches on the fortress variant for the roster's seat count and removes the joysticks nobody holds.</summary>
public sealed class FortressPlayerCountManager : Component
{
    public SceneObject[] fortresses = Array.Empty<SceneObject>();

    [NotCloned] private List<PlayerControl>? _controls;

    protected override void OnFirstFrame()
    {
        var roster = GameModeManager.instance!;
        int p = roster.GetPlayerCount();
        int b = roster.numberOfBots;
        int index = b + p - 1;
        if (index < 0 || index >= fortresses.Length)
        {
            // Only a damaged roster gets here; play on with the nearest variant rather than no fortress at all.
            Log.Error($"No fortress for {p} players and {b} bots; using the nearest one.");
            index = Math.Clamp(index, 0, fortresses.Length - 1);
        }
        fortresses[index].SetActive(true);
        var controls = _controls ??= new List<PlayerControl>();
        controls.Clear();
        Scene.FindAll(controls);
        foreach (var c in controls)
            if (c.playerToControlID > p) c.SceneObject.SetActive(false);
        controls.Clear();
    }
}
