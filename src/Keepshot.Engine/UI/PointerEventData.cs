using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// What a pointer handler is told. One instance per tracked pointer is reused for all of its
/// events: read it during the call, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    public long PointerId { get; internal set; }

    /// <summary>Screen pixels, bottom-left origin.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current press began (screen pixels, bottom-left origin).</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since this pointer's previous event, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The camera of the canvas pressed; always null here because every canvas is a screen overlay.</summary>
    public Camera? PressEventCamera => null;

    public PointerKind Kind { get; internal set; }

    /// <summary>True between the pointer's down and its up.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The topmost element under the pointer at this event (null: none).</summary>
    public SceneObject? CurrentHit { get; internal set; }

    internal void Reset(long id, PointerKind kind)
    {
        PointerId = id;
        Kind = kind;
        Position = PressPosition = Delta = Vector2.Zero;
        IsPressed = false;
        CurrentHit = null;
    }
}
