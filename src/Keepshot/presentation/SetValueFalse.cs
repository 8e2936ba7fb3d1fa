using Keepshot.Engine;

namespace Keepshot;

/// <summary>Attached to an animation state: clears a flag when the state is entered ("isDamaged" after a hit).</summary>
public sealed class SetValueFalse(string parameterName) : IStateEnterBehaviour
{
    public string parameterName { get; } = parameterName;

    public void OnStateEnter(Animator animator) => animator.SetBool(parameterName, false);
}
