using Keepshot.Engine;

namespace Keepshot;

/// <summary>Sets the open flag of the button it sits on.</summary>
public sealed class ButtonAnimationControl : Component
{
    public void SetAnimatorIsOpen(bool value) => GetComponent<Animator>()!.SetBool(PanelFlags.IsOpen, value);
}
