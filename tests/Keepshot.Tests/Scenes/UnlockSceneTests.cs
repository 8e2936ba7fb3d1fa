/*
 * Plays the unlock screen with 130 coins until its crate is destroyed, then checks what the player
 * gets: 100 coins are gone, one look is marked as owned, and its preview stands where the crate
 * was with the right name. The look is not fixed in the test but found through the one preview
 * whose Animator is open.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Scenes;

/// <summary>The real unlock screen, played by its own cannons until the crate bursts.</summary>
[Collection(GameCollection.Name)]
public class UnlockSceneTests
{
    [Fact]
    public void The_burst_shows_the_new_look_with_its_name_where_the_crate_was_and_the_coins_that_are_left()
    {
        GameStatics.Reset();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.Coins, 130);
        var host = new HeadlessHost(new GameSetup { Seed = 1, Log = new MemoryLog(), Prefs = prefs }, 1600, 900);
        GameScenes.RegisterAll(host.Game);
        host.Game.LoadSceneNow(SceneNames.Unlock);
        host.Step(2);
        var crate = host.Scene.Find("UnlockBox")!;
        // Read before the burst, because the crate is destroyed by the time the preview is
        // compared with it.
        var crateAt = crate.Transform.Position;
        var coins = host.Scene.Find("Interface")!.FindChild("Coins")!.FindChild("CoinsText")!.GetComponent<TextLabel>()!;
        Assert.Equal("130", coins.Text);

        // Stops at the burst, or after 1800 frames, so a crate that is never hit fails the next
        // line instead of looping forever.
        for (int frame = 0; frame < 60 * 30 && !crate.IsDestroyed; frame++) host.Step();
        Assert.True(crate.IsDestroyed, "the cannons never burst the crate");
        host.Step(40);

        Assert.Equal(30, prefs.GetInt(PrefKeys.Coins, 0));
        Assert.Equal("30", coins.Text);
        var manager = host.Scene.FindFirst<CoinUnlockManager>()!;
        var shown = manager.allRelatedUnlockableObjects.Where(o => o.GetComponent<Animator>()!.GetBool(PanelFlags.IsOpen)).ToArray();
        var preview = Assert.Single(shown);
        Assert.Equal(crateAt, preview.Transform.Position);
        // The manager's two arrays run in parallel: the preview's index is also the index of its
        // store key.
        string key = manager.allUnlockableStrings[Array.IndexOf(manager.allRelatedUnlockableObjects, preview)];
        Assert.Equal(1, prefs.GetInt(key, 0));
        // The number behind the prefix in the object's name picks the title, so "BallPreview7"
        // asks for ball title 7. A name without a number there makes int.Parse throw.
        string title = preview.Name.StartsWith("Ball")
            ? LookCatalog.BallTitle(int.Parse(preview.Name["BallPreview".Length..]))
            : LookCatalog.CannonTitle(int.Parse(preview.Name["CannonPreview".Length..]));
        Assert.Equal(title, preview.FindChild("Name")!.GetComponent<TextLabel>()!.Text);
        Assert.True(preview.Transform.LocalScale.X > 1.5f, "the preview has grown");
        Assert.Empty(host.Log.Errors);
        GameStatics.Reset();
    }
}
