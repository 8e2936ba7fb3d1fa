namespace Keepshot.Engine;

/// <summary>
/// Feeds a game seeded random device input, the way careless hands and broken devices would: up to
/// <see cref="PointerIds"/> pointers pressing, dragging and lifting anywhere (far off the screen, NaN,
/// infinite), keys pressed and released, gamepads plugged in and pulled out mid-drag with any stick and
/// button values, and screen sizes from nothing to huge. One call queues one frame's events.
/// </summary>
public sealed class InputFuzzer
{
    /// <summary>How many distinct pointer ids the fuzzer uses.</summary>
    public const int PointerIds = 20;

    /// <summary>The screen size the fuzzer gives back when it lets go.</summary>
    public const int CalmWidth = 1600, CalmHeight = 900;

    // Ordinary ids and the odd ones a device may hand over.
    private static readonly long[] Ids = BuildIds();
    private static readonly long[] PadIds = { 1, 2, 3, 7, 0, -1, long.MaxValue, 1L << 40 };
    private static readonly Key[] HotKeys =
    {
        Key.Escape, Key.Enter, Key.Space, Key.Tab, Key.Left, Key.Right, Key.Up, Key.Down,
        Key.W, Key.A, Key.S, Key.D, Key.F11, Key.LeftShift, Key.LeftAlt, Key.Backspace,
    };
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly (int W, int H)[] OddSizes =
    {
        (0, 0), (1, 1), (0, 900), (1600, 0), (1, 4000), (4000, 1), (16384, 16384), (65535, 65535), (3, 2), (1600, 900),
    };
    private static readonly float[] OddCoordinates =
    {
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, -float.MaxValue,
        1e30f, -1e30f, 1e6f, -1e6f, -1f, 0f, float.Epsilon, -0f,
    };
    private static readonly float[] OddAxisValues =
    {
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, 5f, -5f, 1f, -1f, 0f, 0.15f, -0.1499f, float.Epsilon,
    };

    private readonly Game _game;
    private readonly Random _random;
    private readonly bool[] _down = new bool[PointerIds];
    private readonly float[] _x = new float[PointerIds], _y = new float[PointerIds];
    private readonly HashSet<Key> _held = new();
    private readonly List<long> _pads = new();
    private int _calmFrames;

    public InputFuzzer(Game game, int seed)
    {
        _game = game;
        _random = new Random(seed);
    }

    /// <summary>Device events queued so far (screen-size changes included).</summary>
    public long EventsFed { get; private set; }

    /// <summary>
    /// Queues the events of one frame: usually a few, now and then none or a burst. Now and then the hands
    /// rest for a while, so that what the last presses started (a scene load, a panel, a countdown) plays out.
    /// </summary>
    public void FeedFrame()
    {
        if (_calmFrames > 0)
        {
            _calmFrames--;
            return;
        }
        int roll = _random.Next(1000);
        if (roll < 3)
        {
            _calmFrames = _random.Next(30, 300);
            return;
        }
        int count = roll < 350 ? 0 : roll < 960 ? _random.Next(1, 12) : _random.Next(30, 150);
        for (int i = 0; i < count; i++) FeedOne();
    }

    /// <summary>Lifts every pointer, releases every key, pulls out every pad and gives back a calm screen size.</summary>
    public void LetGo()
    {
        for (int i = 0; i < PointerIds; i++)
        {
            if (!_down[i]) continue;
            _game.Input.QueuePointer(Ids[i], PointerPhase.Up, 0, 0);
            _down[i] = false;
        }
        foreach (var key in _held) _game.Input.QueueKey(key, false);
        _held.Clear();
        foreach (var pad in _pads) _game.Input.QueueGamepadRemoved(pad);
        _pads.Clear();
        _game.Screen.Width = CalmWidth;
        _game.Screen.Height = CalmHeight;
    }

    private void FeedOne()
    {
        EventsFed++;
        int kind = _random.Next(100);
        if (kind < 50) Pointer();
        else if (kind < 75) KeyEvent();
        else if (kind < 98) Pad();
        else Resize();
    }

