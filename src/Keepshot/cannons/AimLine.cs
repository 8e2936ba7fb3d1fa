using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// A short dotted line ahead of a cannon steered by keys or a gamepad, whose players have no knob to look
/// at: it shows where the cannon points. Faint while the heading holds, brighter while it turns; hidden
/// for joystick seats and bots, and once play has stopped.
/// </summary>
public sealed class AimLine : Component
{
    public const float RestAlpha = 0.4f, TurningAlpha = 0.75f;

    public Color color = Color.White;

    /// <summary>The dots, nearest the muzzle first: this object's children (it is a child of the cannon, so it turns with it).</summary>
    [NotCloned] private readonly List<SpriteRenderer> _dots = new();
    [NotCloned] private PlayerShootingScript? _gun;

    [NotCloned] private ISeatDevices? _devices;
    [NotCloned] private BotShootingScript? _bot;
    [NotCloned] private GameManager? _match;
    [NotCloned] private float _lastRotation = float.NaN;
    [NotCloned] private float _brightness;

    public bool IsShown { get; private set; }

    protected override void OnFirstFrame()
    {
        _devices = new SteeringSeatDevices(Game.Input, Scene.FindFirst<SeatDeviceSteering>());
        var cannon = Transform.Parent?.SceneObject;
        _bot = cannon?.GetComponent<BotShootingScript>();
        _gun = cannon?.GetComponent<PlayerShootingScript>();
        _match = Scene.FindFirst<GameManager>();
        _dots.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).SceneObject.GetComponent<SpriteRenderer>() is { } dot) _dots.Add(dot);
        Show(false, 0f);
    }

    protected override void OnUpdate()
    {
        // Once play stops (a catch) nobody aims, and the bots are switched off: the line goes.
        bool shown = _devices != null && _gun != null && !(_bot != null && _bot.Enabled) && !(_match != null && _match.playStopped)
            && _devices.For(_gun.playerControlID).Kind is SeatDeviceKind.Gamepad or SeatDeviceKind.WasdKeys or SeatDeviceKind.ArrowKeys;
        float rotation = Transform.Rotation;
        bool turning = float.IsFinite(_lastRotation) && MathF.Abs(MathUtil.DeltaAngle(_lastRotation, rotation)) > 0.01f;
        _lastRotation = rotation;
        // Brighten at once when the cannon turns, fade back over about half a second.
        float dt = Math.Max(Game.Clock.UnscaledDeltaTime, 0f);
        _brightness = turning ? 1f : Math.Max(0f, _brightness - dt * 2f);
        Show(shown, _brightness);
    }

    private void Show(bool shown, float brightness)
    {
        IsShown = shown;
        float alpha = RestAlpha + (TurningAlpha - RestAlpha) * brightness;
        for (int i = 0; i < _dots.Count; i++)
        {
            var dot = _dots[i];
            dot.Enabled = shown;
            // Dots fade toward the far end so the line reads as a pointer, not a wall.
            float fade = 1f - i / (float)_dots.Count * 0.7f;
            dot.Color = new Color(color.R, color.G, color.B, alpha * fade);
        }
    }
}
