namespace Keepshot.Engine;

/// <summary>What the keyboard and the gamepads ask of the focus in one frame.</summary>
internal struct NavCommands
{
    /// <summary>A step from the arrow keys or a d-pad.</summary>
    public NavDirection Move;

    /// <summary>A step from a left stick (used only where the sticks do not steer).</summary>
    public NavDirection StickMove;

    /// <summary>+1 for Tab, −1 for Shift+Tab, 0 for neither.</summary>
    public int Tab;

    public bool Submit;
    public bool BackFromEscape;
    public bool BackFromPad;

    public readonly bool IsEmpty =>
        Move == NavDirection.None && StickMove == NavDirection.None && Tab == 0 && !Submit && !BackFromEscape && !BackFromPad;
}
