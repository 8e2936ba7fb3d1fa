/*
 * Tallies a draw list's fill by texture and by where each quad's first corner samples it, then
 * prints the rows to the console, largest area first. Print walks each batch a triangle at a time,
 * adding area for both halves of a quad but counting the quad, its alpha and its outline only at
 * the first. It relies on six consecutive indices per quad.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Bench;

/// <summary>
/// What a frame asks the rasteriser to fill (--draw-census): per texture, its batches, quads and the pixels its
/// quads cover, blended or not. A software rasteriser's frame costs about what it fills.
/// </summary>
internal static class DrawCensus
{
    private sealed class Row
    {
        public int Quads;
        public double Pixels;
        public bool Opaque = true;
        /// <summary>
        /// Stays null for untextured rows, which print a blank here; otherwise it describes the
        /// row's first quad only.
        /// </summary>
        public string? Outline;
        public readonly int[] Alphas = new int[10];
    }

    public static void Print(string name, DrawList list)
    {
        var rows = new Dictionary<string, Row>();
        var v = list.Vertices;
        var idx = list.Indices;
        foreach (var b in list.Batches)
        {
            string texture = b.Texture == null ? "(colour)" : $"{b.Texture.Name} {b.Texture.Width}x{b.Texture.Height}{(b.Texture.Smooth ? " smooth" : "")}";
            for (int i = b.IndexStart; i < b.IndexStart + b.IndexCount; i += 3)
            {
                // Each sprite of a sheet apart, by where its first corner samples.
                var first = v[idx[i - (i - b.IndexStart) % 6]];
                // Both triangles of a quad share a row because the lookup steps back to the quad's
                // start: with IndexStart 12, i = 15 gives 15 - 3 = 12.
                string key = $"{texture} from ({first.U:F2},{first.V:F2})";
                if (!rows.TryGetValue(key, out var row)) rows[key] = row = new Row();
                if ((i - b.IndexStart) % 6 == 0)
                {
                    row.Quads++;
                    // Alpha 0.25 lands in slot 2; full alpha gives 10 and is clamped into slot 9.
                    row.Alphas[Math.Clamp((int)(first.A * 10), 0, 9)]++;
                    if (b.Texture != null && row.Outline == null)
                    {
                        var third = v[idx[i + 2]];
                        var outline = Keepshot.Desktop.SpriteOutline.Of(b.Texture, first.U, first.V, third.U, third.V);
                        row.Outline = outline == null ? "whole" : $"outline {outline.Share:P0} in {outline.Triangles.Length / 3} triangles";
                    }
                }
                // A single batch without opaque colour turns the whole row to blended.
                row.Opaque &= b.OpaqueColor;
                var p0 = new Vector2(v[idx[i]].X, v[idx[i]].Y);
                var p1 = new Vector2(v[idx[i + 1]].X, v[idx[i + 1]].Y);
                var p2 = new Vector2(v[idx[i + 2]].X, v[idx[i + 2]].Y);
                // Half the cross product of two edges, whatever the winding: a 10 by 20 quad adds
                // 100 twice. Overlapping quads each count, so the total can exceed one screen.
                row.Pixels += Math.Abs((p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y)) / 2;
            }
        }
        double screen = (double)list.Width * list.Height, total = 0;
        Console.WriteLine($"census {name} {list.Width}x{list.Height}: {list.Batches.Count} batches, {list.IndexCount / 6} quads");
        foreach (var (key, row) in rows.OrderByDescending(r => r.Value.Pixels))
        {
            total += row.Pixels;
            Console.WriteLine($"  {row.Pixels / screen,7:F3} screens  {row.Quads,6} quads {(row.Opaque ? "opaque colour" : "blended")}  {key}  {row.Outline}  tint alpha by tenths {string.Join(' ', row.Alphas)}");
        }
        Console.WriteLine($"  {total / screen,7:F3} screens in all");
    }
}
