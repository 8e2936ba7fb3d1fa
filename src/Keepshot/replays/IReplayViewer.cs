using Keepshot.Engine;

namespace Keepshot;

/// <summary>The host's replay player, as the game's screens reach it (the game-over panel's "Watch replay").</summary>
public interface IReplayViewer
{
    /// <summary>Ends the recording of the match running in <paramref name="game"/> and plays it back.</summary>
    void WatchCurrentMatch(Game game);
}
