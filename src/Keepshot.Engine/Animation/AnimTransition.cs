namespace Keepshot.Engine;

/// <summary>
/// A move between states: from a state (or from any state when From is null) to another, when every
/// flag condition holds and, with AfterFinish, once the source state has played to its end.
/// </summary>
public sealed class AnimTransition(string? from, string to)
{
    public string? From { get; } = from;
    public string To { get; } = to;
    public List<(string Flag, bool Value)> Conditions { get; } = new();
    public bool AfterFinish { get; init; }

    /// <summary>A transition from any state may re-enter its own target state.</summary>
    public bool CanEnterSelf { get; init; }

    public AnimTransition When(string flag, bool value)
    {
        Conditions.Add((flag, value));
        return this;
    }
}
