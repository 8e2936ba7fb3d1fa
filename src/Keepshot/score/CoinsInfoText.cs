using Keepshot.Engine;

namespace Keepshot;

/// <summary>A placeholder next to coin notices; it does nothing.</summary>
public sealed class CoinsInfoText : Component;
