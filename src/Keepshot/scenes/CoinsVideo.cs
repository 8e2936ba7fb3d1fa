using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The rewarded video for coins, placed by the coin balance: a button that plays a video and grants its coins
/// once, then gives way to a short thank-you line. It is usable only while a video is ready.
/// </summary>
public static class CoinsVideo
{
    public static RewardVideoCoinsButton Build(SceneObject parent, Vector2 anchor, Vector2 position, Vector2 pivot, float height = 76f)
    {
        var art = GameArt.Library;
        var button = Ui.Button(parent, "CoinsVideo", "+20 coins", anchor, position, new Vector2(height * 3.6f, height), Color.FromHex("#B87A0E"), art.Icon(IconKind.Play));
        button.SceneObject.GetComponent<RectTransform>()!.Pivot = pivot;
        var video = button.SceneObject.AddComponent<RewardVideoCoinsButton>();
        var thanks = Ui.Text(parent, "CoinsVideoThanks", "+20 coins, thanks!", height * 0.46f, Palette.AccentGold, anchor, position, new Vector2(height * 4.2f, height));
        thanks.SceneObject.GetComponent<RectTransform>()!.Pivot = pivot;
        thanks.SceneObject.SetActive(false);
        video.objectToActivate = thanks.SceneObject;
        return video;
    }
}
