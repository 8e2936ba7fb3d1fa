using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// A small box telling each human seat how it is steered right now ("Seat 1: gamepad 1", "Seat 2: WASD"),
/// following the chosen player count and gamepads being plugged in and out. The text is rebuilt only
/// when it would change.
/// </summary>
public sealed class SeatControlsOverlay : Component
{
    public const float LineHeight = 36f, Padding = 14f, Width = 400f;

    public TextLabel? label;
    public RectTransform? box;

    /// <summary>The menu's player choice; without one the roster's player count is used.</summary>
    public PlayerCountManager? players;

    /// <summary>Who steers which seat; by default the scene's seat steering and the host's devices.</summary>
    public ISeatDevices? devices;

    [NotCloned] private long _shown = long.MinValue;
    [NotCloned] private string?[] _keys = [null, null];

    protected override void OnFirstFrame()
    {
        devices ??= new SteeringSeatDevices(Game.Input, Scene.FindFirst<SeatDeviceSteering>());
        KeysChanged();
    }

    /// <summary>The keyboard seats' keys changed (the controls page): name them again.</summary>
    public void KeysChanged()
    {
        _keys = [SeatControlsText.ChangedKeys(Game, 1), SeatControlsText.ChangedKeys(Game, 2)];
        _shown = long.MinValue;
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    public int Humans =>
        players != null ? Math.Clamp(players.selectedPlayerCount + 1, 1, Palette.SeatCount)
        : GameModeManager.instance is { } roster ? Math.Clamp(roster.GetPlayerCount(), 1, Palette.SeatCount)
        : 1;

    private void Refresh()
    {
        if (label == null || devices == null) return;
        int humans = Humans;
        long signature = SeatControlsText.Signature(humans, devices);
        if (signature == _shown) return;
        _shown = signature;
        string text = SeatControlsText.Build(humans, devices, _keys);
        label.Text = text;
        if (box != null) box.SizeDelta = new Vector2(Width, SeatControlsText.LineCount(text) * LineHeight + 2 * Padding);
    }
}
