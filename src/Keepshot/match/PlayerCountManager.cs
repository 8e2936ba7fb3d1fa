using System.Collections;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The live player-count menu: two buttons step the humans (1..6), a slider sets the bots so that all seats fit
/// the slider's maximum. Every change is stored at once, shown on the labels, written to the roster, and the
/// menu's own cannons of the chosen roster are switched on. The play control loads the match scene for the humans.
/// </summary>
public sealed class PlayerCountManager : Component
{
    /// <summary>Highest human index (six humans).</summary>
    public const int MaxPlayerIndex = 5;

    /// <summary>Scaled seconds between the play press and the scene load.</summary>
    public const float LoadDelaySeconds = 0.5f;

    public string[] textNames = Array.Empty<string>();
    public string[] levelNames = Array.Empty<string>();
    public TextLabel? myTextMesh;
    public int selectedPlayerCount;
    public InterfaceButton? increaseButton;
    public InterfaceButton? lowerButton;
    public SceneObject[] playerCannons = Array.Empty<SceneObject>();
    public SceneObject[] playerControls = Array.Empty<SceneObject>();
    public string[] botTextNames = Array.Empty<string>();
    public SceneObject[] botCannons = Array.Empty<SceneObject>();
    public Slider? botSelectionSlider;
    public Slider? botDenialSlider;
    public int selectedBotCount;
    public TextLabel? botsText;
    public TextLabel? highscoreTextMesh;

    protected override void OnFirstFrame()
    {
        ShowCurrentLevelSelection();
        botSelectionSlider!.Value = Prefs.GetInt(PrefKeys.BotCount, 0);
        UpdateSelectedBots();
    }

    /// <summary>Refreshes the labels, buttons, cannons and roster from the stored choice.</summary>
    public void ShowCurrentLevelSelection()
    {
        selectedPlayerCount = StoredPlayerCount();
        selectedBotCount = StoredBotCount();
        int rosterIndex = selectedPlayerCount + selectedBotCount;
        int best = Prefs.GetInt(PrefKeys.Highscore(rosterIndex), 0);
        // The colour tag stays open on purpose: the label colours everything after it.
        highscoreTextMesh!.Text = NumberFormat.General(rosterIndex + 1) + " Player Best: <color=yellow>" + NumberFormat.General(best);
        myTextMesh!.Text = textNames[selectedPlayerCount];
        botsText!.Text = botTextNames[selectedBotCount];
        var roster = GameModeManager.instance;
        if (roster != null) roster.numberOfBots = selectedBotCount;
        CheckButtons();
        CheckPlayerCannonsAndControls();
        CheckBotCannons();
        ApplySelectionToGameModeManager();
        botDenialSlider!.Value = selectedPlayerCount;
    }

    /// <summary>Takes the bot count from the slider, snapping the slider back when the seats would not fit.</summary>
    public void UpdateSelectedBots()
    {
        var slider = botSelectionSlider!;
        int limit = BotLimit();
        while ((int)slider.Value > limit)
        {
            float before = slider.Value;
            // Its value-changed list may call this again from inside; that call finds the value within the limit.
            slider.Value = limit;
            if (slider.Value == before)
            {
                Log.Warning($"The bot slider cannot go down to {limit} (its range is {slider.MinValue}..{slider.MaxValue}).");
                break;
            }
        }
        selectedBotCount = (int)slider.Value;
        Prefs.SetInt(PrefKeys.BotCount, selectedBotCount);
        ShowCurrentLevelSelection();
    }

    public void IncreasePlayers()
    {
        selectedPlayerCount++;
        CheckButtons();
        lowerButton!.Interactable = true;
        Prefs.SetInt(PrefKeys.PlayerCount, selectedPlayerCount);
        UpdateSelectedBots();
    }

    public void LowerPlayers()
    {
        selectedPlayerCount--;
        CheckButtons();
        increaseButton!.Interactable = true;
        Prefs.SetInt(PrefKeys.PlayerCount, selectedPlayerCount);
        ShowCurrentLevelSelection();
        UpdateSelectedBots();
    }

