using Keepshot.Engine;
using Xunit;

namespace Keepshot.Tests.Engine.Core;

public class CachedLookupTests
{
    /// <summary>The remembered lookup answers as GetComponent does, whichever types are asked in turn and whatever is added between.</summary>
    [Fact]
    public void AnswersAsGetComponentDoes()
    {
        var o = new SceneObject("o");
        Assert.Null(o.GetComponentCached<AudioSource>());
        var first = o.AddComponent<AudioSource>();
        Assert.Same(first, o.GetComponentCached<AudioSource>());
        o.AddComponent<AudioSource>();
        Assert.Same(first, o.GetComponentCached<AudioSource>());
        Assert.Null(o.GetComponentCached<Animator>());
        var animator = o.AddComponent<Animator>();
        Assert.Same(animator, o.GetComponentCached<Animator>());
        Assert.Same(first, o.GetComponentCached<AudioSource>());
        Assert.Same(o.GetComponent<Animator>(), o.GetComponentCached<Animator>());
    }

    /// <summary>An object tells whether any of its components handles enters, including components added later.</summary>
    [Fact]
    public void KnowsWhetherAnyComponentHandlesEnters()
    {
        var o = new SceneObject("o");
        o.AddComponent<AudioSource>();
        Assert.False(o.HandlesCollisions);
        Assert.False(o.HandlesTriggers);
        o.AddComponent<Enters>();
        Assert.True(o.HandlesCollisions);
        Assert.True(o.HandlesTriggers);
    }

    private sealed class Enters : Component
    {
        protected override void OnCollisionEnter(Collision2D collision) { }
        protected override void OnTriggerEnter(Collider2D other) { }
    }
}
