namespace Keepshot.Engine;

/// <summary>An interface control a player can use: interactable switch, focus for keyboard and gamepad navigation.</summary>
public abstract class Selectable : Component
{
    /// <summary>The control's own switch; enclosing canvas groups can also turn interaction off.</summary>
    public bool Interactable { get; set; } = true;

    [NotCloned] private bool _isFocused;

    /// <summary>True while the focus navigator has this control focused.</summary>
    public bool IsFocused
    {
        get => _isFocused;
        internal set => _isFocused = value;
    }

    /// <summary>The own switch and every enabled canvas group above (and on) the object allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var o = SceneObject; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }

    /// <summary>The focused control was activated from the keyboard or a gamepad.</summary>
    protected internal virtual void OnSubmit() { }

    /// <summary>A navigation step while focused; true when the control used it itself (a slider's left and right).</summary>
    protected internal virtual bool OnMove(NavDirection direction) => false;

    protected override void OnDisabled()
    {
        SceneObject.Game?.UI.Focus.Forget(this);
    }
}
