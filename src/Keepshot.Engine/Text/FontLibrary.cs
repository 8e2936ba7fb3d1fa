using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// The game's fonts (regular and bold, loaded from the assets folder on first use) and the glyph
/// atlas they share. A font that cannot be loaded is reported once; text that needs it is skipped.
/// </summary>
public sealed class FontLibrary
{
    public const string RegularFile = "fonts/DejaVuSans.ttf";
    public const string BoldFile = "fonts/DejaVuSans-Bold.ttf";

    private readonly string _assetsFolder;
    private readonly ILog _log;
    private Font? _regular, _bold;
    private bool _regularTried, _boldTried;
    private TextLayout? _measureLayout;

    public FontLibrary(string assetsFolder, ILog log)
    {
        _assetsFolder = assetsFolder;
        _log = log;
        Atlas = new GlyphAtlas(log: log);
    }

    public GlyphAtlas Atlas { get; }

    /// <summary>The regular font; null (reported once) when it cannot be loaded.</summary>
    public Font? Regular
    {
        get
        {
            if (!_regularTried)
            {
                _regularTried = true;
                _regular = Load(RegularFile);
            }
            return _regular;
        }
    }

    /// <summary>The bold font; falls back to the regular one when it cannot be loaded.</summary>
    public Font? Bold
    {
        get
        {
            if (!_boldTried)
            {
                _boldTried = true;
                _bold = Load(BoldFile);
            }
            return _bold ?? Regular;
        }
    }

    /// <summary>Uses the given fonts instead of the files (for example fonts loaded from bytes).</summary>
    public void SetFonts(Font regular, Font? bold = null)
    {
        _regular = regular;
        _bold = bold;
        _regularTried = _boldTried = true;
    }

    /// <summary>Loads both fonts now rather than on the first frame with text.</summary>
    public void Preload()
    {
        _ = Regular;
        _ = Bold;
    }

    /// <summary>Width of the widest line and height of all lines, in the units of fontSize (the line height).</summary>
    public Vector2 Measure(string text, float fontSize, bool bold = false, bool richText = true)
    {
        var regular = Regular;
        if (regular == null || string.IsNullOrEmpty(text)) return Vector2.Zero;
        _measureLayout ??= new TextLayout();
        _measureLayout.Update(text, bold, richText, regular, Bold);
        return _measureLayout.Size * fontSize;
    }

    private Font? Load(string relative)
    {
        var path = Path.Combine(_assetsFolder, relative);
        try
        {
            return Font.FromFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            _log.Error($"Font '{path}' could not be loaded ({e.Message}); text that uses it is not drawn.");
            return null;
        }
    }
}
