/*
 * Offers coins for a watched video: OnUpdate enables the button while a video is ready, a click
 * shows it, and OnResult pays out on a finished one. It does not initialise the service itself, so
 * another component has to.
 */
using Keepshot.Engine;

namespace Keepshot;

/// <summary>A button that plays a rewarded video and grants coins once per instance.</summary>
public sealed class RewardVideoCoinsButton : Component
{
    [NotCloned] public InterfaceButton? _button;
    public int coinAmount = 20;
    public SceneObject? objectToActivate;
    public bool adShown;

    protected override void OnFirstFrame()
    {
        _button = GetComponent<InterfaceButton>();
        _button?.OnClick.Add(this, b => b.ShowAdPlacement());
    }

    protected override void OnUpdate()
    {
        if (_button == null) return;
        _button.Interactable = coinAmount > 0 && Game.Services.RewardedVideos?.IsReady("rewardedVideo") == true;
    }

    public void ShowAdPlacement() => Game.Services.RewardedVideos?.Show("rewardedVideo", OnResult);

    private void OnResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                Log.Error("Video failed to show.");
                return;
            case ShowResult.Skipped:
                Log.Info("Video was skipped");
                return;
            // Once adShown is set, a further finished result matches no case and pays nothing.
            case ShowResult.Finished when !adShown:
                Log.Info("Video completed.");
                // Needs a CoinsText in the scene.
                Scene.FindFirst<CoinsText>()!.AddCoins(coinAmount);
                SceneObject.SetActive(false);
                objectToActivate?.SetActive(true);
                // Comes after AddCoins, so the check runs once the new coins have been added.
                Scene.FindFirst<DisableOnFewCoins>()?.CheckCoinsAvailable();
                adShown = true;
                return;
        }
    }
}
