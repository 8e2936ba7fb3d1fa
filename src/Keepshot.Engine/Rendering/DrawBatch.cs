namespace Keepshot.Engine;

/// <summary>A run of indexed triangles that share one texture (null: plain colour) and one clip rectangle.</summary>
public readonly record struct DrawBatch(Texture? Texture, int IndexStart, int IndexCount, PixelRect? Clip);
