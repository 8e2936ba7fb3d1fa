/*
 * Checks the unlock box, which a cannon shoots down to buy one random locked look for 100 coins.
 * Host stores coins and flags first, because the manager lists the locked looks while Load brings
 * the scene up and runs one frame. From there a test hits the box, calls the manager directly or
 * lets the cannon fire, and then reads the outcome from the preferences, the previews, the info
 * label and the cannon. Flags returns the stored values in the order of Looks, which is also the
 * order of the previews.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Unlockables;

[Collection(GameCollection.Name)]
public class UnlockBoxTests
{
    /// <summary>
    /// The order is shared: index i means the same look in this array, in Previews and in the
    /// result of Flags.
    /// </summary>
    private static readonly string[] Looks = { "GoldBall", "IceBall", "RedCannon" };
    /// <summary>
    /// The samples are all zero, since the tests look at pitch and play count and not at the sound.
    /// </summary>
    private static readonly AudioClip Hit = new("hit", new float[64]);

    /// <summary>The unlock screen: the box, the manager with one preview per look, the info label and one cannon.</summary>
    private sealed class UnlockScreen
    {
        public UnlockBoxHealth Box = null!;
        public CoinUnlockManager Manager = null!;
        public SceneObject[] Previews = null!;
        public SceneObject Info = null!;
        public PlayerShootingScript Cannon = null!;

        public AudioSource Audio => Box.GetComponent<AudioSource>()!;
        /// <summary>
        /// Finds the label on the Number child, as the box object has none of its own.
        /// </summary>
        public string Label => Box.SceneObject.GetComponentInChildren<TextLabel>()!.Text;
    }

    /// <summary>
    /// Builds the screen and runs one frame so the components start. Without boxAt the box stands
    /// at (6, 0), level with the cannon at the origin, where fired balls reach it. The health is
    /// set before that frame and is also expected as maxHealth.
    /// </summary>
    private static UnlockScreen Load(HeadlessHost host, int health = 10, Vector2? boxAt = null)
    {
        var screen = new UnlockScreen();
        host.Load(scene =>
        {
            var box = scene.CreateObject("UnlockBox");
            box.Layer = Layers.Enemy;
            box.Transform.Position = new Vector3(boxAt ?? new Vector2(6, 0), 0);
            box.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
            box.AddComponent<CircleCollider2D>().Radius = 0.6f;
            box.CreateChild("Number").AddComponent<TextLabel>();
            box.AddComponent<AudioSource>().Clip = Hit;
            box.AddComponent<Animator>().Controller = new AnimatorController("box").Flag(PanelFlags.IsDamaged);
            screen.Box = box.AddComponent<UnlockBoxHealth>();
            screen.Box.health = health;
            screen.Box.threatRenderer = box.CreateChild("Threat").AddComponent<SpriteRenderer>();
            screen.Box.threatColors = MatchKit.ThreatColors;
            screen.Box.healthRenderer = box.CreateChild("Fill").AddComponent<SpriteRenderer>();
            screen.Box.minHealthColor = MatchKit.MinHealthColor;
            screen.Box.maxHealthColor = MatchKit.MaxHealthColor;
            // Created outside the scene, so a BoxBurst counted in the scene comes from a burst and
            // not from this setup.
            screen.Box.deathExplosion = new SceneObject("BoxBurst");

            screen.Previews = new SceneObject[Looks.Length];
            for (int i = 0; i < Looks.Length; i++)
            {
                var preview = scene.CreateObject("Preview" + Looks[i]);
                // The previews start at x = -4, 0 and 4 with y = 5, so none begins at the origin
                // and one found there must have been moved by the unlock.
                preview.Transform.Position = new Vector3(-4 + 4 * i, 5, 0);
                preview.AddComponent<Animator>().Controller = new AnimatorController("preview").Flag(PanelFlags.IsOpen);
                screen.Previews[i] = preview;
            }
            screen.Manager = scene.CreateObject("CoinUnlockManager").AddComponent<CoinUnlockManager>();
            screen.Manager.allUnlockableStrings = Looks;
            screen.Manager.allRelatedUnlockableObjects = screen.Previews;
            // The manager gets no reference to this label, so the object's name is what identifies
            // it.
            screen.Info = scene.CreateObject(ObjectNames.InfoText);
            screen.Info.AddComponent<TextLabel>().Text = "Shoot the box!";
            screen.Cannon = MatchKit.Cannon(scene, "Cannon", new Vector2(0, 0), 0f, 1, MatchKit.BallTemplate());
        });
        host.Step(1, MatchKit.Frame);
        return screen;
    }

    /// <summary>
    /// Stores the preferences before any scene exists. The seed reaches the host, so a test can
    /// vary the draw from run to run and still repeat it.
    /// </summary>
    private static HeadlessHost Host(int coins, int seed = 1, params (string Key, int Value)[] flags)
    {
        var host = MatchKit.Host(seed: seed);
        host.Game.Prefs.SetInt(PrefKeys.Coins, coins);
        foreach (var (key, value) in flags) host.Game.Prefs.SetInt(key, value);
        return host;
    }

    /// <summary>
    /// A look with no stored flag counts as 0, so the result has one entry per look.
    /// </summary>
    private static int[] Flags(HeadlessHost host) => Array.ConvertAll(Looks, k => host.Game.Prefs.GetInt(k, 0));

    [Fact]
    public void Each_surviving_hit_counts_down_with_a_rising_pitch_and_the_last_one_bursts_silently()
    {
        GameStatics.Reset();
        var host = Host(coins: 150);
        var screen = Load(host);
        Assert.Equal("10", screen.Label);
        Assert.Equal(10, screen.Box.maxHealth);

        // The pitch climbs with the share of health lost: at 9 of 10 it is 0.2 + 1.8 * 0.1 = 0.38,
        // at 1 of 10 it is 0.2 + 1.8 * 0.9 = 1.82. One sound is expected per surviving hit.
        for (int health = 9; health >= 1; health--)
        {
            screen.Box.DecreaseHealth(1);
            Assert.Equal(health.ToString(), screen.Label);
            Assert.Equal(0.2f + 1.8f * (1f - health / 10f), screen.Audio.Pitch, 4);
            Assert.Equal(10 - health, screen.Audio.PlayCount);
        }
        Assert.True(screen.Box.GetComponent<Animator>()!.GetBool(PanelFlags.IsDamaged));
        // One of ten health points is left, hence the fraction 0.1 from the minimum colour towards
        // the maximum.
        Assert.Equal(Color.Lerp(MatchKit.MinHealthColor, MatchKit.MaxHealthColor, 0.1f), screen.Box.healthRenderer!.Color);

        // Both calls come before the next step, so the second reaches a box that has already
        // burst. A repeated unlock would show below as a second burst, a second flag or fewer than
        // 150 - 100 = 50 coins.
        screen.Box.DecreaseHealth(1);
        screen.Box.DecreaseHealth(1); // a second ball in the same frame
        host.Step(1, MatchKit.Frame);

        Assert.Equal(9, screen.Audio.PlayCount);
        Assert.True(screen.Box.SceneObject.IsDestroyed);
        Assert.Equal(1, MatchKit.CountNamed(host, "BoxBurst"));
        Assert.Equal(1, Flags(host).Count(f => f == 1));
        Assert.Equal(50, host.Game.Prefs.GetInt(PrefKeys.Coins, 0));
        Assert.False(screen.Cannon.isFiring);
        Assert.False(screen.Info.ActiveSelf);
        // The seed decides which look is drawn, so the index is looked up from the flag and not
        // fixed in the test.
        int chosen = Array.IndexOf(Flags(host), 1);
        Assert.Equal(Vector3.Zero, screen.Previews[chosen].Transform.Position);
        Assert.True(screen.Previews[chosen].GetComponent<Animator>()!.GetBool(PanelFlags.IsOpen));
        for (int i = 0; i < Looks.Length; i++)
            if (i != chosen) Assert.NotEqual(Vector3.Zero, screen.Previews[i].Transform.Position);
        MatchKit.AssertNoErrors(host);
    }

    [Fact]
    public void The_cannon_shoots_the_box_until_it_bursts_and_then_stops()
    {
        GameStatics.Reset();
        // Exactly the price of one look, so this also covers the boundary where the purchase
        // leaves 0 coins. Here fired balls do the damage instead of direct calls.
        var host = Host(coins: 100);
        var screen = Load(host, health: 3);
        MatchKit.RunUntil(host, 10);

        Assert.True(screen.Box.SceneObject.IsDestroyed);
        Assert.False(screen.Cannon.isFiring);
        Assert.Equal(0, host.Game.Prefs.GetInt(PrefKeys.Coins, 0));
        Assert.Equal(1, Flags(host).Count(f => f == 1));
        MatchKit.AssertNoErrors(host);
    }

    [Fact]
    public void Every_locked_look_is_drawn_about_equally_often_and_never_one_already_owned()
    {
        GameStatics.Reset();
        var picks = new int[Looks.Length];
        const int runs = 150;
        // Two looks can be drawn, so 150 seeds should give about 75 picks each. The accepted range
        // of 55 to 95 allows 20 either way, a little over three standard deviations of about 6.1.
        // Each run has a new host and new preferences, so unlocks do not add up.
        for (int seed = 1; seed <= runs; seed++)
        {
            // A flag of 2 counts as owned for the draw, so IceBall must be missing from the locked
            // list and keep its 2.
            var host = Host(coins: 500, seed: seed, flags: ("IceBall", 2));
            var screen = Load(host);
            Assert.Equal(new[] { "GoldBall", "RedCannon" }, screen.Manager.stillLockedStrings);
            screen.Manager.UnlockRandomObjectFromList();
            var flags = Flags(host);
            Assert.Equal(2, flags[1]);
            // The search for 1 finds the new look because IceBall holds 2 and the other stays at
            // 0. If nothing had been unlocked, the index of -1 would throw.
            picks[Array.IndexOf(flags, 1)]++;
            Assert.Equal(400, host.Game.Prefs.GetInt(PrefKeys.Coins, 0));
        }
        Assert.Equal(0, picks[1]);
        Assert.InRange(picks[0], 55, 95);
        Assert.InRange(picks[2], 55, 95);
    }

    [Fact]
    public void With_everything_owned_the_box_says_so_and_takes_no_coins()
    {
        GameStatics.Reset();
        var host = Host(coins: 120, flags: new[] { ("GoldBall", 1), ("IceBall", 2), ("RedCannon", 1) });
        var screen = Load(host, health: 1);

        // The count is logged during Load, before the box is hit.
        Assert.Contains(host.Log.Lines, l => l.Message == "Locked objects count: 0");
        screen.Box.DecreaseHealth(1);
        host.Step(1, MatchKit.Frame);

        Assert.Equal(CoinUnlockManager.NothingLeftText, screen.Info.GetComponent<TextLabel>()!.Text);
        // The literal is checked besides the constant, so a change to the wording itself fails the
        // test.
        Assert.Equal("Whoops, you have already unlocked everything :)", screen.Info.GetComponent<TextLabel>()!.Text);
        Assert.True(screen.Info.ActiveSelf);
        Assert.Equal(120, host.Game.Prefs.GetInt(PrefKeys.Coins, 0));
        Assert.Equal(new[] { 1, 2, 1 }, Flags(host));
        // The cannon stops although nothing was bought, so the end of firing does not depend on a
        // successful unlock.
        Assert.False(screen.Cannon.isFiring);
        Assert.True(screen.Box.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_threat_tint_holds_the_last_colour_beyond_the_last_level()
    {
        GameStatics.Reset();
        var host = Host(coins: 0);
        var screen = Load(host);
        var threat = screen.Box.threatRenderer!;
        Assert.Equal(MatchKit.ThreatColors[0], threat.Color);

        screen.Box.SetThreatLevel(2);
        Assert.Equal(MatchKit.ThreatColors[2], threat.Color);
        // Level 40 lies beyond the colour array, so the tint stays at the last entry while
        // GetThreatLevel still returns 40 and not a clamped index.
        screen.Box.SetThreatLevel(40);
        Assert.Equal(MatchKit.ThreatColors[^1], threat.Color);
        Assert.Equal(40, screen.Box.GetThreatLevel());
    }

    [Fact]
    public void Setting_the_health_to_zero_bursts_the_box_without_an_unlock()
    {
        GameStatics.Reset();
        var host = Host(coins: 300);
        var screen = Load(host);

        // SetHealth(0) bursts the box without going through the manager: the 300 coins stay,
        // hasUnlockedItem stays false and the cannon keeps firing, unlike after a last
        // DecreaseHealth.
        screen.Box.SetHealth(0);
        host.Step(1, MatchKit.Frame);

        Assert.True(screen.Box.SceneObject.IsDestroyed);
        Assert.Equal(1, MatchKit.CountNamed(host, "BoxBurst"));
        Assert.Equal(300, host.Game.Prefs.GetInt(PrefKeys.Coins, 0));
        Assert.False(screen.Manager.hasUnlockedItem);
        Assert.True(screen.Cannon.isFiring);
    }
}
