namespace Keepshot.Engine;

/// <summary>The interface state of one tracked pointer (a mouse or a finger).</summary>
internal sealed class PointerSlot
{
    public readonly PointerEventData Data = new();
    public bool InUse;

    /// <summary>A finger that was lifted this frame: kept for queries until the next frame's input phase.</summary>
    public bool Released;
    public long Id;
    public int LastFrame;
    public bool HasPosition;

    /// <summary>The element the pointer is over, for enter and exit.</summary>
    public SceneObject? Hovered;

    /// <summary>The topmost element under the pointer at its last event.</summary>
    public SceneObject? LastHit;

    /// <summary>The element under the pointer when it went down, and the handlers found from it.</summary>
    public SceneObject? PressedElement;
    public SceneObject? DownTarget;
    public SceneObject? UpTarget;
    public SceneObject? DragTarget;
    public SceneObject? ClickTarget;

    public void Claim(long id, PointerKind kind, int frame)
    {
        Clear();
        InUse = true;
        Id = id;
        LastFrame = frame;
        Data.Reset(id, kind);
    }

    public void ClearPress()
    {
        Data.IsPressed = false;
        PressedElement = DownTarget = UpTarget = DragTarget = ClickTarget = null;
    }

    public void Clear()
    {
        InUse = Released = HasPosition = false;
        Hovered = LastHit = null;
        ClearPress();
        Data.Reset(0, PointerKind.Touch);
    }
}
