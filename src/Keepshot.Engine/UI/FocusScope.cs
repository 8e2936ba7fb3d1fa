namespace Keepshot.Engine;

/// <summary>
/// A group of controls that keyboard and gamepad focus moves within: a screen's canvas, or a panel
/// (a confirmation, a notice, the pause panel). Focus lives in the open scope drawn last, so an open
/// panel takes the focus from the screen under it; controls of a nested scope belong to it only.
/// Where no scope is open, the keys and the pads do not move any focus (in a match they steer cannons).
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Pressed, as if clicked, when the player goes back (Escape, a pad's B) while this scope has the focus.</summary>
    public Selectable? BackButton;

    /// <summary>Going back only moves the focus onto <see cref="BackButton"/> (a menu's quit) instead of pressing it.</summary>
    public bool BackOnlyFocuses;

    /// <summary>When false, Escape is left to the game's own code here (the pause panel resumes itself); a pad's B still goes back.</summary>
    public bool EscapeGoesBack = true;

    /// <summary>The left sticks move the focus here; off where they steer cannons and the d-pads navigate alone.</summary>
    public bool StickMoves = true;

    /// <summary>The control focused when the focus comes into this scope; null: the first one in reading order.</summary>
    public Selectable? FirstFocus;

    /// <summary>An animator flag that says whether the scope is open (panels that animate open and shut); null: open while active.</summary>
    public string? OpenFlag;

    /// <summary>Active, and open by its animator flag when it has one.</summary>
    public bool IsOpen
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            if (OpenFlag == null) return true;
            var animator = GetComponent<Animator>();
            return animator == null || animator.GetBool(OpenFlag);
        }
    }

    protected override void OnDisabled() => SceneObject.Game?.UI.Focus.Forget(this);

    /// <summary>The nearest enabled scope on the object or above it; null when there is none.</summary>
    public static FocusScope? Of(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var s = o.GetComponent<FocusScope>();
            if (s != null && s.Enabled) return s;
        }
        return null;
    }
}
