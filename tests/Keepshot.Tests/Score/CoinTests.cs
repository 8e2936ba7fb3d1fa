/*
 * Tests the coin balance through a small shop scene: two labels that show it, a button that opens
 * from 100 coins, and a gift given once per store. LoadShop registers and loads the scene and
 * returns its parts, and the balance itself lives in the host's preferences. Values must therefore
 * be stored before the shop is loaded, and a second load on the same host shows what outlasts a
 * scene.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Score;

[Collection(GameCollection.Name)]
public class CoinTests
{
    /// <summary>A shop screen: two coin labels, a gate of 100 coins with a colour pulse, and optionally the one-time gift.</summary>
    private sealed class Shop
    {
        /// <summary>
        /// These are filled while the scene is being built, so they may be read only after LoadShop
        /// has loaded it.
        /// </summary>
        public CoinsText First = null!;
        public CoinsText Second = null!;
        public DisableOnFewCoins Gate = null!;
        public InterfaceButton GateButton = null!;
        public ImageColorPingPong Pulse = null!;
        public SceneObject Notice = null!;

        public string[] Labels => new[] { First.myTextMesh!.Text, Second.myTextMesh!.Text };
    }

    /// <summary>
    /// Each call builds the scene anew and returns a new Shop. After a second call, the objects of
    /// the first belong to the scene that was left.
    /// </summary>
    private static Shop LoadShop(HeadlessHost host, bool withGift = false, string? giftKey = null)
    {
        var shop = new Shop();
        host.Game.Scenes.Register("Shop", scene =>
        {
            shop.First = SpecialsKit.CoinsLabel(scene, "Coins");
            shop.Second = SpecialsKit.CoinsLabel(scene, "CoinsInPanel");
            var gate = scene.CreateObject("UnlockButton");
            gate.AddComponent<InterfaceImage>();
            shop.GateButton = gate.AddComponent<InterfaceButton>();
            shop.Pulse = gate.AddComponent<ImageColorPingPong>();
            shop.Gate = gate.AddComponent<DisableOnFewCoins>();
            shop.Notice = scene.CreateObject("GiftNotice");
            // The notice starts switched off, so finding it active later proves that the gift
            // switched it on.
            shop.Notice.SetActive(false);
            if (!withGift) return;
            var gift = scene.CreateObject("Gift").AddComponent<OneTimeCoinReward>();
            gift.canvasToActivate = shop.Notice;
            gift.buttonToCheck = shop.Gate;
            // Without a key the reward keeps its own, which the gift test reads back as
            // "AprilReward".
            if (giftKey != null) gift.rewardPatchCode = giftKey;
        });
        host.Game.LoadSceneNow("Shop");
        host.Step();
        return shop;
    }

    private static int Stored(HeadlessHost host) => host.Game.Prefs.GetInt(PrefKeys.Coins, 0);

    [Fact]
    public void A_fresh_store_shows_no_coins_and_keeps_the_gate_shut()
    {
        GameStatics.Reset();
        var host = new HeadlessHost();
        var shop = LoadShop(host);

        Assert.Equal(new[] { "0", "0" }, shop.Labels);
        Assert.False(shop.GateButton.Interactable);
        Assert.False(shop.Pulse.doPingPong);
    }

    /// <summary>
    /// The limit itself counts as enough: 99 keeps the gate shut and 100 opens it.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(250, true)]
    public void The_gate_opens_at_its_limit_and_pulses_exactly_while_open(int balance, bool open)
    {
        GameStatics.Reset();
        var host = new HeadlessHost();
        host.Game.Prefs.SetInt(PrefKeys.Coins, balance);
        var shop = LoadShop(host);

        Assert.Equal(open, shop.GateButton.Interactable);
        Assert.Equal(open, shop.Pulse.doPingPong);
    }

    [Fact]
    public void Adding_coins_updates_every_label_but_the_gate_only_on_its_next_check()
    {
        GameStatics.Reset();
        var host = new HeadlessHost();
        host.Game.Prefs.SetInt(PrefKeys.Coins, 99);
        var shop = LoadShop(host);

        // 99 + 4 = 103 is past the limit, yet the gate stays shut through five frames. It looks at
        // the balance again only when CheckCoinsAvailable is called.
        shop.First.AddCoins(4);
        host.Step(5);

        Assert.Equal(103, Stored(host));
        Assert.Equal(new[] { "103", "103" }, shop.Labels);
        Assert.True(host.Log.Contains("add coins: 4"));
        Assert.False(shop.GateButton.Interactable);
        shop.Gate.CheckCoinsAvailable();
        Assert.True(shop.GateButton.Interactable);
        Assert.True(shop.Pulse.doPingPong);
    }

    [Fact]
    public void The_gift_is_given_once_per_store_and_again_after_the_store_is_cleared()
    {
        GameStatics.Reset();
        var host = new HeadlessHost();
        var shop = LoadShop(host, withGift: true);
        Assert.Equal(100, Stored(host));
        Assert.Equal(new[] { "100", "100" }, shop.Labels);
        Assert.True(shop.Notice.ActiveSelf);
        Assert.True(shop.GateButton.Interactable); // the gift checks its gate at once
        Assert.Equal(1, host.Game.Prefs.GetInt("AprilReward", 0));

        // Same host and same store: the marker from the first load is there, so the balance stays
        // at 100 instead of rising to 200.
        shop = LoadShop(host, withGift: true);
        Assert.Equal(100, Stored(host));
        Assert.False(shop.Notice.ActiveSelf);

        // Clearing the store removes the coins along with the marker, so the 100 found afterwards
        // must be a new gift.
        host.Game.Prefs.DeleteAll();
        shop = LoadShop(host, withGift: true);
        Assert.Equal(100, Stored(host));
        Assert.True(shop.Notice.ActiveSelf);
    }

    /// <summary>
    /// The row with 0 matters most: a check for "not zero" would give the gift again there.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-32339)]
    public void Any_stored_marker_but_the_never_given_value_means_the_gift_was_given(int marker)
    {
        GameStatics.Reset();
        var host = new HeadlessHost();
        host.Game.Prefs.SetInt("EasterReward", marker);
        var shop = LoadShop(host, withGift: true, giftKey: "EasterReward");

        Assert.Equal(0, Stored(host));
        Assert.False(shop.Notice.ActiveSelf);
        // The fallback 5 is none of the tested markers, so a deleted key would fail here too.
        Assert.Equal(marker, host.Game.Prefs.GetInt("EasterReward", 5));
    }
}
