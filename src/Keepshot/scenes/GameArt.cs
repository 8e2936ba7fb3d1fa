using Keepshot.Art;

namespace Keepshot;

/// <summary>The pictures and sounds of the game, made once per run on first use.</summary>
public static class GameArt
{
    private static ArtLibrary? _library;
    private static SoundLibrary? _sounds;
    private static MusicLibrary? _music;

    public static ArtLibrary Library => _library ??= new ArtLibrary();
    public static SoundLibrary Sounds => _sounds ??= new SoundLibrary();
    public static MusicLibrary Music => _music ??= new MusicLibrary();
}
