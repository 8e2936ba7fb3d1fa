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

    // Idle: nothing to draw until told otherwise, so the pipeline need not ask for bounds every frame.
    [NotCloned] private bool _idle;

    public int SortingOrder;

    int IRenderRegistered.RenderSlot { get => _renderSlot; set => _renderSlot = value; }
    int IRenderRegistered.Sequence { get => _sequence; set => _sequence = value; }

    /// <summary>The one texture all of its quads use (null: plain colour).</summary>
    public abstract Texture? DrawTexture { get; }

    /// <summary>World box around what it draws now; false when there is nothing to draw.</summary>
    public abstract bool GetWorldBounds(out Vector2 min, out Vector2 max);

    internal abstract void Draw(DrawList list, in CameraView view);

    /// <summary>
    /// Takes this out of the frame's drawing while it has nothing to draw (a burst whose particles are gone) and
    /// back in when it has again: a scene full of spent bursts then costs the draw list nothing.
    /// </summary>
    protected void SetIdle(bool idle)
    {
        if (idle == _idle) return;
        _idle = idle;
        if (!IsActiveAndEnabled || SceneObject.Game == null) return;
        if (idle) Game.Renderer.Unregister(this);
        else Game.Renderer.Register(this);
    }

    // A new copy is not idle until its first frame says so.
    internal override void ResetForReuse(Component template) => _idle = false;

    protected override void OnEnabled()
    {
        if (!_idle) Game.Renderer.Register(this);
    }
    protected override void OnDisabled() => Game.Renderer.Unregister(this);
}
