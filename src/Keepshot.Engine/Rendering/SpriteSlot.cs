using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// What the frame's walk needs of one shown sprite, kept in one array so it reads contiguous memory: its window
/// corners and box as last worked out, with what they were worked out from (the transforms up the chain and their
/// versions, the sprite, the size, the view), so an unchanged sprite is not worked out again.
/// </summary>
internal struct SpriteSlot
{
    public SpriteRenderer Renderer;
    public Transform Transform;

    /// <summary>The parent and grandparent the corners were worked out under (null above the root).</summary>
    public Transform? Parent, Grandparent;
    public int Version, ParentVersion, GrandparentVersion;
    public int Sequence;

    /// <summary>The view the corners are for; 0 when they are not kept (changed, hidden, or a chain too deep to check).</summary>
    public int ViewStamp;
    public Sprite? Sprite;
    public Texture? Texture;
    public Vector2? Size;
    public bool InView;

    /// <summary>The sprite's texture rectangle before any flip.</summary>
    public float U0, V0, U1, V1;

    /// <summary>Window corners and the box around them; only meaningful while <see cref="InView"/>.</summary>
    public Vector2 TopLeft, TopRight, BottomRight, BottomLeft, Min, Max;

    /// <summary>True when no transform up the kept chain moved, turned, scaled or changed parent since the corners were worked out.</summary>
    public readonly bool ChainUnchanged()
    {
        var t = Transform;
        if (t.Version != Version) return false;
        var p = t.Parent;
        if (!ReferenceEquals(p, Parent)) return false;
        if (p == null) return true;
        if (p.Version != ParentVersion) return false;
        var g = p.Parent;
        if (!ReferenceEquals(g, Grandparent)) return false;
        return g == null || g.Version == GrandparentVersion;
    }

    /// <summary>Notes the chain as it is now; false when it is deeper than what is kept (such sprites are worked out every frame).</summary>
    public bool KeepChain()
    {
        var t = Transform;
        Version = t.Version;
        var p = Parent = t.Parent;
        ParentVersion = p?.Version ?? 0;
        var g = Grandparent = p?.Parent;
        GrandparentVersion = g?.Version ?? 0;
        return g?.Parent == null;
    }
}
