using System.Collections;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// A bonus cannon's firing, one shot per wait for as long as it fires. Each reward starts one (a cannon rewarded
/// again while out fires in as many as it was given); one that has stopped is kept by its cannon for the next reward.
/// </summary>
internal sealed class BonusCannonShotLoop(BonusCannonShootingScript cannon) : IEnumerator
{
    private bool _waiting;

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        if (_waiting && !cannon.isPaused) cannon.ShootBall();
        if (!cannon.isFiring)
        {
            _waiting = false;
            Current = null;
            cannon.PutAway(this);
            return false;
        }
        Current = Wait.Seconds(cannon.firingSpeed);
        _waiting = true;
        return true;
    }

    public void Reset() => throw new NotSupportedException();
}
