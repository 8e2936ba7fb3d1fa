using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The ball and cannon looks: each look's group id is its index in the art's list, and its unlock flag
/// is a stored key ("StandardBall" and "StandardCannon" for the looks every player owns; the gift ball's
/// key is "Easter2018").
/// </summary>
public static class LookCatalog
{
    public const string GiftBallKey = "Easter2018";

    public static int BallCount => GameArt.Library.BallLookCount;
    public static int CannonCount => GameArt.Library.CannonLookCount;

    public static string BallKey(int look)
    {
        if (look == 0) return PrefKeys.StandardBall;
        string name = GameArt.Library.BallLookName(look);
        return name == GiftBallKey ? GiftBallKey : "Ball" + name;
    }

    /// <summary>The colour cannon previews are shown in: cannon looks are white and wear their seat's colour in a match.</summary>
    public static Color CannonPreviewTint => Palette.Seat(1);

    /// <summary>A ball look's preview: white-to-black layers with their colours (see <see cref="ArtLibrary.BallPreview"/>).</summary>
    public static IReadOnlyList<LookLayer> BallPreview(int look) => GameArt.Library.BallPreview(look);

    /// <summary>A cannon look's preview: its picture in <see cref="CannonPreviewTint"/>.</summary>
    public static IReadOnlyList<LookLayer> CannonPreview(int look) => [new LookLayer(GameArt.Library.Cannon(look), CannonPreviewTint)];

    /// <summary>A ball look's name as players read it.</summary>
    public static string BallTitle(int look) => BallKey(look) == GiftBallKey ? "Egg" : Spaced(GameArt.Library.BallLookName(look));

    public static string CannonTitle(int look) => Spaced(GameArt.Library.CannonLookName(look));

    /// <summary>"GlowRing" reads "Glow Ring".</summary>
    private static string Spaced(string name)
    {
        var text = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) text.Append(' ');
            text.Append(name[i]);
        }
        return text.ToString();
    }

    public static string CannonKey(int look) => look == 0 ? PrefKeys.StandardCannon : "Cannon" + GameArt.Library.CannonLookName(look);

    public static Sprite?[] BallSprites()
    {
        var list = new Sprite?[BallCount];
        for (int i = 0; i < list.Length; i++) list[i] = GameArt.Library.Ball(i);
        return list;
    }

    public static Sprite?[] CannonSprites()
    {
        var list = new Sprite?[CannonCount];
        for (int i = 0; i < list.Length; i++) list[i] = GameArt.Library.Cannon(i);
        return list;
    }
}
