namespace Keepshot.Engine;

/// <summary>A glyph of one font drawn at one pixel line height.</summary>
internal readonly record struct GlyphKey(int FontId, int PixelHeight, int Glyph);
