/*
 * Drives a two-seat match in a real window through SDL's own event queue, from a pushed finger
 * event to a cannon's rotation. The constructor opens the surface, copies its pixel size to the
 * game's screen and only then loads the match. Each frame pumps events before the game steps, so
 * whatever was pushed since the last frame counts in this one.
 */
using Keepshot.Desktop;
using Keepshot.Engine;
using static SDL.SDL_EventType;

namespace Keepshot.Tests.Desktop.Sdl;

/// <summary>Two players steering at once on one touch screen: SDL finger events drive two joysticks of a real match.</summary>
[Collection(WindowCollection.Name), Trait("Category", "Window")]
public sealed class TwoJoysticksWindowTests : IDisposable
{
    private readonly MemoryLog _log = new();
    private readonly Game _game;
    private readonly SdlSurface? _surface;

    public TwoJoysticksWindowTests(DisplayFixture display)
    {
        // Statics outlive a test instance, so they are reset before the game is built and again in
        // Dispose.
        GameStatics.Reset();
        _game = new Game(new GameSetup { Log = _log, Seed = 1 });
        GameScenes.RegisterAll(_game);
        // With no display _surface stays null, and Dispose allows for that.
        if (DisplayAvailability.SkipReason != null) return;
        display.Require();
        _surface = SdlSurface.Open(800, 450, _game) ?? throw new InvalidOperationException("No window: " + string.Join("; ", _log.Lines));
        var (w, h) = _surface.PixelSize;
        _game.Screen.Width = w;
        _game.Screen.Height = h;
        _game.LoadSceneNow(MatchScene.NameFor(2));
        for (int i = 0; i < 4; i++) Frame();
    }

    private void Frame()
    {
        Assert.True(_surface!.PumpEvents(_game));
        _game.Frame(1f / 60f);
    }

    [WindowFact]
    public void Two_fingers_steer_two_cannons_in_the_same_frames()
    {
        var cannon1 = _game.Scene.Find("Cannon1")!;
        var cannon2 = _game.Scene.Find("Cannon2")!;
        var (w, h) = _surface!.PixelSize;
        // Joystick centres from their screen corners, in window fractions (top-left origin).
        float scale = MathF.Sqrt(w / 1920f * (h / 1080f));
        // The scale above is the geometric mean of both ratios to 1920 by 1080: 800 by 450 pixels
        // gives about 0.417. Finger y grows downwards, so 1 - oy measures up from the bottom edge.
        var corner = MatchHud.JoystickPlaces[0].Offset;
        float ox = corner.X * scale / w, oy = corner.Y * scale / h;
        (float X, float Y) stick1 = (ox, 1 - oy), stick2 = (1 - ox, oy);

        SdlEvents.Push(SdlEvents.Finger(SDL_EVENT_FINGER_DOWN, 201, stick1.X, stick1.Y));
        SdlEvents.Push(SdlEvents.Finger(SDL_EVENT_FINGER_DOWN, 202, stick2.X, stick2.Y));
        Frame();
        // Finger 1 drags right, finger 2 drags up, both in the same frame.
        SdlEvents.Push(SdlEvents.Finger(SDL_EVENT_FINGER_MOTION, 201, stick1.X + 0.05f, stick1.Y));
        // A smaller y is higher on the screen, so this drag should turn cannon 2 to 90 degrees.
        SdlEvents.Push(SdlEvents.Finger(SDL_EVENT_FINGER_MOTION, 202, stick2.X, stick2.Y - 0.06f));
        Frame();

        Assert.Equal(0f, Norm(cannon1.Transform.Rotation), 1);
        Assert.Equal(90f, Norm(cannon2.Transform.Rotation), 1);
        SdlEvents.Push(SdlEvents.Finger(SDL_EVENT_FINGER_UP, 201, stick1.X + 0.05f, stick1.Y));
        SdlEvents.Push(SdlEvents.Finger(SDL_EVENT_FINGER_UP, 202, stick2.X, stick2.Y - 0.06f));
        Frame();
        Frame();
        // Lifting keeps each heading.
        Assert.Equal(0f, Norm(cannon1.Transform.Rotation), 1);
        Assert.Equal(90f, Norm(cannon2.Transform.Rotation), 1);
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Brings any angle into 0 to 360, so a heading of -270 compares as 90.
    /// </summary>
    private static float Norm(float degrees) => ((degrees % 360f) + 360f) % 360f;

    public void Dispose()
    {
        _surface?.Dispose();
        GameStatics.Reset();
    }
}
