using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The show of a bomb blast: its sound on the frame after the hit (as a fresh effect's first frame) and,
/// its lifetime later, its end. An effect that came from a <see cref="BlastPool"/> goes back to it to be
/// shown again; one cloned on its own removes itself. The blast's damage is the ball's work, not this.
/// </summary>
public sealed class BlastEffect : Component
{
    /// <summary>Scaled seconds from the sound to the end of the effect.</summary>
    public float lifetime = 0.6f;

    [NotCloned] internal BlastPool? Pool;
    [NotCloned] private List<Animator>? _animators;
    [NotCloned] private AudioSource? _audio;
    [NotCloned] private long _firedFrame;
    [NotCloned] private bool _started;
    [NotCloned] private double _startTime;

    /// <summary>Times this effect has been shown.</summary>
    public int Shows { get; private set; }

    protected override void OnCreated()
    {
        _animators = new List<Animator>();
        SceneObject.GetComponentsInChildren(_animators, includeInactive: true);
        _audio = GetComponent<AudioSource>();
        Arm();
    }

    /// <summary>Shows the effect again from its start: animations from their first state, the sound to come.</summary>
    internal void Replay()
    {
        SceneObject.SetActive(true);
        foreach (var a in _animators!) a.Restart();
        Arm();
    }

    private void Arm()
    {
        _firedFrame = Clock.FrameCount;
        _started = false;
        Shows++;
    }

    protected override void OnUpdate()
    {
        if (!_started)
        {
            // A fresh clone has its first frame on the frame after its hit; a replayed one waits the same.
            if (Clock.FrameCount == _firedFrame) return;
            _started = true;
            _startTime = Clock.Time;
            _audio?.Play();
            return;
        }
        // The same tolerance as a timed wait, so the effect lasts as long as its wait-and-destroy did.
        if (Clock.Time + 1e-6 < _startTime + lifetime) return;
        if (Pool != null && Pool.SceneObject.Exists()) Pool.Return(this);
        else Destroy(SceneObject);
    }
}
