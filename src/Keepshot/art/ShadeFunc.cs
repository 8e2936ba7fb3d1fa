using System.Numerics;

namespace Keepshot.Art;

/// <summary>
/// Colour of a shape at a point: straight RGBA in 0..1. x, y in drawing units (y up); d the shape's
/// signed distance there (negative inside), which lets a paint darken towards the edge.
/// </summary>
public delegate Vector4 ShadeFunc(float x, float y, float d);
