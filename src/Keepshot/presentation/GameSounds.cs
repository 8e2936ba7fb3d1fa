using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The sound effects that game components play for events of their own (a shot, a merge, coins, the
/// continue countdown, the end of a match), given by the scene. Each clip starts at most
/// <see cref="MaxStartsPerFrame"/> times a frame, so six cannons firing together stay one crisp volley.
/// </summary>
public sealed class GameSounds : Component
{
    public const int MaxStartsPerFrame = 2;

    public AudioClip? cannonShot;
    public float cannonShotVolume = 0.22f;
    public AudioClip? merge;
    public AudioClip? coin;
    public AudioClip? countdownTick;
    public AudioClip? gameOver;
    public AudioClip? newBest;

    [NotCloned] private readonly List<(AudioClip Clip, int Starts)> _thisFrame = new();
    [NotCloned] private long _frame = -1;
    [NotCloned] private int _shots;

    /// <summary>The scene's sounds, or null where the scene has none (then nothing sounds).</summary>
    public static GameSounds? In(Scene? scene) => scene?.FindFirst<GameSounds>();

    /// <summary>A shot; its pitch steps through a few close values so a stream of shots does not drone.</summary>
    public void Shot()
    {
        _shots++;
        Play(cannonShot, cannonShotVolume, 0.94f + 0.04f * (_shots % 4));
    }

    public void Play(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        long frame = Game.Clock.FrameCount;
        if (frame != _frame)
        {
            _frame = frame;
            _thisFrame.Clear();
        }
        int index = -1;
        for (int i = 0; i < _thisFrame.Count; i++)
            if (ReferenceEquals(_thisFrame[i].Clip, clip)) index = i;
        int starts = index >= 0 ? _thisFrame[index].Starts : 0;
        if (starts >= MaxStartsPerFrame) return;
        if (index >= 0) _thisFrame[index] = (clip, starts + 1);
        else _thisFrame.Add((clip, 1));
        Game.Audio.Play(clip, pitch, volume);
    }
}
