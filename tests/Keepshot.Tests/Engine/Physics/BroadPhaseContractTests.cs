/*
 * Plays a seeded match with bots for 1800 frames and compares, on every twentieth, the boxes held
 * by the broad phase with the contacts held by the physics library. CheckContacts gathers the
 * boxes, repeats the library's filter rules for each pair and asks HasContact whether the pair
 * that passes has its contact. It returns how many pairs it judged, so the test cannot pass on a
 * field where nothing came close.
 */
using Keepshot.Engine;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Keepshot.Tests.Engine.Physics;

/// <summary>
/// The broad phase's side of the bargain in a real match: after a step, every two boxes that overlap and whose
/// fixtures can touch (other bodies, one of them dynamic, layers that meet) have their contact.
/// </summary>
[Collection(GameCollection.Name)]
public class BroadPhaseContractTests
{
    [Fact]
    public void In_a_crowded_bot_match_every_pair_that_can_touch_has_its_contact()
    {
        GameStatics.Reset();
        var log = new MemoryLog();
        var host = new HeadlessHost(new GameSetup { Seed = 3, Log = log, Prefs = new MemoryPreferenceStore() }, 1600, 900);
        GameScenes.RegisterAll(host.Game, new PlayOptions { AllSeatsAreBots = true });
        host.Game.LoadSceneNow(MatchScene.NameFor(6));
        int checkedPairs = 0;
        for (int frame = 1; frame <= 1800; frame++)
        {
            // Triple and bomb balls on: more balls in flight and blasts going off among them.
            foreach (var cannon in host.Scene.FindAll<PlayerShootingScript>())
            {
                cannon.tripleBallsTimer = 100f;
                // Bomb balls join from frame 901, so the first half covers triple balls alone.
                cannon.bombBallsTimer = frame > 900 ? 100f : 0f;
            }
            host.Step();
            if (frame % 20 == 0) checkedPairs += CheckContacts(host.Game.Physics);
        }
        Assert.True(checkedPairs > 300, $"only {checkedPairs} touching-capable pairs were checked");
        Assert.Empty(log.Errors);
        GameStatics.Reset();
    }

    private static int CheckContacts(PhysicsWorld physics)
    {
        var broadPhase = physics.BroadPhase;
        var proxies = new List<(Fixture Fixture, int Child, AABB Box)>();
        foreach (var body in physics.LibraryWorld.BodyList)
        {
            if (!body.Enabled) continue;
            foreach (var f in body.FixtureList)
                for (int child = 0; child < f.ProxyCount; child++)
                {
                    int id = f.Proxies[child].ProxyId;
                    if (broadPhase.IsWaiting(id)) continue; // moved since the step: looked up at the next one
                    // Fat boxes reach beyond their shapes, so a contact may exist here without its
                    // shapes touching; that is why HasContact does not look at IsTouching.
                    broadPhase.GetFatAABB(id, out var box);
                    proxies.Add((f, child, box));
                }
        }
        int pairs = 0;
        for (int i = 0; i < proxies.Count; i++)
            for (int j = i + 1; j < proxies.Count; j++)
            {
                var (a, ca, boxA) = proxies[i];
                var (b, cb, boxB) = proxies[j];
                if (a.Body == b.Body || !AABB.TestOverlap(ref boxA, ref boxB)) continue;
                if (a.Body.BodyType != BodyType.Dynamic && b.Body.BodyType != BodyType.Dynamic) continue;
                // A shared group other than zero decides alone: 1 with 1 meets and -1 with -1 does
                // not, whatever the masks say. Groups 1 and 2, or a zero, leave it to the masks,
                // and then both sides must accept each other.
                bool meet = a.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup
                    ? a.CollisionGroup > 0
                    : (a.CollidesWith & b.CollisionCategories) != 0 && (b.CollidesWith & a.CollisionCategories) != 0;
                if (!meet) continue;
                pairs++;
                Assert.True(HasContact(a, ca, b, cb), $"no contact between {a.Tag} and {b.Tag} though their boxes overlap");
            }
        return pairs;
    }

    /// <summary>
    /// Walks only the contacts on a's body, which is enough because a contact is listed on both its
    /// bodies. The library may store the two fixtures either way round, and the child indices have
    /// to be swapped along with them.
    /// </summary>
    private static bool HasContact(Fixture a, int ca, Fixture b, int cb)
    {
        for (ContactEdge? e = a.Body.ContactList; e != null; e = e.Next)
        {
            var c = e.Contact;
            if (c.FixtureA == a && c.FixtureB == b && c.ChildIndexA == ca && c.ChildIndexB == cb) return true;
            if (c.FixtureA == b && c.FixtureB == a && c.ChildIndexA == cb && c.ChildIndexB == ca) return true;
        }
        return false;
    }
}
