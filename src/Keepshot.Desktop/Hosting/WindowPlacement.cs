namespace Keepshot.Desktop;

/// <summary>Where the window opens and how large, in window units of the desktop's coordinate space.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const int MinWidth = 320;
    public const int MinHeight = 240;

    /// <summary>Room kept for the window's frame and title bar when the size is chosen from the usable area.</summary>
    public const int FrameAllowanceX = 16;
    public const int FrameAllowanceY = 48;

    public bool FitsIn(WindowPlacement area) =>
        Width >= MinWidth && Height >= MinHeight &&
        X >= area.X && Y >= area.Y &&
        (long)X + Width <= (long)area.X + area.Width && (long)Y + Height <= (long)area.Y + area.Height;

    /// <summary>
    /// The last place if it still fits wholly on one display's usable area; otherwise the largest 16:9 window
    /// that fits the first display's usable area (with room for the frame), centred on it.
    /// </summary>
    public static WindowPlacement Choose(WindowPlacement? last, IReadOnlyList<WindowPlacement> usableAreas)
    {
        if (last is { } l)
            foreach (var area in usableAreas)
                if (l.FitsIn(area)) return l;
        if (usableAreas.Count == 0) return new WindowPlacement(0, 0, HostOptions.DefaultWidth, HostOptions.DefaultHeight);
        return Largest16By9(usableAreas[0]);
    }

    public static WindowPlacement Largest16By9(WindowPlacement area)
    {
        int roomW = Math.Max(MinWidth, area.Width - FrameAllowanceX);
        int roomH = Math.Max(MinHeight, area.Height - FrameAllowanceY);
        int w = roomW, h = (int)(roomW * 9L / 16);
        if (h > roomH)
        {
            h = roomH;
            w = (int)(roomH * 16L / 9);
        }
        w = Math.Max(MinWidth, w);
        h = Math.Max(MinHeight, h);
        // Centred, but with the title bar's room above the drawing area rather than split around it.
        int spareH = Math.Max(0, area.Height - h);
        int top = Math.Max(spareH / 2, Math.Min(spareH, FrameAllowanceY - 8));
        return new WindowPlacement(area.X + Math.Max(0, area.Width - w) / 2, area.Y + top, w, h);
    }
}
