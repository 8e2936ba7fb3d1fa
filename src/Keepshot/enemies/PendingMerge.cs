using System.Collections;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The half second between two enemies' inner areas touching and their merge, as a routine's steps: dozens start a
/// frame in a crowd, so each kill area keeps the ones it used (<see cref="EnemyKillScript"/>) instead of making them.
/// The steps are those of a plain routine: wait half a second, then merge, unless the other enemy burst meanwhile
/// (and perhaps came back as a new one).
/// </summary>
internal sealed class PendingMerge : IEnumerator
{
    private EnemyKillScript? _owner;
    private SceneObject? _other;
    private int _incarnation;
    private int _step;

    public bool InUse => _owner != null;

    public object? Current { get; private set; }

    public PendingMerge Begin(EnemyKillScript owner, SceneObject other)
    {
        _owner = owner;
        _other = other;
        _step = 0;
        Current = null;
        return this;
    }

    /// <summary>Its routine was stopped (the enemy went): free for the next touch.</summary>
    public void Release()
    {
        _owner = null;
        _other = null;
        Current = null;
    }

    public bool MoveNext()
    {
        if (_step == 0)
        {
            _incarnation = _other!.Incarnation;
            Current = Wait.Seconds(0.5f);
            _step = 1;
            return true;
        }
        if (_step != 1) return false;
        _step = 2;
        var owner = _owner!;
        var other = _other!;
        bool same = other.Incarnation == _incarnation;
        Release();
        if (same) owner.MergeWith(other);
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
