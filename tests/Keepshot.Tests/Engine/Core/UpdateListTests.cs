using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Core;

/// <summary>Destroyed components leave the update list only now and then; until they do they must never be updated, and
/// the live ones keep their order, a failing update included.</summary>
public class UpdateListTests
{
    [Fact]
    public void Destroyed_updaters_are_passed_over_and_the_rest_update_in_their_order()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var objects = new List<SceneObject>();
        host.Load(s =>
        {
            for (int i = 0; i < 40; i++)
            {
                var o = s.CreateObject("o" + i);
                var r = o.AddComponent<Recorder>();
                r.Label = "r" + i;
                r.Log = log;
                if (i == 7) r.OnUpdateAction = _ => throw new InvalidOperationException("boom");
                objects.Add(o);
            }
        });
        host.Step(1);
        var destroyed = new HashSet<int>();
        for (int frame = 0; frame < 12; frame++)
        {
            // One a frame (below an eighth of the list at first), then several at once.
            int[] now = frame < 8 ? [3 + frame * 4] : [frame, frame + 20, frame + 24];
            foreach (var i in now)
                if (destroyed.Add(i)) host.Game.Destroy(objects[i]);
            host.Step(1);
            log.Clear();
            host.Step(1);
            var updated = log.Where(l => l.Contains(":update@")).Select(l => int.Parse(l[1..l.IndexOf(':')])).ToList();
            var expected = Enumerable.Range(0, 40).Where(i => !destroyed.Contains(i)).ToList();
            Assert.Equal(expected, updated);
        }
        Assert.Contains(host.Log.Errors, e => e.Contains("o7") && e.Contains("failed in its update call"));
    }
}
