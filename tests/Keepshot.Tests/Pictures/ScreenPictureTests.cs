using Keepshot.Art;
using Keepshot.Desktop;
using Keepshot.Tests.Desktop;

namespace Keepshot.Tests.Pictures;

/// <summary>
/// Screens of the game against reference pictures: the menu as a returning player sees it, and a four-player
/// match ten seconds in. Each has a twin that draws one sprite as its negative and must not match, which shows
/// the comparison can see a changed sprite.
/// </summary>
[Collection(WindowCollection.Name), Trait("Category", "Pictures")]
public sealed class ScreenPictureTests
{
    private const int Seed = 7;
    private const int Width = 960, Height = 540;
    private const string MenuName = "menu";
    private const string MatchName = "match4-10s";

    /// <summary>The menu two seconds after it was entered a second time (the first visit hands out the one-time notices).</summary>
    private static RgbaImage Menu()
    {
        using var run = new ScreenRun(Seed, Width, Height);
        run.Load(SceneNames.Menu);
        run.Frames(3);
        run.Load(SceneNames.Menu);
        run.Frames(119);
        var picture = run.Picture();
        Assert.Empty(run.Log.Errors);
        return picture;
    }

    /// <summary>A match of four (humans who do not steer; the cannons fire by themselves) at its 600th frame.</summary>
    private static RgbaImage Match4()
    {
        using var run = new ScreenRun(Seed, Width, Height);
        run.Load(MatchScene.NameFor(4));
        run.Frames(599);
        var picture = run.Picture();
        Assert.Empty(run.Log.Errors);
        return picture;
    }

    [Fact]
    public void The_menu_looks_as_its_reference() => ReferencePictures.Check(MenuName, Menu());

    [Fact]
    public void The_menu_with_the_coin_icon_drawn_as_its_negative_does_not_match()
    {
        var reference = ReferencePictures.LoadForTwin(MenuName, Menu);
        RgbaImage changed;
        using (SpriteChange.Negative(GameArt.Library.Icon(IconKind.Coin))) changed = Menu();
        ReferencePictures.AssertDiffers(reference, changed);
    }

    [Fact]
    public void A_four_player_match_ten_seconds_in_looks_as_its_reference() => ReferencePictures.Check(MatchName, Match4());

    [Fact]
    public void The_match_with_the_triangle_enemy_drawn_as_its_negative_does_not_match()
    {
        var reference = ReferencePictures.LoadForTwin(MatchName, Match4);
        RgbaImage changed;
        using (SpriteChange.Negative(GameArt.Library.EnemyFill(EnemyShape.Triangle))) changed = Match4();
        ReferencePictures.AssertDiffers(reference, changed);
    }
}
