/*
 * Pushes finger events into SDL's real queue and reads them back as the game's touch pointers
 * after one pump and one game frame. The constructor opens an 800×450 window on a game with an
 * empty scene, and Pump is the one way the tests move events along. Positions go in as fractions
 * of the window measured from the top left and must come out as pixels from the bottom left.
 */
using System.Numerics;
using Keepshot.Desktop;
using Keepshot.Engine;
using static SDL.SDL_EventType;

namespace Keepshot.Tests.Desktop.Sdl;

/// <summary>Touches travelling the whole way: SDL's event queue → the window's event pump → the game's pointers.</summary>
[Collection(WindowCollection.Name), Trait("Category", "Window")]
public sealed class FingerWindowTests : IDisposable
{
    private readonly MemoryLog _log = new();
    private readonly Game _game;
    /// <summary>
    /// Stays null when the display is reported unavailable, which is why Dispose checks for it.
    /// </summary>
    private readonly SdlSurface? _surface;

    public FingerWindowTests(DisplayFixture display)
    {
        _game = new Game(new GameSetup { Log = _log, Seed = 1 });
        _game.Scenes.Register("Empty", _ => { });
        _game.LoadSceneNow("Empty");
        if (DisplayAvailability.SkipReason != null) return;
        display.Require();
        _surface = SdlSurface.Open(800, 450, _game) ?? throw new InvalidOperationException("No window: " + string.Join("; ", _log.Lines));
        // Let the window's own start-up events (shown, focus, the mouse entering) go by first.
        Pump();
    }

    private List<PointerEvent> Pump()
    {
        // Events must be pumped before the frame runs, since the pointers are read from the input
        // right after that frame.
        Assert.True(_surface!.PumpEvents(_game));
        _game.Frame(1f / 60f);
        // The real mouse may hover over the window; only touches matter here.
        return _game.Input.PointerEvents.Where(e => e.Kind == PointerKind.Touch).ToList();
    }

    [WindowFact]
    public void Two_fingers_arrive_as_two_pointers_in_bottom_left_pixels()
    {
        // Expected positions scale with the pixel size, which can differ from the 800×450 asked
        // for on a high-density display.
        var (w, h) = _surface!.PixelSize;
        SdlEvents.Push(SdlEvents.Finger(SDL_EVENT_FINGER_DOWN, 101, 0.25f, 0.25f));
        SdlEvents.Push(SdlEvents.Finger(SDL_EVENT_FINGER_DOWN, 102, 0.75f, 0.5f));
        SdlEvents.Push(SdlEvents.Finger(SDL_EVENT_FINGER_MOTION, 101, 0.3f, 0.2f));
        SdlEvents.Push(SdlEvents.Finger(SDL_EVENT_FINGER_MOTION, 102, 0.7f, 0.6f));

        var events = Pump();

        Assert.Equal(4, events.Count);
        long a = events[0].PointerId, b = events[1].PointerId;
        Assert.NotEqual(a, b);
        Assert.DoesNotContain(events, e => e.PointerId == SdlInputMapper.MousePointerId);
        // The height is turned over: a finger a quarter of the way down, 0.25, is expected at 0.75
        // of the height from the bottom.
        AssertEvent(events[0], a, PointerPhase.Down, 0.25f * w, 0.75f * h);
        AssertEvent(events[1], b, PointerPhase.Down, 0.75f * w, 0.5f * h);
        AssertEvent(events[2], a, PointerPhase.Move, 0.3f * w, 0.8f * h);
        AssertEvent(events[3], b, PointerPhase.Move, 0.7f * w, 0.4f * h);

        SdlEvents.Push(SdlEvents.Finger(SDL_EVENT_FINGER_UP, 101, 0.3f, 0.2f));
        SdlEvents.Push(SdlEvents.Finger(SDL_EVENT_FINGER_UP, 102, 0.7f, 0.6f));
        // The lifts come in a later frame, so this also checks that a finger keeps its pointer id
        // between frames.
        Assert.Equal([(a, PointerPhase.Up), (b, PointerPhase.Up)], Pump().Select(e => (e.PointerId, e.Phase)));
    }

    private static void AssertEvent(PointerEvent e, long id, PointerPhase phase, float x, float y)
    {
        Assert.Equal((id, phase), (e.PointerId, e.Phase));
        Assert.True(Vector2.Distance(new Vector2(x, y), e.Position) < 0.01f, $"expected ({x}, {y}), got {e.Position}");
    }

    public void Dispose() => _surface?.Dispose();
}
