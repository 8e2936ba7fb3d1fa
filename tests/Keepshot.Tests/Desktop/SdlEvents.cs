/*
 * Builds SDL input events as plain values, so tests can feed them to a mapper or queue them with
 * Push. SDL_Event is a union, so each builder starts from a zeroed event and fills the one member
 * that matches its type.
 */
using SDL;

namespace Keepshot.Tests.Desktop;

/// <summary>SDL events made in code: fed straight to the input mapper, or pushed into SDL's queue.</summary>
public static unsafe class SdlEvents
{
    /// <summary>
    /// Callers give x and y as fractions of the window from the top left, not pixels. The finger id
    /// must stay the same from down to up for the events to be one touch.
    /// </summary>
    public static SDL_Event Finger(SDL_EventType type, ulong finger, float x, float y, ulong touch = 1)
    {
        var e = new SDL_Event();
        e.tfinger.type = type;
        e.tfinger.touchID = (SDL_TouchID)touch;
        e.tfinger.fingerID = (SDL_FingerID)finger;
        e.tfinger.x = x;
        e.tfinger.y = y;
        e.tfinger.pressure = 1f;
        return e;
    }

    public static SDL_Event MouseMotion(float x, float y, SDL_MouseID which = (SDL_MouseID)1)
    {
        var e = new SDL_Event();
        e.motion.type = SDL_EventType.SDL_EVENT_MOUSE_MOTION;
        e.motion.which = which;
        e.motion.x = x;
        e.motion.y = y;
        return e;
    }

    /// <summary>
    /// The event type and the down flag both come from the one argument, so they cannot disagree.
    /// </summary>
    public static SDL_Event MouseButton(bool down, float x, float y, byte button = 1, SDL_MouseID which = (SDL_MouseID)1)
    {
        var e = new SDL_Event();
        e.button.type = down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP;
        e.button.which = which;
        e.button.button = button;
        e.button.down = down;
        e.button.x = x;
        e.button.y = y;
        return e;
    }

    public static SDL_Event Key(SDL_Scancode code, bool down, bool repeat = false)
    {
        var e = new SDL_Event();
        e.key.type = down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP;
        e.key.scancode = code;
        e.key.down = down;
        e.key.repeat = repeat;
        return e;
    }

    /// <summary>Puts an event into SDL's queue, as a device would.</summary>
    public static void Push(SDL_Event e)
    {
        // SDL copies the event into its queue, so the address of this parameter need not outlive
        // the call.
        if (!SDL3.SDL_PushEvent(&e)) throw new InvalidOperationException($"SDL refused the event: {SDL3.SDL_GetError()}");
    }
}
