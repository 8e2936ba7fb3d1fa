using System.Collections;
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// A developer's aid for looking at rewards: some twenty seconds into a match, bonus objects of the kinds
/// in <see cref="granted"/> appear and are shot down at once, granting their rewards
/// through the same path a hit would.
/// </summary>
public sealed class GrantedRewards : Component
{
    /// <summary>Scaled seconds after the match's start when the rewards are granted: once the first bonus object has come in.</summary>
    public float delay = 21f;

    /// <summary>The kinds to grant, in order.</summary>
    public List<SpecialKind> granted = new();

    protected override void OnFirstFrame()
    {
        if (granted.Count > 0) StartRoutine(GrantLater());
    }

    private IEnumerator GrantLater()
    {
        yield return Wait.Seconds(delay);
        float x = -4f;
        foreach (var kind in granted)
        {
            var path = SpecialPaths.Of(kind);
            if (!Game.Templates.Contains(path)) continue;
            var special = Instantiate(Game.Templates.Load(path), new Vector3(x, 4.5f, 0));
            x += 2f;
            var bonus = special.GetComponent<BonusObjectHealth>()!;
            bonus.DecreaseHealth(Math.Max(1, bonus.health));
        }
    }
}
