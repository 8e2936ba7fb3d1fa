namespace Keepshot.Engine;

/// <summary>Draws every interface canvas on top of the world.</summary>
internal static class UiRenderer
{
    public static void Draw(Game game, DrawList list) { }
}
