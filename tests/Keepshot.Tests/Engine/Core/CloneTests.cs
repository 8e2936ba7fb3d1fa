/*
 * Covers what cloning a template promises: references inside it are remapped, those outside are
 * kept, and fields marked NotCloned start afresh. Templates are built outside any scene and turned
 * into live objects by Instantiate, so the tests compare the clone with a template that must stay
 * untouched. Further tests cover templates loaded by path, which are built once and shared, and
 * the drawing of a cloned sprite.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Core;

public class CloneTests
{
    /// <summary>
    /// Holds the same child through a plain field, an array and a queue, and its recorder through a
    /// field and a list, so that remapping is tested for each way of keeping a reference.
    /// </summary>
    private sealed class Links : Component
    {
        public SceneObject? child;
        public Recorder? childRecorder;
        public SceneObject? outside;
        public SceneObject[] many = Array.Empty<SceneObject>();
        public List<Recorder> recorders = new();
        public Queue<SceneObject> queue = new();
        public int number;
        public ActionList onPoke = new();
        public int poked;

        public void Poke() => poked++;
    }

    [Fact]
    public void A_clone_remaps_references_inside_the_template_and_keeps_those_outside()
    {
        var host = new HeadlessHost();
        SceneObject outside = null!;
        host.Load(s => outside = s.CreateObject("outside"));

        var template = new SceneObject("enemy");
        var child = template.CreateChild("label");
        var rec = child.AddComponent<Recorder>();
        var links = template.AddComponent<Links>();
        links.child = child;
        links.childRecorder = rec;
        links.outside = outside;
        // One element inside the template and one outside, so a single array has to be partly
        // remapped and partly kept.
        links.many = new[] { child, outside };
        links.recorders.Add(rec);
        links.queue.Enqueue(child);
        links.number = 5;
        // The action takes its target as an argument and does not capture links. That lets the
        // clone's list call it on the clone's own component, as the counts of 1 and 0 below show.
        links.onPoke.Add(links, l => l.Poke());

        var clone = host.Game.Instantiate(template, new System.Numerics.Vector3(3, 4, 0));
        var c = clone.GetComponent<Links>()!;
        var cloneChild = clone.FindChild("label")!;
        Assert.NotSame(child, cloneChild);
        Assert.Same(cloneChild, c.child);
        Assert.Same(cloneChild.GetComponent<Recorder>(), c.childRecorder);
        Assert.Same(outside, c.outside);
        Assert.Equal(new[] { cloneChild, outside }, c.many);
        Assert.NotSame(links.many, c.many);
        Assert.Same(c.childRecorder, c.recorders.Single());
        Assert.Same(cloneChild, c.queue.Single());
        Assert.Equal(5, c.number);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), clone.Position);

        c.onPoke.Invoke();
        Assert.Equal(1, c.poked);
        Assert.Equal(0, links.poked);
        // Instantiating must not pull the template itself into the scene.
        Assert.Null(template.Scene);
    }

    [Fact]
    public void Changing_a_template_changes_later_clones_only()
    {
        var host = new HeadlessHost();
        host.Load(_ => { });
        var template = new SceneObject("t");
        var links = template.AddComponent<Links>();
        links.number = 1;
        var first = host.Game.Instantiate(template, default);
        // The first clone already exists, so it must keep 1 and the untagged state, while the
        // second takes over 2 and the new tag.
        links.number = 2;
        template.Tag = "Enemy";
        var second = host.Game.Instantiate(template, default);
        Assert.Equal(1, first.GetComponent<Links>()!.number);
        Assert.Equal(2, second.GetComponent<Links>()!.number);
        Assert.Equal("Enemy", second.Tag);
        Assert.Equal(SceneObject.Untagged, first.Tag);
    }

    [Fact]
    public void Templates_load_by_resource_path_once()
    {
        var host = new HeadlessHost();
        int builds = 0;
        // The builder runs on the first Load and not again: both loads return the same object and
        // builds stays at 1. Callers therefore share one template, and a change to it reaches all
        // later clones.
        host.Game.Templates.Register("Effects/DeathExplosion", () =>
        {
            builds++;
            return new SceneObject("DeathExplosion");
        });
        var a = host.Game.Templates.Load("Effects/DeathExplosion");
        var b = host.Game.Templates.Load("Effects/DeathExplosion");
        Assert.Same(a, b);
        Assert.Equal(1, builds);
        Assert.Throws<KeyNotFoundException>(() => host.Game.Templates.Load("Effects/Nothing"));
    }
}

/// <summary>
/// Looks at the fields a clone leaves out, and at whether a cloned renderer gets drawn.
/// </summary>
public class CloneInitialValueTests
{
    private sealed class Slotted : Component
    {
        [NotCloned] public int slot = -1;
        /// <summary>
        /// Comes out null in a clone although the initializer makes a list, whereas the value field
        /// above returns to its initial -1.
        /// </summary>
        [NotCloned] public List<int>? cache = new();
        public int copied = 3;
    }

    [Fact]
    public void Fields_a_clone_does_not_copy_start_at_their_initial_values()
    {
        var host = new HeadlessHost();
        host.Load(_ => { });
        var template = new SceneObject("t");
        var c = template.AddComponent<Slotted>();
        // Both fields are moved off their initial values, so the clone shows which was copied, 9,
        // and which was reset, -1.
        c.slot = 7;
        c.copied = 9;
        var clone = host.Game.Instantiate(template, default).GetComponent<Slotted>()!;
        Assert.Equal(-1, clone.slot);
        Assert.Null(clone.cache);
        Assert.Equal(9, clone.copied);
    }

    [Fact]
    public void A_cloned_sprite_is_drawn()
    {
        var host = new HeadlessHost();
        host.Load(s =>
        {
            s.CreateObject("cam").AddComponent<Camera>();
        });
        var template = new SceneObject("t");
        template.AddComponent<SpriteRenderer>().Sprite = new Sprite("s", new Texture("white", 4, 4));
        host.Game.Instantiate(template, default);
        host.StepAndRender();
        // The template carries the same sprite but is in no scene, so exactly one drawn item means
        // that the clone, and only the clone, was drawn.
        Assert.Equal(1, host.Game.Renderer.LastItemCount);
    }
}
