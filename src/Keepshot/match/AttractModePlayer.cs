using Keepshot.Engine;

namespace Keepshot;

/// <summary>In attract mode, presses the continue offer's video button once per match as soon as it can be pressed.</summary>
public sealed class AttractModePlayer : Component
{
    private bool _pressed;

    protected override void OnUpdate()
    {
        if (_pressed || !PlayOptions.TakeContinueOffers) return;
        var offer = Scene.FindFirst<ExtraLifeForVideoButton>();
        if (offer == null || !offer.IsCounting) return;
        var video = offer.SceneObject.GetComponentInChildren<RewardVideoButton>();
        var button = video?.SceneObject.GetComponent<InterfaceButton>();
        if (button == null || !button.Interactable) return;
        _pressed = true;
        button.OnClick.Invoke(Log);
    }
}
