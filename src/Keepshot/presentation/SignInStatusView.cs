using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Shows the sign-in state of the game-wide sign-in object on a control of this scene: its tint on the
/// profile picture, its status text (or "Not signed in" before any attempt), and the profile name once
/// signed in. Pressing the control signs in or out.
/// </summary>
public sealed class SignInStatusView : Component
{
    public const string NotSignedInText = "Not signed in";
    public const string SignInHint = "Click to sign in";
    public const string OfflineText = "Offline";

    public InterfaceImage? picture;
    public TextLabel? statusText;
    public TextLabel? detailText;

    /// <summary>The rename control, shown while the service lets the signed-in player choose another name.</summary>
    public SceneObject? renameButton;

    protected override void OnUpdate()
    {
        var signIn = GooglePlaySignInButton.instance;
        var service = Game.Services.GameService;
        if (!signIn.Exists() || service == null)
        {
            if (renameButton != null && renameButton.ActiveSelf) renameButton.SetActive(false);
            Show(Color.Grey, OfflineText, "");
            return;
        }
        var tint = signIn!.myButton?.TargetImage?.Color ?? Color.Red;
        string status = signIn.infoText?.Text is { Length: > 0 } t ? t : NotSignedInText;
        string detail = service.IsAuthenticated ? service.PlayerName ?? "" : SignInHint;
        Show(tint, status, detail);
        bool canRename = service.IsAuthenticated && service.CanRename;
        if (renameButton != null && renameButton.ActiveSelf != canRename) renameButton.SetActive(canRename);
    }

    /// <summary>Bound to the control: signs out when signed in, otherwise starts a sign-in.</summary>
    public void SignInOrOut()
    {
        var signIn = GooglePlaySignInButton.instance;
        if (signIn.Exists()) signIn!.SignInOrOutNow();
    }

    private void Show(Color tint, string status, string detail)
    {
        if (picture != null) picture.Color = tint;
        if (statusText != null && !ReferenceEquals(statusText.Text, status)) statusText.Text = status;
        if (detailText != null && !ReferenceEquals(detailText.Text, detail)) detailText.Text = detail;
    }
}
