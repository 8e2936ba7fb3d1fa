using Keepshot.Engine;

namespace Keepshot;

/// <summary>Opens and closes an information panel (the game-over panel, for example).</summary>
public sealed class InfoPanelAnimationControl : Component
{
    public void OpenPanel() => GetComponent<Animator>()!.SetBool(PanelFlags.IsOpen, true);
    public void ClosePanel() => GetComponent<Animator>()!.SetBool(PanelFlags.IsOpen, false);
}
