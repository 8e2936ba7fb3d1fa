namespace Keepshot.Engine;

/// <summary>
/// A run of indexed triangles that share one texture (null: plain colour) and one clip rectangle.
/// <paramref name="OpaqueColor"/>: every vertex colour of the run is fully opaque, so an opaque texture (or a plain
/// colour) covers what is below it and can be drawn without blending. Not readonly: the list grows its open batch in place.
/// </summary>
public record struct DrawBatch(Texture? Texture, int IndexStart, int IndexCount, PixelRect? Clip, bool OpaqueColor = false);
