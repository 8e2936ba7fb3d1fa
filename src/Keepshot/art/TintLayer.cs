using System.Numerics;

namespace Keepshot.Art;

/// <summary>One layer of a picture split by <see cref="TintLayers"/>: white to black with alpha, and the colour to tint it with.</summary>
public readonly record struct TintLayer(Canvas Picture, Vector3 Tint);
