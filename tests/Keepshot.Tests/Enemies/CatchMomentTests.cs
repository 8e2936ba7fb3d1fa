/*
 * Plays a catch in a real match and checks its effects in two ways: what the player sees and
 * hears, and what the effects must leave alone. Start builds a match whose camera, and on request
 * the catch moment, are added while the scene is set up. One test samples the effects in the
 * middle of the moment and again after it. The other runs Timeline twice, with and without the
 * moment, and compares the results.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Enemies;

/// <summary>The flash, hit and shake of a catch: seen and heard inside the two still seconds, changing none of their timing.</summary>
[Collection(GameCollection.Name)]
public class CatchMomentTests
{
    /// <summary>
    /// Away from the origin on all axes, so a camera put back at zero instead of its own place
    /// would fail the test.
    /// </summary>
    private static readonly Vector3 CameraHome = new(0.5f, -0.25f, -10f);

    private static MatchKit.Match Start(bool withMoment)
    {
        GameStatics.Reset();
        var m = MatchKit.Start(new MatchKit.Options
        {
            Cannons = 2,
            Extra = (scene, _) =>
            {
                var cam = scene.CreateObject("Main Camera");
                cam.Tag = "MainCamera";
                cam.Transform.Position = CameraHome;
                cam.AddComponent<Camera>();
                if (withMoment) CatchMomentParts.Build(scene);
            },
        });
        // One frame lets the scene's objects start before a test acts on them.
        m.Host.Step();
        return m;
    }

    /// <summary>Frames from the catch until the offer opens, then until the game-over panel opens (the offer left to run out).</summary>
    private static (int ToOffer, int ToPanel, double Score) Timeline(bool withMoment)
    {
        var m = Start(withMoment);
        m.Catch(0);
        long caught = m.Clock.FrameCount;
        while (!m.OfferIsOpen) m.Host.Step();
        long offer = m.Clock.FrameCount;
        while (!m.GameOverIsOpen) m.Host.Step();
        // Both counts run from the catch, so the second includes the first. The clock time is kept
        // too, so a change in elapsed time shows even when the frame counts agree.
        var result = ((int)(offer - caught), (int)(m.Clock.FrameCount - caught), m.Clock.Time);
        GameStatics.Reset();
        return result;
    }

    [Fact]
    public void The_catching_enemy_flashes_and_swells_the_camera_shakes_a_deep_hit_sounds_and_the_fortress_pulses()
    {
        var m = Start(withMoment: true);
        var moment = m.Scene.FindFirst<CatchMoment>()!;
        var camera = m.Scene.FindFirst<Camera>()!;
        long before = m.Host.Game.Audio.PlayCount;

        var enemy = m.SpawnEnemy(m.BesideCannon(0));
        var body = enemy.SceneObject.GetComponentInChildren<SpriteRenderer>()!;
        // Any colour but white will do: a flash toward white could not be seen on a white body.
        var restingColor = body.Color = new Color(0.8f, 0.1f, 0.1f);
        var restingSize = body.Size;
        var kill = MatchKit.Match.KillAreaOf(enemy);
        // The catch comes from the enemy's own kill area touching the cannon, which may take a few
        // frames; Timeline asks for its catch directly.
        for (int i = 0; i < 5 && !kill.HasKilled; i++) m.Host.Step();
        Assert.True(kill.HasKilled);
        Assert.True(moment.IsPlaying);
        Assert.Contains(GameArt.Sounds.CatchHit.Name, PlayedSince(m, before));

        m.Host.Step(6); // a tenth of a second in
        Assert.True(body.Size!.Value.X > (restingSize ?? body.Sprite?.WorldSize ?? Vector2.One).X * 1.2f, "the enemy should have swollen");
        Assert.NotEqual(restingColor, body.Color); // flashing toward white
        Assert.NotEqual(CameraHome, camera.Transform.Position);
        Assert.Contains(moment.pulses, p => p.Enabled);
        var bodyCollider = enemy.SceneObject.GetComponent<CircleCollider2D>()!;
        // Read while the body is swollen, to compare with the radius once it has shrunk back.
        float radius = bodyCollider.Radius;

        m.Host.Step(2 * 60); // the moment is over before the offer opens
        Assert.False(moment.IsPlaying);
        Assert.Equal(CameraHome, camera.Transform.Position);
        Assert.Equal(restingSize, body.Size);
        Assert.Equal(restingColor, body.Color);
        Assert.Equal(radius, bodyCollider.Radius); // only the pictures ever grew
        Assert.All(moment.pulses, p => Assert.False(p.Enabled));
        Assert.Empty(m.Host.Log.Errors);
        GameStatics.Reset();
    }

    [Fact]
    public void The_offer_and_the_game_over_panel_open_on_the_same_frames_with_or_without_the_moment()
    {
        var without = Timeline(withMoment: false);
        var with = Timeline(withMoment: true);

        Assert.Equal(without, with);
    }

    /// <summary>
    /// Knows only the latest sound, so the list holds one name at most and the expected clip must
    /// be the last one played.
    /// </summary>
    private static List<string> PlayedSince(MatchKit.Match m, long before)
    {
        Assert.True(m.Host.Game.Audio.PlayCount > before);
        return m.Host.Game.Audio.LastPlayed is { } last ? [last.Clip.Name] : [];
    }
}
