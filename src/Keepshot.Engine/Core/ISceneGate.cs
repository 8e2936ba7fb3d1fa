namespace Keepshot.Engine;

/// <summary>
/// Decides when a scene asked for with <see cref="Game.LoadScene"/> may replace the running one, and with which seed
/// it starts. A host whose matches are seeded by a server holds a match scene until the server's seed is in; the game
/// gets no frames meanwhile, so the wait leaves no trace in what the frames record.
/// </summary>
public interface ISceneGate
{
    /// <summary>True when the switch to <paramref name="scene"/> may go ahead now; <paramref name="seed"/> reseeds the
    /// random source just before the scene is built (null: the random source goes on as it is).</summary>
    bool TryOpen(string scene, out int? seed);
}
