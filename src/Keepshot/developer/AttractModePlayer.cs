using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Attract mode: presses the continue offer's video button once per match as soon as it can be
/// pressed, and a few seconds after the game-over panel opens, starts the match again.
/// </summary>
public sealed class AttractModePlayer : Component
{
    /// <summary>Scaled seconds the game-over panel stays up before the next match.</summary>
    public float restartDelay = 5f;

    private bool _pressed;
    private float _overFor;

    protected override void OnUpdate()
    {
        if (!_pressed) TakeOffer();
        var panel = Scene.Find(ObjectNames.GameOverPanel)?.GetComponent<Animator>();
        if (panel == null || !panel.GetBool(PanelFlags.IsOpen)) return;
        _overFor += DeltaTime;
        if (_overFor >= restartDelay) Game.LoadScene(Scene.Name);
    }

    private void TakeOffer()
    {
        var offer = Scene.FindFirst<ExtraLifeForVideoButton>();
        if (offer == null || !offer.IsCounting) return;
        var video = offer.SceneObject.GetComponentInChildren<RewardVideoButton>();
        var button = video?.SceneObject.GetComponent<InterfaceButton>();
        if (button == null || !button.Interactable) return;
        _pressed = true;
        button.OnClick.Invoke(Log);
    }
}
