using Keepshot.Engine;

namespace Keepshot;

/// <summary>Opens and closes the element it sits on.</summary>
public sealed class AnimatorControl : Component
{
    public void OpenAnimation() => GetComponent<Animator>()!.SetBool(PanelFlags.IsOpen, true);
    public void CloseAnimation() => GetComponent<Animator>()!.SetBool(PanelFlags.IsOpen, false);
}
