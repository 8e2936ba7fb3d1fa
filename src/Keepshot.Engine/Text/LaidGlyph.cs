namespace Keepshot.Engine;

/// <summary>A glyph placed by layout: pen position along its line in line-height units, and its style.</summary>
internal struct LaidGlyph
{
    public Font Font;
    public int Glyph;
    public float X;
    public int Line;
    public Color? Color;
}
