namespace Keepshot.Engine;

/// <summary>One recorded frame: the real seconds handed to the game, the screen size, and the input events it took in.</summary>
public sealed record ReplayFrame(float Delta, int Width, int Height, InputRecord[] Events);