    /// <summary>Keeps the human index in 0..5 and switches off the button that would leave it.</summary>
    public void CheckButtons()
    {
        if (selectedPlayerCount >= MaxPlayerIndex)
        {
            selectedPlayerCount = MaxPlayerIndex;
            increaseButton!.Interactable = false;
        }
        else increaseButton!.Interactable = true;

        if (selectedPlayerCount > 0) lowerButton!.Interactable = true;
        else
        {
            selectedPlayerCount = 0;
            lowerButton!.Interactable = false;
        }
    }

    /// <summary>The chosen humans' cannons and joysticks on and firing, the others off.</summary>
    public void CheckPlayerCannonsAndControls()
    {
        for (int i = 0; i <= selectedPlayerCount; i++)
        {
            playerCannons[i].SetActive(true);
            playerControls[i].SetActive(true);
            playerCannons[i].GetComponent<PlayerShootingScript>()!.StartShooting();
        }
        for (int i = selectedPlayerCount + 1; i <= MaxPlayerIndex; i++)
        {
            playerCannons[i].GetComponent<PlayerShootingScript>()!.isFiring = false;
            playerCannons[i].SetActive(false);
            playerControls[i].SetActive(false);
        }
    }

    /// <summary>Bot cannons on for the seats that follow the humans.</summary>
    public void CheckBotCannons()
    {
        foreach (var bot in botCannons) bot.SetActive(false);
        for (int j = 0; j < selectedBotCount; j++) botCannons[selectedPlayerCount + j].SetActive(true);
    }

    public void ApplySelectionToGameModeManager()
    {
        var roster = GameModeManager.instance;
        if (roster == null) return;
        switch (selectedPlayerCount)
        {
            case 0: roster.currentGameType = GameType.OnePlayer; break;
            case 1: roster.currentGameType = GameType.TwoPlayer; break;
            case 2: roster.currentGameType = GameType.ThreePlayer; break;
            case 3: roster.currentGameType = GameType.FourPlayer; break;
            case 4: roster.currentGameType = GameType.FivePlayer; break;
            case 5: roster.currentGameType = GameType.SixPlayer; break;
        }
    }

    public void LoadCurrentSelectedLevel() => Game.LoadScene(levelNames[selectedPlayerCount]);

    public void WaitAndLoadCurrentSelectedLevel() => StartRoutine(LoadAfterWait());

    private IEnumerator LoadAfterWait()
    {
        yield return Wait.Seconds(LoadDelaySeconds);
        // Read after the wait: a change of the humans during it counts.
        Game.LoadScene(levelNames[selectedPlayerCount]);
    }

    /// <summary>Bots that fit beside the chosen humans.</summary>
    private int BotLimit() => (int)botSelectionSlider!.MaxValue - selectedPlayerCount;

    /// <summary>The stored human index, brought into 0..5 (and stored so) when the store holds something else.</summary>
    private int StoredPlayerCount()
    {
        int stored = Prefs.GetInt(PrefKeys.PlayerCount, 0);
        int fixedValue = Math.Clamp(stored, 0, MaxPlayerIndex);
        if (fixedValue == stored) return stored;
        Log.Warning($"Stored {PrefKeys.PlayerCount} {stored} is outside 0..{MaxPlayerIndex}; using {fixedValue}.");
        Prefs.SetInt(PrefKeys.PlayerCount, fixedValue);
        return fixedValue;
    }

    /// <summary>The stored bot count, brought into what the slider allows beside the humans (and stored so).</summary>
    private int StoredBotCount()
    {
        int stored = Prefs.GetInt(PrefKeys.BotCount, 0);
        int fixedValue = Math.Clamp(stored, 0, Math.Max(0, BotLimit()));
        if (fixedValue == stored) return stored;
        Log.Warning($"Stored {PrefKeys.BotCount} {stored} is outside 0..{Math.Max(0, BotLimit())}; using {fixedValue}.");
        Prefs.SetInt(PrefKeys.BotCount, fixedValue);
        return fixedValue;
    }
}
