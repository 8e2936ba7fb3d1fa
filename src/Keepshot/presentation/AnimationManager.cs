using System.Collections;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>Opens its element a moment after it is created, or closes it at once.</summary>
public sealed class AnimationManager : Component
{
    public bool isOpenOnStart;
    public float waitingTimeOnStart;

    [NotCloned] private Animator? _anim;

    protected override void OnCreated()
    {
        _anim = GetComponent<Animator>();
        if (isOpenOnStart) StartRoutine(OpenLater());
        else ClosePanel();
    }

    private IEnumerator OpenLater()
    {
        yield return Wait.Seconds(waitingTimeOnStart);
        OpenPanel();
    }

    public void OpenPanel() => _anim!.SetBool(PanelFlags.IsOpen, true);
    public void ClosePanel() => _anim!.SetBool(PanelFlags.IsOpen, false);
}
