using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// A component that draws its own quads in the world (particle bursts, for example), sorted with
/// sprites by its sorting order. The pipeline asks for its bounds first, so off-screen ones cost nothing.
/// </summary>
public abstract class WorldDrawable : Component, IRenderRegistered
{
    [NotCloned] private int _renderSlot = -1;
    [NotCloned] private int _sequence;

    public int SortingOrder;

    int IRenderRegistered.RenderSlot { get => _renderSlot; set => _renderSlot = value; }
    int IRenderRegistered.Sequence { get => _sequence; set => _sequence = value; }

    /// <summary>The one texture all of its quads use (null: plain colour).</summary>
    public abstract Texture? DrawTexture { get; }

    /// <summary>World box around what it draws now; false when there is nothing to draw.</summary>
    public abstract bool GetWorldBounds(out Vector2 min, out Vector2 max);

    internal abstract void Draw(DrawList list, in CameraView view);

    protected override void OnEnabled() => Game.Renderer.Register(this);
    protected override void OnDisabled() => Game.Renderer.Unregister(this);
}
