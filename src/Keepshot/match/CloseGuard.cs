using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Closing the window mid-match asks first: the host hands the close to the game as input while
/// <see cref="InputSystem.AsksBeforeClosing"/> is set; the match pauses and the quit question opens. While the
/// question shows, the game stops asking, so a second close (or "Quit") ends the game at once; "Stay" leaves the
/// match paused under its pause panel.
/// </summary>
public sealed class CloseGuard : Component
{
    public AnimatorControl? confirm;

    [NotCloned] private Animator? _confirmAnimator;

    public bool IsAsking => (_confirmAnimator ??= confirm?.GetComponent<Animator>()) is { } a && a.GetBool(PanelFlags.IsOpen);

    protected override void OnUpdate()
    {
        var input = Game.Input;
        if (input.CloseRequested && !IsAsking && confirm != null)
        {
            Scene.FindFirst<PauseMenu>()?.Pause();
            confirm.OpenAnimation();
        }
        input.AsksBeforeClosing = !IsAsking;
    }

    public void QuitNow() => Game.App.Quit();

    protected override void OnDisabled() => Game.Input.AsksBeforeClosing = false;

    protected override void OnDestroyed() => Game.Input.AsksBeforeClosing = false;
}
