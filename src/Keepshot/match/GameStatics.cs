namespace Keepshot;

/// <summary>The game's static state in one place, so a new run (or a test) can start clean.</summary>
public static class GameStatics
{
    /// <summary>The statics as they are now, to be put back with <see cref="Restore"/> (a replay watched on a game of its own).</summary>
    public static object Capture() => (GameModeManager.instance, GameManager.enemyWhoCanKill, AdsManager.Instance, GooglePlaySignInButton.instance);

    public static void Restore(object captured)
    {
        if (captured is not ValueTuple<GameModeManager?, EnemyKillScript?, AdsManager?, GooglePlaySignInButton?> c) return;
        (GameModeManager.instance, GameManager.enemyWhoCanKill, AdsManager.Instance, GooglePlaySignInButton.instance) = c;
    }

    public static void Reset()
    {
        GameModeManager.instance = null;
        GameManager.enemyWhoCanKill = null;
        AdsManager.Instance = null;
        GooglePlaySignInButton.instance = null;
        Keepshot.Art.Palette.ColorBlindSeats = false;
    }
}
