using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>
/// The demo scene's picture: a title, a row of coloured tiles, a turning square and a marker under
/// every pointer, so a look at the window shows that drawing, timing and input all arrive.
/// </summary>
public sealed class DemoPicture : Component, IDrawListPainter
{
    private static readonly Color Background = new(0.06f, 0.08f, 0.16f);
    private static readonly Color[] TileColors =
    [
        new(0.90f, 0.22f, 0.21f), new(0.98f, 0.66f, 0.15f), new(0.99f, 0.85f, 0.21f),
        new(0.40f, 0.73f, 0.42f), new(0.16f, 0.71f, 0.96f), new(0.58f, 0.46f, 0.80f),
    ];

    /// <summary>Where each pointer was last seen (screen pixels, origin bottom-left) and whether it is held down.</summary>
    private readonly Dictionary<long, (Vector2 Position, bool Down)> _pointers = new();
    private readonly char[] _line = new char[48];

    /// <summary>Degrees per second of the turning square.</summary>
    public float TurnSpeed = 90f;

    public int PointerCount => _pointers.Count;

    protected override void OnUpdate()
    {
        var events = Game.Input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            bool held = _pointers.TryGetValue(e.PointerId, out var seen) && seen.Down;
            switch (e.Phase)
            {
                case PointerPhase.Down: _pointers[e.PointerId] = (e.Position, true); break;
                case PointerPhase.Move: _pointers[e.PointerId] = (e.Position, held); break;
                default:
                    // A mouse stays visible when released (it still hovers); a finger is gone.
                    if (e.Kind == PointerKind.Mouse) _pointers[e.PointerId] = (e.Position, false);
                    else _pointers.Remove(e.PointerId);
                    break;
            }
        }
    }

    public void Paint(DrawList list)
    {
        float w = list.Width, h = list.Height;
        if (w <= 0 || h <= 0) return;
        list.ClearColor = Background;
        float unit = MathF.Max(1f, MathF.Floor(h / 90f));

        const string title = "KEEPSHOT";
        float titleScale = unit * 2.5f;
        float titleTop = h * 0.1f;
        PixelFont.Draw(list, title, (w - PixelFont.Measure(title, titleScale)) / 2, titleTop, titleScale, Color.White);
        const string subtitle = "DESKTOP HOST DEMO";
        float subtitleScale = unit * 0.8f;
        PixelFont.Draw(list, subtitle, (w - PixelFont.Measure(subtitle, subtitleScale)) / 2,
            titleTop + titleScale * PixelFont.GlyphHeight + unit * 4, subtitleScale, new Color(0.7f, 0.75f, 0.85f));

        float tile = w / 12f, gap = tile / 4f;
        float rowWidth = TileColors.Length * tile + (TileColors.Length - 1) * gap;
        float left = (w - rowWidth) / 2, top = h * 0.5f;
        for (int i = 0; i < TileColors.Length; i++)
            list.AddRect(null, new PixelRect(left + i * (tile + gap), top, tile, tile), TileColors[i]);

        DrawTurningSquare(list, new Vector2(w / 2, h * 0.78f), tile * 0.6f, (float)Game.Clock.Time * TurnSpeed);

        int n = Format(_line, "FRAME ", Game.Clock.FrameCount);
        PixelFont.Draw(list, _line.AsSpan(0, n), unit * 4, h - unit * 11, unit, Color.Grey);
        n = Format(_line, "POINTERS ", _pointers.Count);
        PixelFont.Draw(list, _line.AsSpan(0, n), w - unit * 4 - PixelFont.Measure(_line.AsSpan(0, n), unit), h - unit * 11, unit, Color.Grey);

        foreach (var (_, p) in _pointers)
        {
            // Pointers come bottom-left based; the draw list is top-left based.
            float size = unit * (p.Down ? 8 : 4);
            list.AddRect(null, new PixelRect(p.Position.X - size / 2, h - p.Position.Y - size / 2, size, size),
                p.Down ? Color.Yellow : Color.White.WithAlpha(0.7f));
        }
    }

    private static void DrawTurningSquare(DrawList list, Vector2 centre, float half, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var right = new Vector2(MathF.Cos(a), MathF.Sin(a)) * half;
        var down = new Vector2(-right.Y, right.X);
        list.AddQuad(null, centre - right - down, centre + right - down, centre + right + down, centre - right + down, new Color(0.95f, 0.95f, 0.95f));
    }

    /// <summary>Writes "label number" into the buffer without allocating; returns its length.</summary>
    private static int Format(char[] into, string label, long number)
    {
        label.AsSpan().CopyTo(into);
        number.TryFormat(into.AsSpan(label.Length), out int written, provider: System.Globalization.CultureInfo.InvariantCulture);
        return label.Length + written;
    }
}
