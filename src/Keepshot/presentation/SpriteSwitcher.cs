using Keepshot.Engine;

namespace Keepshot;

/// <summary>A frame-by-frame sprite animation: the next frame every <see cref="Interval"/> scaled seconds, wrapping at the end.</summary>
public sealed class SpriteSwitcher : Component
{
    public float Interval = 0.25f;
    public int Index;
    public float Timer;
    public List<Sprite?> SpriteFrames = new();
    [NotCloned] public SpriteRenderer? spriteRenderer;

    protected override void OnCreated() => spriteRenderer = GetComponent<SpriteRenderer>();

    protected override void OnUpdate()
    {
        Timer -= DeltaTime;
        if (Timer > 0f) return;
        // The overshoot is dropped: each frame shows at least a whole interval.
        Timer = Interval;
        int count = SpriteFrames.Count;
        if (count == 0) return;
        Index = ((Index + 1) % count + count) % count;
        if (spriteRenderer != null) spriteRenderer.Sprite = SpriteFrames[Index];
    }
}
