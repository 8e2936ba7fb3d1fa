/*
 * Drives the small menu components through a headless host: the sound switch, the store and web
 * links, the platform-dependent button, the one-time gifts and notices, and the sprite animation.
 * A test builds a scene with the component under test, steps frames where the component needs
 * them, and then looks at what it left in the preferences, the audio volume, the opened addresses
 * or the log. GameStatics.Reset comes before the first host, because static state would otherwise
 * carry over from an earlier test. Preferences live in a memory store, and handing the same store
 * to a second host plays the part of a restart.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Presentation;

[Collection(GameCollection.Name)]
public class MenuBehaviourTests
{
    /// <summary>
    /// The sprites share one tiny texture because the tests tell them apart by reference or by
    /// name, not by their pixels.
    /// </summary>
    private static readonly Texture Pixels = new("menu", 4, 4);
    private static readonly Sprite OnSprite = new("sound-on", Pixels);
    private static readonly Sprite OffSprite = new("sound-off", Pixels);

    /// <summary>
    /// Without arguments a host gets its own empty preference store, so a marker written in one
    /// test can't reach another. Pass a store to keep its contents across hosts.
    /// </summary>
    private static HeadlessHost Host(HeadlessAppServices? app = null, IPreferenceStore? prefs = null) =>
        new(new GameSetup { Log = new MemoryLog(), Seed = 1, App = app ?? new HeadlessAppServices(), Prefs = prefs ?? new MemoryPreferenceStore() });

    /// <summary>
    /// Returns after one frame, when the switch has already applied the stored setting to the image
    /// and the volume. Values a test wants the switch to start from must therefore be set before
    /// this call.
    /// </summary>
    private static SoundOnOff LoadSoundSwitch(HeadlessHost host)
    {
        SoundOnOff sound = null!;
        host.Load(scene =>
        {
            var o = scene.CreateObject("SoundSwitch");
            sound = o.AddComponent<SoundOnOff>();
            sound.targetRenderer = o.AddComponent<InterfaceImage>();
            sound.soundOnSprite = OnSprite;
            sound.soundOffSprite = OffSprite;
        }, "Options");
        host.Step();
        return sound;
    }

    [Fact]
    public void The_sound_switch_starts_on_toggles_and_is_remembered()
    {
        GameStatics.Reset();
        var prefs = new MemoryPreferenceStore();
        var host = Host(prefs: prefs);
        var sound = LoadSoundSwitch(host);
        // The fallback of -1 tells a missing key from a stored 0, so this proves that the first
        // start wrote the setting.
        Assert.Equal(1, prefs.GetInt(PrefKeys.SoundOn, -1));
        Assert.Same(OnSprite, sound.targetRenderer!.Sprite);
        Assert.Equal(1f, host.Game.Audio.MasterVolume);

        sound.SwitchSound();
        Assert.Equal(0, prefs.GetInt(PrefKeys.SoundOn, -1));
        Assert.Same(OffSprite, sound.targetRenderer.Sprite);
        Assert.Equal(0f, host.Game.Audio.MasterVolume);

        // A new run with the same store starts muted.
        var next = Host(prefs: prefs);
        // The store still holds the 0 written by the first host's switch, so this one must come up
        // muted without being touched.
        var again = LoadSoundSwitch(next);
        Assert.Same(OffSprite, again.targetRenderer!.Sprite);
        Assert.Equal(0f, next.Game.Audio.MasterVolume);

        again.SwitchSound();
        Assert.Equal(1, prefs.GetInt(PrefKeys.SoundOn, -1));
        Assert.Equal(1f, next.Game.Audio.MasterVolume);
        Assert.Same(OnSprite, again.targetRenderer.Sprite);
    }

    /// <summary>
    /// The setting takes 1 for on and 0 for off. With 2 the switch matches neither, so it must not
    /// pick a sprite, change the volume or overwrite the value, either on loading or when pressed.
    /// </summary>
    [Fact]
    public void A_sound_setting_the_game_never_writes_leaves_the_sound_alone()
    {
        GameStatics.Reset();
        var host = Host();
        host.Game.Prefs.SetInt(PrefKeys.SoundOn, 2);
        // A volume that is neither 0 nor 1 would give away a switch that applied either of its two
        // states.
        host.Game.Audio.MasterVolume = 0.3f;
        var sound = LoadSoundSwitch(host);

        sound.SwitchSound();

        Assert.Equal(0.3f, host.Game.Audio.MasterVolume);
        Assert.Equal(2, host.Game.Prefs.GetInt(PrefKeys.SoundOn, 0));
        Assert.Null(sound.targetRenderer!.Sprite);
    }

    [Fact]
    public void The_store_page_is_the_base_followed_by_the_app_identifier_and_opening_it_is_remembered()
    {
        GameStatics.Reset();
        var app = new HeadlessAppServices { AppIdentifier = "com.keepshot.game" };
        var host = Host(app);
        ShowStoreWebsite store = null!;
        host.Load(scene => store = scene.CreateObject("RateApp").AddComponent<ShowStoreWebsite>());
        host.Step();

        Assert.Equal(BuildSettings.StorePageBase + "com.keepshot.game", store.storeURL);
        // Parsing the address shows that the base ends in the "?id=" query, so the identifier can
        // simply be appended to it.
        var uri = new Uri(store.storeURL);
        Assert.Equal("https", uri.Scheme);
        Assert.Equal("/store/apps/details", uri.AbsolutePath);
        Assert.Equal("?id=com.keepshot.game", uri.Query);
        // Loading the component must not count as rating; the marker appears only after
        // ShowWebsite.
        Assert.False(host.Game.Prefs.HasKey(PrefKeys.AppAlreadyRated));

        store.ShowWebsite();

        Assert.Equal(new[] { store.storeURL }, app.OpenedUrls);
        Assert.Equal(1, host.Game.Prefs.GetInt(PrefKeys.AppAlreadyRated, 0));
        Assert.True(host.Log.Contains("Rate App: " + store.storeURL));
    }

    /// <summary>
    /// Absolute http and https addresses are opened. Other schemes and an empty string are refused,
    /// and the refusal must leave a warning in the log.
    /// </summary>
    [Theory]
    [InlineData("https://keepshot.example/help", true)]
    [InlineData("http://keepshot.example/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void A_web_link_opens_only_web_addresses(string url, bool opened)
    {
        GameStatics.Reset();
        var app = new HeadlessAppServices();
        var host = Host(app);
        OpenInternetURL link = null!;
        host.Load(scene => link = scene.CreateObject("Link").AddComponent<OpenInternetURL>());

        link.ShowWebsite(url);

        Assert.Equal(opened, app.OpenedUrls.Contains(url));
        Assert.Equal(!opened, host.Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("not opened")));
    }

    /// <summary>
    /// The element hides itself on platforms outside the Apple family; it is created active, so the
    /// true cases check that it is left alone.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Linux, false)]
    [InlineData(RuntimePlatform.Windows, false)]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.MacOS, true)]
    [InlineData(RuntimePlatform.IOS, true)]
    [InlineData(RuntimePlatform.TvOS, true)]
    public void The_apple_only_element_shows_only_on_apple_platforms(RuntimePlatform platform, bool shown)
    {
        GameStatics.Reset();
        var host = Host(new HeadlessAppServices { Platform = platform });
        SceneObject element = null!;
        host.Load(scene => element = scene.CreateObject("RestorePurchases").AddComponent<DisableButtonIfNotIOS>().SceneObject);
        host.Step();

        Assert.Equal(shown, element.ActiveSelf);
    }

    [Fact]
    public void The_gifts_and_the_notice_come_once_and_again_after_the_store_is_wiped()
    {
        GameStatics.Reset();
        var host = Host();
        SceneObject ballNotice = null!, infoNotice = null!;
        // The builder runs again on each visit and reassigns both notices, so Visit reads the
        // objects of the scene just loaded. They start inactive, which means an active one was
        // switched on by its component.
        host.Game.Scenes.Register("Gifts", scene =>
        {
            ballNotice = scene.CreateObject("BallGiftNotice");
            ballNotice.SetActive(false);
            infoNotice = scene.CreateObject("ShareNotice");
            infoNotice.SetActive(false);
            scene.CreateObject("BallGift").AddComponent<OneTimeBallReward>().canvasToActivate = ballNotice;
            scene.CreateObject("Info").AddComponent<OneTimeInfo>().canvasToActivate = infoNotice;
        });
        host.Game.Scenes.Register("Wipe", scene => scene.CreateObject("Wipe").AddComponent<DeletePreferences>());
        bool[] Visit()
        {
            host.Game.LoadSceneNow("Gifts");
            host.Step();
            return new[] { ballNotice.ActiveSelf, infoNotice.ActiveSelf };
        }

        Assert.Equal(new[] { true, true }, Visit());
        // The first visit leaves three markers in the store, and these are what keep the second
        // visit quiet.
        Assert.Equal(1, host.Game.Prefs.GetInt("Easter2018", 0));
        Assert.Equal(1, host.Game.Prefs.GetInt("AprilReward", 0));
        Assert.Equal(1, host.Game.Prefs.GetInt("InfoSocialShare.4.2018", 0));
        Assert.Equal(new[] { false, false }, Visit());

        host.Game.LoadSceneNow("Wipe");
        host.Step();
        Assert.False(host.Game.Prefs.HasKey("Easter2018"));

        Assert.Equal(new[] { true, true }, Visit());
        Assert.Equal(1, host.Game.Prefs.GetInt("Easter2018", 0));
    }

    /// <summary>
    /// What counts is that the key exists, not its value: a stored 0 blocks the gift and the notice
    /// just as 1 does.
    /// </summary>
    [Fact]
    public void A_marker_holding_zero_counts_as_already_given()
    {
        GameStatics.Reset();
        var host = Host();
        host.Game.Prefs.SetInt("AprilReward", 0);
        host.Game.Prefs.SetInt("InfoSocialShare.4.2018", 0);
        SceneObject notice = null!;
        host.Load(scene =>
        {
            // Both components point at the same notice, so either of them showing it would fail
            // the test.
            notice = scene.CreateObject("Notice");
            notice.SetActive(false);
            scene.CreateObject("BallGift").AddComponent<OneTimeBallReward>().canvasToActivate = notice;
            scene.CreateObject("Info").AddComponent<OneTimeInfo>().canvasToActivate = notice;
        });
        host.Step();

        Assert.False(notice.ActiveSelf);
        // Nor may the missing Easter2018 marker be filled in while the other two are present.
        Assert.False(host.Game.Prefs.HasKey("Easter2018"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_sprite_animation_shows_the_second_entry_first_and_changes_every_quarter_second(float timeScale)
    {
        GameStatics.Reset();
        var host = Host();
        host.Game.Clock.TimeScale = timeScale;
        var frames = new[] { new Sprite("f0", Pixels), new Sprite("f1", Pixels), new Sprite("f2", Pixels) };
        SpriteRenderer renderer = null!;
        host.Load(scene =>
        {
            var o = scene.CreateObject("Spinner");
            renderer = o.AddComponent<SpriteRenderer>();
            o.AddComponent<SpriteSwitcher>().SpriteFrames.AddRange(frames);
        });

        // A sixteenth of a scaled second per frame keeps the timer exact: a change every four frames.
        float delta = 0.0625f / timeScale;
        var changes = new List<(double Time, string Sprite)>();
        string? last = null;
        // Thirteen frames end at 0.8125 s, exactly on the fourth change. The changes fall on
        // frames 1, 5, 9 and 13, and f0 appears only once the list has wrapped round.
        for (int i = 0; i < 13; i++)
        {
            host.Step(1, delta);
            var name = renderer.Sprite?.Name;
            if (name != last) changes.Add((host.Game.Clock.Time, name!));
            last = name;
        }

        Assert.Equal(new[] { "f1", "f2", "f0", "f1" }, changes.Select(c => c.Sprite));
        Assert.Equal(new[] { 0.0625, 0.3125, 0.5625, 0.8125 }, changes.Select(c => Math.Round(c.Time, 6)));
    }

    [Fact]
    public void A_sprite_animation_without_frames_leaves_the_picture()
    {
        GameStatics.Reset();
        var host = Host();
        var own = new Sprite("own", Pixels);
        SpriteSwitcher switcher = null!;
        host.Load(scene =>
        {
            var o = scene.CreateObject("Spinner");
            o.AddComponent<SpriteRenderer>().Sprite = own;
            switcher = o.AddComponent<SpriteSwitcher>();
        });
        // Twenty frames of 0.05 s make a full second, long enough for several quarter-second
        // changes to have come due on the empty list.
        host.Step(20, 0.05f);

        // The test never sets spriteRenderer; the switcher has found the one on its own object.
        Assert.Same(own, switcher.spriteRenderer!.Sprite);
        Assert.Equal(0, switcher.Index);
        MatchKit.AssertNoErrors(host);
    }
}
