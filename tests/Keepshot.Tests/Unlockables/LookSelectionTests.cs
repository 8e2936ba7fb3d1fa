/*
 * Checks how stored preference flags decide which looks are coloured, usable and highlighted on a
 * collection screen, and which sprites a cannon and its ball template wear. The collection tests
 * reset the static game state, store any flags they need and call Load, which runs a start scene
 * before the collection scene on the same host, so both share one preference store. AddLook builds
 * the objects of one look, and Load keeps four of them, two per group, next to the checker that
 * refreshes them. The closing theory skips that screen and builds a cannon directly, with sprite
 * arrays of its own.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Unlockables;

/// <summary>
/// xUnit does not run tests of one collection in parallel. That matters here because the tests call
/// GameStatics.Reset, and a test running at the same time would lose its static state.
/// </summary>
[Collection(GameCollection.Name)]
public class LookSelectionTests
{
    /// <summary>
    /// Opaque on purpose: a button without highlight is expected to hold this same colour with
    /// alpha 0, so the alpha alone tells the two states apart.
    /// </summary>
    private static readonly Color Active = new(1f, 0.9f, 0.2f, 1f);

    /// <summary>One look on the collection screen: its unlock flag, preview picture and select button under one parent.</summary>
    private sealed class Look
    {
        /// <summary>
        /// The null! fields are filled by AddLook before it returns the object, so tests may read
        /// them without a null check.
        /// </summary>
        public UnlockPreference Pref = null!;
        public UnlockableVisuals Preview = null!;
        public UnlockableSelectButton Select = null!;
        public SceneObject Offer = null!;

        /// <summary>
        /// The tints and Usable are read from the components at each access, so an assertion sees
        /// the state left by the latest refresh and not a copy taken at load.
        /// </summary>
        public Color PreviewTint => Preview.GetComponent<InterfaceImage>()!.Color;
        public Color ButtonTint => Select.GetComponent<InterfaceImage>()!.Color;
        public bool Usable => Select.GetComponent<InterfaceButton>()!.Interactable;
    }

    /// <summary>
    /// Builds one look whose preview, button and offer all depend on the same preference key. The
    /// group is the key that stores the selection, and id is the number stored there when this look
    /// is chosen: pressing GoldBall, id 1, leaves 1 under PrefKeys.SelectedBall.
    /// </summary>
    private static Look AddLook(Scene scene, string key, string group, int id, Color tint, bool standard = false)
    {
        var root = scene.CreateObject("Look" + key);
        var look = new Look();
        look.Pref = root.AddComponent<UnlockPreference>();
        look.Pref.prefToSetToOne = key;
        look.Pref.isStandardUnlocked = standard;
        var preview = root.CreateChild("Preview");
        // The tint goes in before UnlockableVisuals is added, so that component can find no other
        // colour on the image; a test later expects this tint in originalColor.
        preview.AddComponent<InterfaceImage>().Color = tint;
        look.Preview = preview.AddComponent<UnlockableVisuals>();
        look.Preview.myUnlockPref = look.Pref;
        var button = root.CreateChild("Select");
        button.AddComponent<InterfaceImage>();
        button.AddComponent<InterfaceButton>();
        look.Select = button.AddComponent<UnlockableSelectButton>();
        look.Select.activeColor = Active;
        look.Select.unlockableGroup = group;
        look.Select.unlockableGroupID = id;
        // Made with a constructor and not through the scene, so it starts outside the scene; a
        // press is expected to leave an object of this name under the button.
        look.Select.selectParticles = new SceneObject("SelectSparkle");
        // A separate "unlock for coins" offer, hidden once the look is owned.
        look.Offer = scene.CreateObject("Offer" + key);
        // A second UnlockPreference on the same key, so storing the look's flag also decides
        // whether the offer stays visible.
        var offer = look.Offer.AddComponent<UnlockPreference>();
        offer.prefToSetToOne = key;
        offer.disableObjectIfAlreadyUnlocked = true;
        return look;
    }

    private sealed class Collection
    {
        public Look StandardBall = null!, GoldBall = null!, StandardCannon = null!, RedCannon = null!;
        public UnlockableChecker Checker = null!;
    }

    /// <summary>Runs a start scene with the preference creator, then the collection screen.</summary>
    private static Collection Load(HeadlessHost host, Color? goldTint = null)
    {
        // The scene callback fills this object, so its looks and checker stay null until the
        // collection scene has been built.
        var c = new Collection();
        host.Game.Scenes.Register("Start", scene => scene.CreateObject("Init").AddComponent<InitializeRequiredPreferences>());
        host.Game.Scenes.Register("Collection", scene =>
        {
            // The standard looks are added without the standard argument, just like the others, so
            // they depend on the flags stored by the start scene.
            c.StandardBall = AddLook(scene, PrefKeys.StandardBall, PrefKeys.SelectedBall, 0, new Color(0.9f, 0.9f, 0.9f));
            c.GoldBall = AddLook(scene, "GoldBall", PrefKeys.SelectedBall, 1, goldTint ?? new Color(1f, 0.8f, 0.1f));
            c.StandardCannon = AddLook(scene, PrefKeys.StandardCannon, PrefKeys.SelectedCannon, 0, new Color(0.3f, 0.5f, 1f));
            c.RedCannon = AddLook(scene, "RedCannon", PrefKeys.SelectedCannon, 1, new Color(1f, 0.1f, 0.1f));
            c.Checker = scene.CreateObject("Checker").AddComponent<UnlockableChecker>();
        });
        // The start scene must load and run a frame first, because the collection components read
        // the flags it stores. Values a test stored before Load survive it: a GoldBall flag of 2
        // is still in effect on the collection screen. The last step lets the collection
        // components start before a test looks at them.
        host.Game.LoadSceneNow("Start");
        host.Step(1, MatchKit.Frame);
        host.Game.LoadSceneNow("Collection");
        host.Step(1, MatchKit.Frame);
        return c;
    }

    /// <summary>
    /// Computes the expected locked tint independently of the game code. The weights add up to 1,
    /// so brightness is kept: (1, 0.8, 0.1) gives 0.299 + 0.4696 + 0.0114 = 0.78 in all three
    /// channels. Alpha is set to 1 whatever the input holds.
    /// </summary>
    private static Color Grey(Color c)
    {
        float v = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        return new Color(v, v, v, 1f);
    }

    [Fact]
    public void A_fresh_install_owns_the_standard_looks_and_greys_the_rest()
    {
        GameStatics.Reset();
        var host = MatchKit.Host();
        var c = Load(host);

        // The fallback of -1 separates a stored 0 from a missing key, so the two selection keys
        // must really have been written.
        Assert.Equal(new[] { 0, 1, 0, 1 }, new[] { PrefKeys.SelectedBall, PrefKeys.StandardBall, PrefKeys.SelectedCannon, PrefKeys.StandardCannon }
            .Select(k => host.Game.Prefs.GetInt(k, -1)));
        Assert.True(c.StandardBall.Preview.isUnlocked);
        Assert.Equal(new Color(0.9f, 0.9f, 0.9f), c.StandardBall.PreviewTint);
        Assert.True(c.StandardBall.Usable);
        Assert.True(c.StandardCannon.Usable);
        Assert.Equal(Active, c.StandardBall.ButtonTint);
        Assert.Equal(Active, c.StandardCannon.ButtonTint);
        Assert.False(c.GoldBall.Usable);
        Assert.False(c.RedCannon.Usable);
        Assert.Equal(Active.WithAlpha(0f), c.GoldBall.ButtonTint);
        Assert.Equal(Grey(new Color(1f, 0.8f, 0.1f)), c.GoldBall.PreviewTint);
        Assert.False(c.StandardBall.Offer.ActiveSelf);
        Assert.True(c.GoldBall.Offer.ActiveSelf);
        // One list holds the buttons of both groups, two balls and two cannons; the pressing test
        // depends on this when it finds the cannon highlight cleared too.
        Assert.Equal(4, c.Checker.selectButtons.Count);
        MatchKit.AssertNoErrors(host);
    }

    [Fact]
    public void A_half_transparent_locked_look_turns_an_opaque_grey_of_its_luma()
    {
        GameStatics.Reset();
        var host = MatchKit.Host();
        // The expected grey is 0.2392 + 0.2348 + 0.0228 = 0.4968. The alpha of 0.5 neither darkens
        // that value nor survives in the result, while originalColor keeps the full tint, alpha
        // included.
        var tint = new Color(0.8f, 0.4f, 0.2f, 0.5f);
        var c = Load(host, tint);

        var grey = c.GoldBall.PreviewTint;
        Assert.Equal(0.299f * 0.8f + 0.587f * 0.4f + 0.114f * 0.2f, grey.R, 5);
        Assert.Equal(grey.R, grey.G);
        Assert.Equal(grey.R, grey.B);
        Assert.Equal(1f, grey.A);
        Assert.Equal(tint, c.GoldBall.Preview.originalColor);
    }

    [Fact]
    public void A_flag_of_two_stays_grey_but_is_selectable_and_hides_its_offer()
    {
        GameStatics.Reset();
        var host = MatchKit.Host();
        // Preview and button judge the same number differently: 1 gives colour and a usable
        // button, whereas 2 gives a usable button and a hidden offer but leaves the preview grey.
        host.Game.Prefs.SetInt("GoldBall", 2);
        var c = Load(host);

        Assert.False(c.GoldBall.Preview.CheckUnlocked());
        Assert.Equal(Grey(new Color(1f, 0.8f, 0.1f)), c.GoldBall.PreviewTint);
        Assert.True(c.GoldBall.Usable);
        Assert.False(c.GoldBall.Offer.ActiveSelf);
    }

    [Fact]
    public void A_preview_unlocked_in_the_scene_stays_in_colour()
    {
        GameStatics.Reset();
        var host = MatchKit.Host();
        var c = Load(host);
        // Set after Load, when the preview has already started with no stored flag. CheckUnlocked
        // must then return true from this field alone and leave the image in its own tint.
        c.RedCannon.Preview.isUnlocked = true;

        Assert.True(c.RedCannon.Preview.CheckUnlocked());
        Assert.Equal(new Color(1f, 0.1f, 0.1f), c.RedCannon.PreviewTint);
    }

    [Fact]
    public void Pressing_a_select_button_makes_its_look_the_only_active_one_of_its_group()
    {
        GameStatics.Reset();
        var host = MatchKit.Host();
        host.Game.Prefs.SetInt("GoldBall", 1);
        var c = Load(host);
        Assert.True(c.GoldBall.Usable);

        // The press stores the id, highlights its own button and clears the highlight of the
        // others without regard to their group, so the cannon group shows no highlight until the
        // next refresh.
        c.GoldBall.Select.SetUnlockableActive();

        Assert.Equal(1, host.Game.Prefs.GetInt(PrefKeys.SelectedBall, 0));
        Assert.Equal(Active, c.GoldBall.ButtonTint);
        // Every listed button was reset, the cannon group's highlight included.
        Assert.Equal(Active.WithAlpha(0f), c.StandardBall.ButtonTint);
        Assert.Equal(Active.WithAlpha(0f), c.StandardCannon.ButtonTint);
        var sparkle = c.GoldBall.Select.SceneObject.FindChild("SelectSparkle");
        Assert.NotNull(sparkle);
        // The sparkle now sits under the button, and its local scale has to be one there.
        Assert.Equal(Vector3.One, sparkle!.Transform.LocalScale);

        // The refresh works out each highlight from the stored selections: SelectedBall is 1 and
        // SelectedCannon is 0, so the gold ball and the standard cannon light up, in the order
        // off, on, on, off.
        c.Checker.CheckAllSelectButtons();
        Assert.Equal(new[] { Active.WithAlpha(0f), Active, Active, Active.WithAlpha(0f) },
            new[] { c.StandardBall, c.GoldBall, c.StandardCannon, c.RedCannon }.Select(l => l.ButtonTint));
        MatchKit.AssertNoErrors(host);
    }

    [Fact]
    public void The_refresh_shows_a_look_unlocked_after_the_screen_started()
    {
        GameStatics.Reset();
        var host = MatchKit.Host();
        var c = Load(host);
        // Storing the flag does not change the running screen by itself; the button stays unusable
        // until the checker is asked to refresh.
        host.Game.Prefs.SetInt("RedCannon", 1);
        Assert.False(c.RedCannon.Usable);

        c.Checker.CheckAllImages();
        c.Checker.CheckAllSelectButtons();

        Assert.Equal(new Color(1f, 0.1f, 0.1f), c.RedCannon.PreviewTint);
        Assert.True(c.RedCannon.Usable);
        Assert.False(c.RedCannon.Offer.ActiveSelf);
    }

    /// <summary>
    /// Both sprite arrays hold three entries, so 0 to 2 are valid indexes. The gaps differ: balls
    /// lack entry 1 and cannons lack entry 2, which is why the pair 1 and 2 falls back on both
    /// sides.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "ball0", "cannon0")]
    [InlineData(2, 1, "ball2", "cannon1")]
    [InlineData(1, 2, "scene-ball", "scene-cannon")] // empty entries
    [InlineData(3, 5, "scene-ball", "scene-cannon")] // beyond the arrays
    [InlineData(-1, -4, "scene-ball", "scene-cannon")]
    public void A_cannon_wears_the_chosen_looks_and_keeps_its_own_for_an_empty_or_missing_entry(
        int ball, int cannon, string wantBall, string wantCannon)
    {
        GameStatics.Reset();
        var host = MatchKit.Host();
        // Both selections are stored before the scene loads, so they are in place when the
        // cannon's components start.
        host.Game.Prefs.SetInt(PrefKeys.SelectedBall, ball);
        host.Game.Prefs.SetInt(PrefKeys.SelectedCannon, cannon);
        var texture = new Texture("looks", 4, 4);
        Sprite S(string name) => new(name, texture);
        // The ball look is asserted on this template and not on a fired ball, so the selection has
        // to change the template's own renderer.
        var template = MatchKit.BallTemplate();
        template.GetComponent<SpriteRenderer>()!.Sprite = S("scene-ball");
        PlayerShootingScript shooter = null!;
        host.Load(scene =>
        {
            shooter = MatchKit.Cannon(scene, "Cannon", Vector2.Zero, 0f, 1, template);
            shooter.GetComponent<SpriteRenderer>()!.Sprite = S("scene-cannon");
            // The arrays are assigned while the scene is being built, ahead of the first step, so
            // the selection component has them when it runs.
            var looks = shooter.GetComponent<PlayerSpriteSelection>()!;
            looks.selectableSpritesBalls = new Sprite?[] { S("ball0"), null, S("ball2") };
            looks.selectableSpritesCannons = new Sprite?[] { S("cannon0"), S("cannon1"), null };
        });
        host.Step(1, MatchKit.Frame);

        Assert.Equal(wantBall, template.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(wantCannon, shooter.GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }
}
