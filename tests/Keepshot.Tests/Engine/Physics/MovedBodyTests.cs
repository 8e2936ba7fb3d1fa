using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.Engine.Physics.PhysicsScene;

namespace Keepshot.Tests.Engine.Physics;

/// <summary>
/// Steps bring up to date only the bodies whose transforms told of a change: every way of moving a body, its
/// ancestors or a collider below it is seen by the next step, and in a played match no body is ever behind.
/// </summary>
[Collection(GameCollection.Name)]
public class MovedBodyTests
{
    public static TheoryData<string> Changes => new()
    {
        "body moved", "ancestor moved", "ancestor turned", "ancestor scaled", "child collider moved",
        "child collider re-parented away", "moved while switched off", "moved while the ancestor was re-parented",
    };

    /// <summary>A kinematic body with a child collider under a holder; after the change a query finds the collider where the transforms say.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_any_transform_a_body_follows_reaches_the_next_step(string change)
    {
        var host = new HeadlessHost();
        SceneObject holder = null!, body = null!, ring = null!, otherHolder = null!;
        host.Load(scene =>
        {
            holder = Object(scene, "Holder", Vector2.Zero, null);
            otherHolder = Object(scene, "OtherHolder", new Vector2(-5, 0), null);
            body = Object(scene, "Body", Vector2.Zero, RigidbodyType2D.Kinematic, holder);
            Circle(body, 0.3f);
            ring = Object(scene, "Ring", new Vector2(1, 0), null, body);
            Circle(ring, 0.2f, trigger: true);
        });
        host.Step(2);
        var physics = host.Game.Physics;
        Assert.Equal(0, physics.MarkedMovedCount);
        switch (change)
        {
            case "body moved": body.Transform.LocalPosition = new Vector3(3, 0, 0); break;
            case "ancestor moved": holder.Transform.LocalPosition = new Vector3(3, 0, 0); break;
            case "ancestor turned": holder.Transform.LocalRotation = 90f; break;
            case "ancestor scaled": holder.Transform.LocalScale = new Vector3(2, 2, 1); break;
            case "child collider moved": ring.Transform.LocalPosition = new Vector3(4, 0, 0); break;
            case "child collider re-parented away": ring.Transform.SetParent(otherHolder.Transform, keepWorld: false); break;
            case "moved while switched off":
                body.SetActive(false);
                host.Step();
                holder.Transform.LocalPosition = new Vector3(3, 0, 0);
                host.Step();
                body.SetActive(true);
                break;
            case "moved while the ancestor was re-parented":
                holder.Transform.SetParent(otherHolder.Transform, keepWorld: false);
                otherHolder.Transform.LocalPosition = new Vector3(8, 0, 0);
                break;
        }
        Assert.Equal(0, physics.CountUnmarkedStaleBodies());
        host.Step();
        Assert.Equal(0, physics.CountUnmarkedStaleBodies());
        var ringAt = ring.Transform.Position.XY();
        var found = physics.OverlapCircleAll(ringAt, 0.05f);
        Assert.Contains(ring.GetComponent<CircleCollider2D>(), found);
        var bodyAt = body.Transform.Position.XY();
        Assert.Contains(body.GetComponent<CircleCollider2D>(), physics.OverlapCircleAll(bodyAt, 0.05f));
        AssertNoErrors(host);
    }

    /// <summary>Two lone colliders on one object have a static body each: moving the object moves both, and removing one keeps the other told.</summary>
    [Fact]
    public void Two_lone_colliders_on_one_object_both_follow_it()
    {
        var host = new HeadlessHost();
        SceneObject post = null!;
        CircleCollider2D first = null!, second = null!;
        host.Load(scene =>
        {
            post = Object(scene, "Post", Vector2.Zero, null);
            first = Circle(post, 0.3f);
            second = Circle(post, 0.5f, trigger: true);
        });
        host.Step();
        post.Transform.LocalPosition = new Vector3(4, 0, 0);
        host.Step();
        Assert.Equal(new[] { first, second }.OrderBy(c => c.Radius), host.Game.Physics.OverlapCircleAll(new Vector2(4, 0), 0.05f).OrderBy(c => ((CircleCollider2D)c).Radius));
        first.Enabled = false;
        post.Transform.LocalPosition = new Vector3(-4, 0, 0);
        host.Step();
        Assert.Equal(0, host.Game.Physics.CountUnmarkedStaleBodies());
        Assert.Equal(new Collider2D[] { second }, host.Game.Physics.OverlapCircleAll(new Vector2(-4, 0), 0.05f));
        AssertNoErrors(host);
    }

    /// <summary>Balls the simulation moves write their transforms without marking themselves; moved enemies and held balls are marked.</summary>
    [Fact]
    public void In_a_bombed_bot_match_no_body_is_ever_behind_its_transforms()
    {
        GameStatics.Reset();
        var log = new MemoryLog();
        var host = new HeadlessHost(new GameSetup { Seed = 5, Log = log, Prefs = new MemoryPreferenceStore() }, 1600, 900);
        GameScenes.RegisterAll(host.Game, new PlayOptions { AllSeatsAreBots = true });
        host.Game.LoadSceneNow(MatchScene.NameFor(6));
        var physics = host.Game.Physics;
        int marked = 0;
        for (int frame = 1; frame <= 900; frame++)
        {
            foreach (var cannon in host.Scene.FindAll<PlayerShootingScript>())
            {
                cannon.tripleBallsTimer = 100f;
                cannon.bombBallsTimer = frame > 300 ? 100f : 0f;
            }
            host.Step();
            Assert.Equal(0, physics.CountUnmarkedStaleBodies());
            marked += physics.MarkedMovedCount;
        }
        // Far fewer than every body every frame: the balls in flight are not marked by their own moves.
        Assert.InRange(marked, 900, 900 * physics.BodyCount / 2);
        Assert.Empty(log.Errors);
        GameStatics.Reset();
    }
}