    private void Pointer()
    {
        int i = _random.Next(PointerIds);
        if (!_down[i] && _random.Next(5) == 0)
        {
            // A tap: down and up at one spot in one frame, the way buttons get clicked.
            var (tx, ty) = Position();
            var kind = _random.Next(2) == 0 ? PointerKind.Mouse : PointerKind.Touch;
            _game.Input.QueuePointer(Ids[i], PointerPhase.Down, tx, ty, kind);
            _game.Input.QueuePointer(Ids[i], PointerPhase.Up, tx, ty, kind);
            EventsFed++;
            return;
        }
        PointerPhase phase;
        int roll = _random.Next(100);
        if (_down[i]) phase = roll < 65 ? PointerPhase.Move : roll < 88 ? PointerPhase.Up : roll < 94 ? PointerPhase.Cancel : PointerPhase.Down;
        else phase = roll < 70 ? PointerPhase.Down : roll < 85 ? PointerPhase.Move : roll < 95 ? PointerPhase.Up : PointerPhase.Cancel;

        float x, y;
        if (phase == PointerPhase.Move && _down[i] && _random.Next(2) == 0)
        {
            // A drag: a short step from where the pointer was.
            x = _x[i] + (float)(_random.NextDouble() - 0.5) * 80f;
            y = _y[i] + (float)(_random.NextDouble() - 0.5) * 80f;
        }
        else (x, y) = Position();

        _game.Input.QueuePointer(Ids[i], phase, x, y, _random.Next(4) == 0 ? PointerKind.Mouse : PointerKind.Touch);
        _x[i] = float.IsFinite(x) ? x : 0f;
        _y[i] = float.IsFinite(y) ? y : 0f;
        _down[i] = phase switch
        {
            PointerPhase.Down => true,
            PointerPhase.Up or PointerPhase.Cancel => false,
            _ => _down[i],
        };
    }

    private (float X, float Y) Position()
    {
        int w = _game.Screen.Width, h = _game.Screen.Height;
        int roll = _random.Next(100);
        if (roll < 70) return ((float)_random.NextDouble() * w, (float)_random.NextDouble() * h);
        if (roll < 85)
        {
            // On an edge or just beyond it.
            float[] xs = { 0, w, -1, w + 1, w * 0.5f };
            float[] ys = { 0, h, -1, h + 1, h * 0.5f };
            return (xs[_random.Next(xs.Length)], ys[_random.Next(ys.Length)]);
        }
        return (Odd(), Odd());
    }

    private float Odd() => _random.Next(3) == 0
        ? (float)(_random.NextDouble() - 0.5) * 2e7f
        : OddCoordinates[_random.Next(OddCoordinates.Length)];

    private void KeyEvent()
    {
        var key = _random.Next(4) == 0 ? AllKeys[_random.Next(AllKeys.Length)] : HotKeys[_random.Next(HotKeys.Length)];
        bool down = _held.Contains(key) ? _random.Next(100) < 25 : _random.Next(100) < 85;
        _game.Input.QueueKey(key, down);
        if (down) _held.Add(key);
        else _held.Remove(key);
    }

    private void Pad()
    {
        int roll = _random.Next(100);
        if (roll < 8)
        {
            long id = PadIds[_random.Next(PadIds.Length)];
            _game.Input.QueueGamepadAdded(id, _random.Next(5) == 0 ? "" : "Fuzz pad " + id);
            if (!_pads.Contains(id)) _pads.Add(id);
            return;
        }
        if (roll < 14 && _pads.Count > 0)
        {
            // Pulled out, whatever is held or dragged at the moment.
            long id = _pads[_random.Next(_pads.Count)];
            _game.Input.QueueGamepadRemoved(id);
            _pads.Remove(id);
            return;
        }
        // Mostly a pad that is there, now and then one that is not.
        long target = _pads.Count > 0 && _random.Next(10) > 0 ? _pads[_random.Next(_pads.Count)] : PadIds[_random.Next(PadIds.Length)];
        if (roll < 55)
        {
            // Now and then an index past the known buttons.
            var button = (GamepadButton)_random.Next(-1, (int)GamepadButton.Count + 2);
            _game.Input.QueueGamepadButton(target, button, _random.Next(2) == 0);
        }
        else
        {
            var axis = (GamepadAxis)_random.Next(-1, (int)GamepadAxis.Count + 2);
            float value = _random.Next(4) == 0 ? OddAxisValues[_random.Next(OddAxisValues.Length)] : (float)(_random.NextDouble() * 2 - 1);
            _game.Input.QueueGamepadAxis(target, axis, value);
        }
    }

    private void Resize()
    {
        var (w, h) = _random.Next(3) == 0 ? OddSizes[_random.Next(OddSizes.Length)] : (_random.Next(1, 4000), _random.Next(1, 3000));
        _game.Screen.Width = w;
        _game.Screen.Height = h;
    }

    private static long[] BuildIds()
    {
        var ids = new long[PointerIds];
        for (int i = 0; i < 16; i++) ids[i] = i;
        ids[16] = -1;
        ids[17] = long.MinValue;
        ids[18] = long.MaxValue;
        ids[19] = 1L << 40;
        return ids;
    }
}
