/*
 * Runs the game's own registered unlock and collection scenes, unlike tests that assemble a screen
 * by hand. One test plays until the crate bursts and equips the revealed look, the other compares
 * the lock hints of an owned and a locked card. Both use preferences held in memory and reset the
 * static state at the start and again at the end.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Unlockables;

[Collection(GameCollection.Name)]
public class UnlockRevealTests
{
    [Fact]
    public void The_revealed_look_says_what_it_is_and_Equip_puts_it_on_the_cannons()
    {
        GameStatics.Reset();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.Coins, 130);
        var host = new HeadlessHost(new GameSetup { Seed = 1, Log = new MemoryLog(), Prefs = prefs }, 1600, 900);
        GameScenes.RegisterAll(host.Game);
        host.Game.LoadSceneNow(SceneNames.Unlock);
        host.Step(2);
        var equip = host.Scene.FindFirst<EquipRevealedLook>()!;
        Assert.False(equip.button!.SceneObject.ActiveSelf); // nothing to equip before the crate bursts

        var crate = host.Scene.Find("UnlockBox")!;
        // The limit of 1800 steps ends the loop if the crate never bursts; the extra 40 steps
        // after it give the reveal time to show its preview and button.
        for (int frame = 0; frame < 60 * 30 && !crate.IsDestroyed; frame++) host.Step();
        host.Step(40);

        var manager = host.Scene.FindFirst<CoinUnlockManager>()!;
        // Single also asserts that exactly one preview is open, as it throws for none or several.
        var preview = manager.allRelatedUnlockableObjects.Single(o => o.GetComponent<Animator>()!.GetBool(PanelFlags.IsOpen));
        // The kind and index of the look are read from the object's name: a BallPreview3 would
        // give a ball and the number 3, which equipping must then store under the matching
        // selection key.
        bool ball = preview.Name.StartsWith("BallPreview", StringComparison.Ordinal);
        int look = int.Parse(preview.Name[(ball ? "BallPreview" : "CannonPreview").Length..]);
        Assert.Equal(ball ? UnlockScene.NewBallBanner : UnlockScene.NewCannonBanner, preview.FindChild("Banner")!.GetComponent<TextLabel>()!.Text);
        Assert.True(equip.button.SceneObject.ActiveInHierarchy);
        Assert.Equal(EquipRevealedLook.EquipCaption, equip.caption!.Text);

        // Invokes the click directly, with no pointer input. Afterwards the button is disabled, so
        // the caption and the button state both show that the look is on.
        equip.button.OnClick.Invoke();

        Assert.Equal(look, prefs.GetInt(ball ? PrefKeys.SelectedBall : PrefKeys.SelectedCannon, 0));
        Assert.Equal(EquipRevealedLook.EquippedCaption, equip.caption.Text);
        Assert.False(equip.button.Interactable);
        Assert.Empty(host.Log.Errors);
        GameStatics.Reset();
    }

    [Fact]
    public void A_locked_look_in_the_collection_says_where_to_get_it_and_an_owned_one_does_not()
    {
        GameStatics.Reset();
        var host = new HeadlessHost(new GameSetup { Seed = 1, Log = new MemoryLog(), Prefs = new MemoryPreferenceStore() }, 1600, 900);
        GameScenes.RegisterAll(host.Game);
        host.Game.LoadSceneNow(SceneNames.Collection);
        host.Step(3);

        // The preference store starts empty, so card 0 is owned through the defaults and card 1 is
        // still locked. Activity is read through the hierarchy, so a hint under an inactive parent
        // would not count as shown.
        var balls = host.Scene.Find("Collection")!.FindChild("Balls")!;
        var owned = balls.FindChild("Card0")!.FindChild("Lock")!;  // the standard look
        var locked = balls.FindChild("Card1")!.FindChild("Lock")!.FindChild("Hint")!;
        Assert.False(owned.ActiveInHierarchy);
        Assert.True(locked.ActiveInHierarchy);
        Assert.Equal(CollectionScene.LockedHint, locked.GetComponentInChildren<TextLabel>()!.Text);
        GameStatics.Reset();
    }
}
