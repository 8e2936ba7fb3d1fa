namespace Keepshot;

/// <summary>The game's static state in one place, so a new run (or a test) can start clean.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        GameModeManager.instance = null;
        GameManager.enemyWhoCanKill = null;
        AdsManager.Instance = null;
        GooglePlaySignInButton.instance = null;
        Keepshot.Art.Palette.ColorBlindSeats = false;
    }
}
