using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Art;

/// <summary>
/// The program's icon: the keep seen from above with four seat cannons aiming out from its corners, on a
/// rounded tile of the field's night blue. Drawn in the game's own shapes, lighting and colours.
/// </summary>
public static class AppIconArt
{
    /// <summary>The sizes the icon files carry (Windows, the Linux menu, the macOS bundle).</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    private static readonly Tone Stone = Tone.White(0.92f) with { Gloss = 0.12f };

    public static Canvas Draw(int pixels)
    {
        // Drawing units run from −1 to 1 across the tile.
        var c = Canvas.Centered(pixels, pixels);
        var tile = Shape.Box(0f, 0f, 0.94f, 0.94f, 0.28f);
        var top = Rgb(Palette.Grid);
        var bottom = Rgb(Palette.BackgroundDeep);
        c.Fill(tile, (_, y, _) => Lighting.Rgb(Vector3.Lerp(bottom, top, (y + 1f) * 0.5f)));
        c.Fill(tile.Outline(0.035f), new Vector4(Rgb(Palette.AccentPrimary), 0.55f));

        // Cannons first: their barrels reach out from under the wall.
        for (int i = 0; i < 4; i++)
        {
            float angle = 45f + 90f * i;
            var dir = MathUtil.Rotate(Vector2.UnitX, angle);
            var at = dir * 0.36f;
            var tip = dir * 0.8f;
            var colour = Rgb(Palette.SeatColors(false)[i]);
            var barrel = Shape.Capsule(at.X, at.Y, tip.X, tip.Y, 0.1f);
            c.Shadow(barrel, 0.02f, -0.03f, 0.04f, 0.45f);
            c.Fill(barrel, Lighting.Pillow(barrel, 0.06f, Tone.Glossy(colour), 0.5f));
            var hub = Shape.Circle(at.X, at.Y, 0.2f);
            c.Fill(hub, Lighting.Pillow(hub, 0.08f, Tone.Glossy(colour), 0.5f));
        }

        var wall = Shape.RegularPolygon(0f, 0f, 0.5f, 8, 22.5f, 0.04f);
        c.Shadow(wall, 0.03f, -0.04f, 0.06f, 0.5f);
        c.Fill(wall, Lighting.Pillow(wall, 0.12f, Stone, 0.55f));
        var yard = Shape.RegularPolygon(0f, 0f, 0.36f, 8, 22.5f, 0.03f);
        c.Fill(yard, Lighting.Grey(0.62f));
        var keep = Shape.Circle(0f, 0f, 0.22f);
        c.Fill(keep, Lighting.Pillow(keep, 0.08f, Stone, 0.55f));
        c.Fill(Shape.Circle(0f, 0f, 0.1f), Lighting.Grey(0.7f));
        return c;
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
