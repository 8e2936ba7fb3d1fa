/*
 * Clones a template and then clones the clone, to show that the second generation follows the same
 * field rules as the first. The component spreads its fields over a base and a derived class, so
 * both levels must be handled. Both clones go through the same checks for remapped references,
 * copied lists and reset fields, and a last change to one clone shows that no list is shared.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Core;

/// <summary>The compiled clone of a component's fields: base-class, private and readonly fields are handled like any other.</summary>
public class ClonePlanTests
{
    private abstract class Base : Component
    {
        /// <summary>
        /// A clone gets the initial -1 back, neither the template's value nor the type's default of
        /// 0.
        /// </summary>
        [NotCloned] private int _slot = -1;
        private readonly List<Recorder> _watched = new();
        public int Slot { get => _slot; set => _slot = value; }
        public List<Recorder> Watched => _watched;
    }

    private sealed class Derived : Base
    {
        public readonly List<Color> colors = new();
        /// <summary>
        /// Being a reference left out of cloning, it is null in a clone despite this initializer;
        /// code using such a field has to allow for that.
        /// </summary>
        [NotCloned] public readonly List<int> scratch = new() { 1 };
        private SceneObject? _label;
        public SceneObject? Label { get => _label; set => _label = value; }
    }

    [Fact]
    public void Clones_of_clones_remap_copy_and_reset_every_kind_of_field()
    {
        var host = new HeadlessHost();
        host.Load(_ => { });
        var template = new SceneObject("t");
        var label = template.CreateChild("label");
        var recorder = label.AddComponent<Recorder>();
        var d = template.AddComponent<Derived>();
        // Differs from the initial -1, so a value copied by mistake would show.
        d.Slot = 7;
        d.Watched.Add(recorder);
        d.colors.Add(Color.Red);
        d.Label = label;

        var first = host.Game.Instantiate(template, default);
        var second = host.Game.Instantiate(first, default);
        // The second clone was made from the first, so its references must lead to its own label
        // and not to the first clone's or the template's.
        foreach (var clone in new[] { first, second })
        {
            var c = clone.GetComponent<Derived>()!;
            var cloneLabel = clone.FindChild("label")!;
            Assert.Equal(-1, c.Slot);
            Assert.Null(c.scratch);
            Assert.Same(cloneLabel, c.Label);
            Assert.Same(cloneLabel.GetComponent<Recorder>(), Assert.Single(c.Watched));
            Assert.Equal(new[] { Color.Red }, c.colors);
            Assert.NotSame(d.colors, c.colors);
        }
        // The added colour must stay in the first clone; the template and the second clone keep
        // their single entry.
        first.GetComponent<Derived>()!.colors.Add(Color.Green);
        Assert.Single(d.colors);
        Assert.Single(second.GetComponent<Derived>()!.colors);
        Assert.Empty(host.Log.Errors);
    }
}
