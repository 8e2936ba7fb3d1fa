using Keepshot.Engine;

namespace Keepshot;

/// <summary>The sound switch: its stored setting mutes the master volume or gives it its set level, and sets the switch picture.</summary>
public sealed class SoundOnOff : Component
{
    public InterfaceImage? targetRenderer;
    public Sprite? soundOnSprite;
    public Sprite? soundOffSprite;

    protected override void OnFirstFrame()
    {
        if (!Prefs.HasKey(PrefKeys.SoundOn))
        {
            Prefs.SetInt(PrefKeys.SoundOn, 1);
            ApplySound(true);
            return;
        }
        // A value other than 0 or 1 was not written by the game: leave the sound as it is.
        int stored = Prefs.GetInt(PrefKeys.SoundOn, 0);
        if (stored == 1) ApplySound(true);
        else if (stored == 0) ApplySound(false);
    }

    public void SwitchSound()
    {
        int stored = Prefs.GetInt(PrefKeys.SoundOn, 0);
        if (stored == 1)
        {
            Prefs.SetInt(PrefKeys.SoundOn, 0);
            ApplySound(false);
        }
        else if (stored == 0)
        {
            Prefs.SetInt(PrefKeys.SoundOn, 1);
            ApplySound(true);
        }
    }

    private void ApplySound(bool on)
    {
        if (targetRenderer != null) targetRenderer.Sprite = on ? soundOnSprite : soundOffSprite;
        // On: the master volume of the settings (full by default); off: silence.
        Game.Audio.MasterVolume = on ? GameSettings.MasterVolume(Game) / (float)GameSettings.MaxVolume : 0f;
    }
}
