using System.Collections;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The half second between two enemies' inner areas touching and their merge, as a routine's steps: dozens start a
/// frame in a crowd, so the match keeps the ones used (<see cref="EnemyCombinationManager.FreeMerge"/>) instead of
/// making them. The steps are those of a plain routine: wait half a second, then merge, unless the other enemy burst
/// meanwhile (and perhaps came back as a new one).
/// </summary>
internal sealed class PendingMerge : IEnumerator
{
    private EnemyKillScript? _owner;
    private SceneObject? _ownerEnemy;
    private int _ownerIncarnation;
    private SceneObject? _other;
    private int _incarnation;
    private int _step;

    /// <summary>
    /// No routine runs these steps: they ended, or the owner's enemy went (its routines were stopped as it left the
    /// scene, before it is marked destroyed, and a copy brought back is a later incarnation).
    /// </summary>
    public bool IsFree => _owner == null || _ownerEnemy!.IsDestroyed || _ownerEnemy.Incarnation != _ownerIncarnation;

    public object? Current { get; private set; }

    public PendingMerge Begin(EnemyKillScript owner, SceneObject ownerEnemy, SceneObject other)
    {
        _owner = owner;
        _ownerEnemy = ownerEnemy;
        _ownerIncarnation = ownerEnemy.Incarnation;
        _other = other;
        _step = 0;
        Current = null;
        return this;
    }

    /// <summary>Its steps are over: free for the next touch.</summary>
    public void Release()
    {
        _owner = null;
        _ownerEnemy = null;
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
