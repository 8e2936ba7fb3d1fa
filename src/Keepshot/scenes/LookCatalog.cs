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
