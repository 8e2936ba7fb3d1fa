namespace Keepshot.Tests.Art;

/// <summary>Writes the program's icon files: a Windows .ico and a macOS .icns, each holding PNG pictures.</summary>
internal static class IconFileWriter
{
    /// <summary>An .ico of PNG entries (Windows Vista and later read PNG entries of any size).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // icon
        w.Write((ushort)pictures.Count);
        int offset = 6 + 16 * pictures.Count;
        foreach (var (size, png) in pictures)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in pictures) w.Write(png);
        return s.ToArray();
    }

    /// <summary>An .icns of PNG entries ("ic07" 128, "ic08" 256, "icp4" 16, "icp5" 32, "icp6" 64), big-endian lengths.</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        var entries = new List<(string Type, byte[] Png)>();
        foreach (var (size, png) in pictures)
        {
            string? type = size switch { 16 => "icp4", 32 => "icp5", 64 => "icp6", 128 => "ic07", 256 => "ic08", _ => null };
            if (type != null) entries.Add((type, png));
        }
        int total = 8 + entries.Sum(e => 8 + e.Png.Length);
        using var s = new MemoryStream();
        s.Write("icns"u8);
        WriteBigEndian(s, total);
        foreach (var (type, png) in entries)
        {
            s.Write(System.Text.Encoding.ASCII.GetBytes(type));
            WriteBigEndian(s, 8 + png.Length);
            s.Write(png);
        }
        return s.ToArray();
    }

    private static void WriteBigEndian(Stream s, int v)
    {
        s.WriteByte((byte)(v >> 24));
        s.WriteByte((byte)(v >> 16));
        s.WriteByte((byte)(v >> 8));
        s.WriteByte((byte)v);
    }
}
