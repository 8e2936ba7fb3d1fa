namespace Keepshot.Engine;

/// <summary>One recorded frame: the real seconds handed to the game, the screen size, and the input events it took in. A struct: recording a frame without input allocates nothing.</summary>
public readonly record struct ReplayFrame(float Delta, int Width, int Height, InputRecord[] Events);
