namespace Keepshot.Engine;

/// <summary>
/// Keeps the control that keyboard and gamepad input act on. Navigation between controls is left to
/// the game: it calls <see cref="Focus"/> and <see cref="Submit"/> from its own input code.
/// </summary>
public sealed class FocusNavigator
{
    public Selectable? Focused { get; private set; }

    /// <summary>Raised after the focused control changed (to null too).</summary>
    public event Action<Selectable?>? FocusChanged;

    public void Focus(Selectable? target)
    {
        if (target != null && !target.IsActiveAndEnabled) target = null;
        if (Focused == target) return;
        if (Focused != null) Focused.IsFocused = false;
        Focused = target;
        if (target != null) target.IsFocused = true;
        FocusChanged?.Invoke(target);
    }

    /// <summary>Activates the focused control (a button clicks); false when nothing usable is focused.</summary>
    public bool Submit()
    {
        var f = Focused;
        if (f == null || !f.IsActiveAndEnabled || !f.IsInteractable()) return false;
        f.OnSubmit();
        return true;
    }

    internal void Forget(Selectable s)
    {
        if (Focused == s) Focus(null);
    }
}
