/*
 * Fills a template with one field of each less common shape, clones it once and checks what each
 * field became. References to objects under the template must lead to the clone's own copies,
 * references to others stay as they are, and containers must be new ones with the same contents.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Core;

/// <summary>Field shapes the game does not use yet but a component may: they clone as the engine's rules say, through the generated code.</summary>
public class CloneShapesTests
{
    internal sealed class Shapes : Component
    {
        public SceneObject? Target { get; set; }
        /// <summary>
        /// The attribute has to go on the field behind the property, which the "field:" target
        /// does. The clone then starts at 3 again and not at the template's 9.
        /// </summary>
        [field: NotCloned] public int Counter { get; set; } = 3;
        public Queue<Recorder> Waiting = new();
        public HashSet<int> Seen = new();
        public Recorder[] Slots = new Recorder[2];
        public Dictionary<string, int> Scores = new();
    }

    /// <summary>
    /// The constructor parameter lives on in the object because Target reads it, and a clone must
    /// remap it although no member can set it. Without a parameterless constructor the component
    /// has to be added as a ready-made instance.
    /// </summary>
    internal sealed class Captured(SceneObject target) : Component
    {
        public SceneObject Target => target;
    }

    [Fact]
    public void Auto_properties_queues_sets_arrays_and_dictionaries_are_remapped_or_copied()
    {
        var host = new HeadlessHost();
        host.Load(_ => { });
        var template = new SceneObject("t");
        var child = template.CreateChild("child");
        var recorder = child.AddComponent<Recorder>();
        // It hangs under another root, so the clone's queue must hold this very recorder next to
        // the remapped one, in the same order.
        var outside = new SceneObject("outside").AddComponent<Recorder>();
        var s = template.AddComponent<Shapes>();
        s.Target = child;
        s.Counter = 9;
        s.Waiting.Enqueue(recorder);
        s.Waiting.Enqueue(outside);
        s.Seen.Add(4);
        s.Slots[0] = recorder;
        s.Scores["a"] = 1;
        template.AddComponent(new Captured(child));

        var clone = host.Game.Instantiate(template, default);
        var c = clone.GetComponent<Shapes>()!;
        var cloneChild = clone.FindChild("child")!;
        Assert.Same(cloneChild, c.Target);
        Assert.Equal(3, c.Counter);
        Assert.Equal(new[] { cloneChild.GetComponent<Recorder>(), outside }, c.Waiting);
        Assert.NotSame(s.Waiting, c.Waiting);
        Assert.Equal(new[] { 4 }, c.Seen);
        Assert.NotSame(s.Seen, c.Seen);
        Assert.Same(cloneChild.GetComponent<Recorder>(), c.Slots[0]);
        // The unused slot must stay null in the clone, so remapping has to cope with empty
        // elements.
        Assert.Null(c.Slots[1]);
        Assert.Equal(1, c.Scores["a"]);
        Assert.NotSame(s.Scores, c.Scores);
        Assert.Same(cloneChild, clone.GetComponent<Captured>()!.Target);
        Assert.Empty(host.Log.Errors);
    }
}
