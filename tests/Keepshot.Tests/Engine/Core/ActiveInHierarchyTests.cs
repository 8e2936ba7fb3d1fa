/*
 * Shuffles a random forest of 30 objects through 400 switches and moves, and after each one
 * compares the stored ActiveInHierarchy with a fresh walk up the parents. Two seeds run on objects
 * created in a scene and two on objects made outside one. The seed fixes the sequence, so a
 * failing operation number can be reached again.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Core;

/// <summary>The kept ActiveInHierarchy always equals the walk up the parents, whatever is switched or moved.</summary>
public class ActiveInHierarchyTests
{
    /// <summary>
    /// Works the answer out from ActiveSelf alone and never reads the stored value, so it can serve
    /// as the reference.
    /// </summary>
    private static bool Walked(SceneObject o) => o.ActiveSelf && (o.Transform.Parent == null || Walked(o.Transform.Parent.SceneObject));

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void Switching_and_reparenting_keep_it_equal_to_the_walk(int seed, bool inScene)
    {
        var rng = new Random(seed);
        var host = new HeadlessHost();
        var objects = new List<SceneObject>();
        host.Load(scene =>
        {
            for (int i = 0; i < 30; i++)
            {
                // The first object has nothing to hang under and becomes a root; later ones get an
                // earlier object as parent about two times in three. The new object joins the list
                // only afterwards, so it cannot pick itself.
                var parent = i > 0 && rng.Next(3) > 0 ? objects[rng.Next(objects.Count)] : null;
                SceneObject o;
                if (inScene) o = scene.CreateObject("o" + i, parent);
                else
                {
                    o = new SceneObject("o" + i);
                    if (parent != null) o.Transform.SetParent(parent.Transform, keepWorld: false);
                }
                objects.Add(o);
            }
        });
        int offByAParent = 0;
        for (int op = 0; op < 400; op++)
        {
            var o = objects[rng.Next(objects.Count)];
            switch (rng.Next(3))
            {
                case 0:
                    o.SetActive(!o.ActiveSelf);
                    break;
                case 1:
                    // The target can be the object itself or one of its descendants, which
                    // SetParent answers with an exception. The object then stays where it was and
                    // the comparison below still runs.
                    var target = objects[rng.Next(objects.Count)];
                    // A move under its own subtree is refused before anything changes.
                    try { o.Transform.SetParent(target.Transform, keepWorld: rng.Next(2) == 0); }
                    catch (InvalidOperationException) { }
                    break;
                default:
                    o.Transform.SetParent(null);
                    break;
            }
            // One switch or move can change a whole subtree, so all objects are compared and not
            // just the one touched.
            foreach (var x in objects) Assert.True(Walked(x) == x.ActiveInHierarchy, $"op {op}: {x.Name}");
            offByAParent += objects.Count(x => x.ActiveSelf && !x.ActiveInHierarchy);
        }
        // Objects that are on themselves but off through a parent are the case worth testing. Of
        // the 12000 looks taken, over 100 must have found one, or the run proved little.
        Assert.True(offByAParent > 100, $"{offByAParent}");
    }
}
