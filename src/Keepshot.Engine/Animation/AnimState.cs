namespace Keepshot.Engine;

/// <summary>A state of an animation controller: tracks played over a duration, and behaviours called when the state is entered.</summary>
public sealed class AnimState(string name)
{
    public string Name { get; } = name;
    public List<AnimTrack> Tracks { get; } = new();
    public List<IStateEnterBehaviour> OnEnter { get; } = new();

    /// <summary>Loop the tracks instead of holding the last pose.</summary>
    public bool Loop { get; init; }

    public float Duration
    {
        get
        {
            float d = 0;
            foreach (var t in Tracks) d = Math.Max(d, t.EndTime);
            return d;
        }
    }

    public AnimState With(AnimTrack track)
    {
        Tracks.Add(track);
        return this;
    }

    public AnimState WhenEntered(IStateEnterBehaviour behaviour)
    {
        OnEnter.Add(behaviour);
        return this;
    }
}

/// <summary>Called by an animator when the state it is attached to is entered.</summary>
public interface IStateEnterBehaviour
{
    void OnStateEnter(Animator animator);
}
