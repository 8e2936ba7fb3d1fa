/*
 * Builds the overlay panels of a match and wires their buttons. Build chooses the scene that the
 * menu buttons lead to, then creates the game-over, continue and pause panels on canvases of their
 * own and adds the settings panel. The methods hold no state: buttons call components placed on
 * the panel or its canvas, and these do the work when clicked. Scenes must be registered before
 * Build runs, because it asks which ones exist and lays out the game-over panel accordingly.
 */
using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>The panels of a match: the game-over panel, the continue offer and the pause panel.</summary>
public static class MatchPanels
{
    /// <summary>
    /// Without options the defaults apply; the game-over panel takes its replay viewer from them.
    /// </summary>
    public static void Build(Scene scene, PlayOptions? play = null)
    {
        // Falls back to the one-player match when no menu scene is registered, so the Menu buttons
        // on both panels still have a scene name to load.
        string menu = scene.Game.Scenes.Contains(SceneNames.Menu) ? SceneNames.Menu : MatchScene.NameFor(1);
        GameOver(scene, menu, play ?? PlayOptions.Default);
        ExtraLife(scene);
        Pause(scene, menu);
        SettingsPanel.Build(scene, reloadOnPaletteChange: false);
    }

    /// <summary>
    /// Creates the panel with placeholder texts such as "Score: 0". Texts named through ObjectNames
    /// can be found by the same constants elsewhere, so keep those names in step.
    /// </summary>
    private static void GameOver(Scene scene, string menu, PlayOptions play)
    {
        var art = GameArt.Library;
        var canvas = Ui.Canvas(scene, "GameOverCanvas", 30);
        var panel = Ui.Panel(canvas, ObjectNames.GameOverPanel, new Vector2(900, 820));
        panel.AddComponent<InfoPanelAnimationControl>();
        // One loader on the panel serves the unlock, menu and replay buttons, which receive it as
        // their click target.
        var load = panel.AddComponent<LoadLevel>();
        var restart = panel.AddComponent<RestartLevel>();
        Ui.Text(panel, "Title", "GAME OVER", 84, Palette.AccentDanger, Ui.Top, new Vector2(0, -90), new Vector2(820, 110));
        Ui.Text(panel, ObjectNames.EndScoreText, "Score: 0", 60, Palette.TextPrimary, Ui.Top, new Vector2(0, -205), new Vector2(820, 80));
        Ui.Text(panel, ObjectNames.BestScoreText, "Best: 0", 42, Palette.TextSecondary, Ui.Top, new Vector2(0, -285), new Vector2(820, 60));
        var newBest = Ui.Text(panel, ObjectNames.NewHighScoreText, "NEW BEST!", 50, Palette.AccentGold, Ui.Top, new Vector2(0, -360), new Vector2(820, 70));
        // Only the label is switched off; its object stays in the panel, so the text can be shown
        // without rebuilding anything.
        newBest.Enabled = false;

        // The coins row sits clear of "NEW BEST!" (which ends 395 below the top) at every screen size.
        var coins = Ui.Element(panel, "Coins", Ui.Top, new Vector2(0, -485), new Vector2(360, 70), Ui.Center);
        Ui.Image(Ui.Element(coins, "CoinIcon", Ui.Left, new Vector2(40, 0), new Vector2(62, 62), Ui.Center), art.Icon(IconKind.Coin), Color.White, raycast: false);
        var coinLabel = Ui.Text(coins, "CoinsText", "0", 48, Palette.AccentGold, Ui.Left, new Vector2(90, 0), new Vector2(260, 70), TextAlignment.Left);
        coinLabel.SceneObject.AddComponent<CoinsText>();
        // Decided once and used twice: it shifts the video button as well as the coin row, so the
        // two stay aligned with or without the unlock button.
        bool withUnlock = scene.Game.Scenes.Contains(SceneNames.Unlock);
        // Under the balance (which moves left beside the unlock button), in the gap above the two big buttons.
        CoinsVideo.Build(panel, Ui.Top, new Vector2(withUnlock ? -170 : 0, -562), Ui.Center, 52f);

        if (withUnlock)
        {
            // The coin-gated way to the unlock box: usable and pulsing only with enough coins.
            var unlock = Ui.Button(panel, "UnlockButton", "Unlock " + NumberFormat.General(CoinUnlockManager.UnlockPrice), Ui.Top, new Vector2(240, -485), new Vector2(300, 80), Palette.AccentMagic, art.Icon(IconKind.Gift));
            // With a centred pivot the position means the middle of the button, which puts it
            // level with the coin row at -485.
            unlock.SceneObject.GetComponent<RectTransform>()!.Pivot = Ui.Center;
            var pulse = unlock.SceneObject.AddComponent<ImageColorPingPong>();
            // The same colour as the button itself, so the pulse moves between its normal look and
            // one 45% closer to white.
            pulse.color1 = Palette.AccentMagic;
            pulse.color2 = Color.Lerp(Palette.AccentMagic, Color.White, 0.45f);
            unlock.SceneObject.AddComponent<DisableOnFewCoins>();
            unlock.OnClick.Add(load, l => l.LoadLevelNow(SceneNames.Unlock));
            // Makes room for the button: 360 wide and centred at -170, the row spans -350 to 10,
            // while the button spans 90 to 390. Left at 0, the row would reach 180 and overlap it.
            coins.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-170, -485);
        }
        var again = Ui.Button(panel, "PlayAgain", "Play again", Ui.Bottom, new Vector2(-200, 110), new Vector2(340, 110), Palette.AccentSuccess, art.Icon(IconKind.Restart));
        again.OnClick.Add(restart, r => r.RestartNow());
        var toMenu = Ui.Button(panel, "ToMenu", "Menu", Ui.Bottom, new Vector2(200, 110), new Vector2(340, 110), Palette.AccentPrimary, art.Icon(IconKind.Exit));
        toMenu.OnClick.Add(load, l => l.LoadLevelNow(menu));
        Ui.BackButton(toMenu);
        // Built the same with or without a player, so a replay's scene is the recorded one; without, it does nothing.
        var watch = Ui.Button(panel, "WatchReplay", "Watch replay", Ui.Bottom, new Vector2(0, 22), new Vector2(330, 64), Palette.PanelRaised, art.Icon(IconKind.Play));
        // Kept in a local for the click handler. It may be null, and then the ?. below turns the
        // click into nothing.
        var viewer = play.Replays;
        watch.OnClick.Add(load, l => viewer?.WatchCurrentMatch(l.SceneObject.Game!));
        // Can be set only now that the button exists, and it relies on the panel object carrying a
        // FocusScope.
        panel.GetComponent<FocusScope>()!.FirstFocus = again;
    }

    /// <summary>
    /// Wires one component, offer, to the whole panel: it receives the ring and the seconds text to
    /// update, and the buttons report back to it. Both references must be set before it first
    /// counts.
    /// </summary>
    private static void ExtraLife(Scene scene)
    {
        var art = GameArt.Library;
        var canvas = Ui.Canvas(scene, ObjectNames.GainExtraLifeCanvas, 40);
        var panel = Ui.Panel(canvas, "ExtraLifePanel", new Vector2(880, 700));
        var offer = panel.AddComponent<ExtraLifeForVideoButton>();
        Ui.Text(panel, "Title", "CONTINUE?", 80, Palette.AccentGold, Ui.Top, new Vector2(0, -85), new Vector2(800, 100));
        Ui.Text(panel, "Subtitle", "Watch a short video and keep the fortress standing", 34, Palette.TextSecondary, Ui.Top, new Vector2(0, -170), new Vector2(820, 50), bold: false);

        var ringObj = Ui.Element(panel, "Countdown", Ui.Center, new Vector2(0, 20), new Vector2(200, 200), Ui.Center);
        Ui.Image(ringObj, art.TimerRingTrack, Palette.PanelRaised, raycast: false);
        // The fill uses the same picture and size as the track and lies on it as a child, so the
        // gold covers the track exactly and the radial fill uncovers it.
        var fill = Ui.Image(Ui.Element(ringObj, "Fill", Ui.Center, Vector2.Zero, new Vector2(200, 200), Ui.Center), art.TimerRingTrack, Palette.AccentGold, raycast: false);
        fill.FillMethod = FillMethod.Radial360;
        offer.timerIndicatorImage = fill;
        offer.timerTextMesh = Ui.Text(ringObj, "Seconds", "6", 84, Palette.TextPrimary, Ui.Center, Vector2.Zero, new Vector2(200, 120));

        var watch = Ui.Button(panel, "WatchVideo", "Watch video", Ui.Bottom, new Vector2(-190, 100), new Vector2(400, 110), Palette.AccentSuccess, art.Icon(IconKind.Play));
        // The countdown stops on the click, so the offer cannot run out during the video. A
        // finished video closes the panel and clears the field; an unfinished one starts the
        // counting again, which leaves the player the choice to retry or decline.
        watch.OnClick.Add(offer, o => o.StopCounting());
        var video = watch.SceneObject.AddComponent<RewardVideoButton>();
        video.methodsAfterVideo.Add(offer, o => o.ClosePanelAndClearGameField());
        video.methodsIfNotFinished.Add(offer, o => o.StartCounting());
        var decline = Ui.Button(panel, "NoThanks", "No thanks", Ui.Bottom, new Vector2(210, 100), new Vector2(320, 110), Palette.PanelRaised);
        decline.OnClick.Add(offer, o => o.KillPlayersAndShowScore());
        // Going back counts as declining, so it ends the match just as the button does.
        Ui.BackButton(decline);
        panel.GetComponent<FocusScope>()!.FirstFocus = watch;
    }

    private static void Pause(Scene scene, string menu)
    {
        var art = GameArt.Library;
        var canvas = Ui.Canvas(scene, "PauseCanvas", 50);
        // Sits on the canvas, outside the panel it controls, so hiding the panel does not hide or
        // stop the pause menu itself.
        var menuComponent = canvas.AddComponent<PauseMenu>();
        // Takes the first entry as the slowest, so the table must not be empty and must keep its
        // longest interval at index 0.
        menuComponent.slowestTunedInterval = MatchTuning.LevelShootingSpeed[0];
        var panel = Ui.Panel(canvas, "PausePanel", new Vector2(700, 770));
        menuComponent.panel = panel;
        var load = panel.AddComponent<LoadLevel>();
        var restart = panel.AddComponent<RestartLevel>();
        Ui.Text(panel, "Title", "PAUSED", 80, Palette.TextPrimary, Ui.Top, new Vector2(0, -90), new Vector2(620, 100));
        // The four buttons are 110 high and 130 apart, from -220 down to -610, which leaves gaps
        // of 20. A fifth would need a taller panel.
        var resume = Ui.Button(panel, "Resume", "Resume", Ui.Top, new Vector2(0, -220), new Vector2(440, 110), Palette.AccentSuccess, art.Icon(IconKind.Play));
        resume.OnClick.Add(menuComponent, m => m.Resume());
        // A pad's B resumes through the focus; Escape is the pause menu's own toggle, so the focus leaves it alone.
        Ui.BackButton(resume);
        panel.GetComponent<FocusScope>()!.EscapeGoesBack = false;
        var again = Ui.Button(panel, "Restart", "Restart", Ui.Top, new Vector2(0, -350), new Vector2(440, 110), Palette.AccentPrimary, art.Icon(IconKind.Restart));
        again.OnClick.Add(restart, r => r.RestartNow());
        var toMenu = Ui.Button(panel, "ToMenu", "Menu", Ui.Top, new Vector2(0, -480), new Vector2(440, 110), Palette.PanelRaised, art.Icon(IconKind.Exit));
        toMenu.OnClick.Add(load, l => l.LoadLevelNow(menu));
        var settings = Ui.Button(panel, "Settings", "Settings", Ui.Top, new Vector2(0, -610), new Vector2(440, 110), Palette.PanelRaised, art.Icon(IconKind.Gear));
        // Looked up at the click, not now, because Build adds the settings after this panel. If
        // none is found, the click does nothing.
        settings.OnClick.Add(() => scene.FindFirst<SettingsMenu>()?.Open(), "settings");
        // A child of the canvas and not of the panel, so it can be shown after the panel has
        // closed. It starts disabled, and the "2" is only a placeholder.
        var countdown = Ui.Text(canvas, "ResumeCountdown", "2", 200, Palette.TextPrimary, Ui.Center, Vector2.Zero, new Vector2(400, 260));
        countdown.Enabled = false;
        menuComponent.countdownText = countdown;
    }
}
