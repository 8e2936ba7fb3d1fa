using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Match;

[Collection(GameCollection.Name)]
public class ContinueOfferTests
{
    private const double FrameSlack = 0.021;

    /// <summary>A match whose first cannon has just been caught, stepped until the offer's panel is open.</summary>
    private static (MatchKit.Match Match, EnemyHealth Catcher) OfferOpen(MatchKit.Options? options = null)
    {
        GameStatics.Reset();
        var m = MatchKit.Start(options ?? new MatchKit.Options { Cannons = 2 });
        m.Host.Step();
        var catcher = m.Catch(0);
        m.StepUntil(() => m.OfferIsOpen);
        return (m, catcher);
    }

    [Fact]
    public void The_offer_opens_two_seconds_after_a_catch_counts_six_seconds_and_then_the_players_are_destroyed()
    {
        GameStatics.Reset();
        var m = MatchKit.Start(new MatchKit.Options { Cannons = 2 });
        m.Host.Step();
        m.Catch(0);
        double contact = m.Clock.Time;

        double opened = m.StepUntil(() => m.OfferIsOpen);
        Assert.InRange(opened - contact, 2.0 - 1e-4, 2.0 + 2 * FrameSlack);
        Assert.True(m.Offer.IsCounting);
        Assert.Equal(1.2f, m.Clock.TimeScale);

        m.Host.Step();
        Assert.Equal("6", m.OfferTimer.Text);
        Assert.InRange(m.OfferFill.FillAmount, 0f, 0.05f); // empty at the start of each second

        m.Host.StepSeconds(4.5f - (float)(m.Clock.Time - opened)); // 1.5 s left
        Assert.Equal("2", m.OfferTimer.Text);
        Assert.InRange(m.OfferFill.FillAmount, 0.45f, 0.55f);

        m.Host.StepSeconds(1.2f); // 0.3 s left
        Assert.Equal("1", m.OfferTimer.Text);
        Assert.InRange(m.OfferFill.FillAmount, 0.65f, 0.75f);
        Assert.True(m.OfferIsOpen);

        double closed = m.StepUntil(() => !m.OfferIsOpen);
        Assert.InRange(closed - opened, 6.0 - 1e-4, 6.0 + 2 * FrameSlack);
        Assert.False(m.Offer.IsCounting);
        Assert.Equal(1f, m.Clock.TimeScale); // the kill routine's first step ran at once

        m.Host.StepSeconds(8f);
        Assert.True(m.Cannons.All(c => c.SceneObject.IsDestroyed));
        Assert.True(m.GameOverIsOpen);
    }

    [Theory]
    [InlineData(30f, 10f)]
    [InlineData(8f, 10f)]
    [InlineData(100f, 60f)]
    public void A_continue_clears_the_circle_halves_the_rest_and_winds_the_clock_back(float clockBefore, float clockAfter)
    {
        GameStatics.Reset();
        var m = MatchKit.Start(new MatchKit.Options { Cannons = 2, ClearingCenter = new Vector2(-1.5f, 0f), ClearingRadius = 1.2f });
        m.Host.Step();
        var inside = m.SpawnEnemy(new Vector2(-1.5f, 0.5f), health: 20f, points: 2);
        var strong = m.SpawnEnemy(new Vector2(0f, -2f), health: 9f, points: 7);
        var weak = m.SpawnEnemy(new Vector2(0f, 2f), health: 1f, points: 3);
        var catcher = m.Catch(0, health: 50f);
        m.StepUntil(() => m.OfferIsOpen);
        m.Spawner.currentTime = clockBefore;

        m.Offer.ClosePanelAndClearGameField();

        Assert.Equal(clockAfter, m.Spawner.currentTime);
        Assert.False(m.OfferIsOpen);
        Assert.False(m.Manager.extraLifeAvailable);
        Assert.Equal(4.5f, strong.health);
        Assert.Equal(50f, catcher.health); // immune: untouched by the halving
        // The cleared enemy is still there until the end of the frame, but it has burst already: the halving
        // leaves it, so the clearing pays nothing; the weak one dies of the halving and pays.
        Assert.Equal(3, m.Score.currentScore);
        Assert.Equal(0f, inside.health);
        m.Host.Step();
        Assert.True(inside.SceneObject.IsDestroyed);
        Assert.True(weak.SceneObject.IsDestroyed);
        Assert.False(strong.SceneObject.IsDestroyed);
        Assert.False(catcher.SceneObject.IsDestroyed);
        Assert.False(m.Cannons[0].SceneObject.IsDestroyed); // the reached cannon stays in the game
    }

    [Fact]
    public void A_continue_freezes_play_for_one_second_and_then_resumes_it()
    {
        GameStatics.Reset();
        var m = MatchKit.Start(new MatchKit.Options { Cannons = 2 });
        m.Host.Step();
        var walker = m.SpawnEnemy(new Vector2(0f, -4f), health: 30f);
        m.Catch(0);
        m.StepUntil(() => m.OfferIsOpen);
        walker.GetComponent<EnemyMovement>()!.movementSpeed = 1f;

        m.Offer.ClosePanelAndClearGameField();
        var frozenAt = walker.Transform.Position;
        int launched = m.Cannons.Sum(MatchKit.Match.Launched);
        m.Host.StepSeconds(0.95f);
        Assert.Equal(frozenAt, walker.Transform.Position);
        Assert.Equal(launched, m.Cannons.Sum(MatchKit.Match.Launched));
        Assert.True(m.Scene.FindFirst<EnemyCombinationManager>()!.isPaused);

        m.Host.StepSeconds(1.5f);
        Assert.NotEqual(frozenAt, walker.Transform.Position);
        Assert.True(m.Cannons.All(c => c.isFiring));
        Assert.True(m.Cannons.All(c => MatchKit.Match.Launched(c) > 0)); // the reached cannon fires too
        Assert.False(m.Combiner.isPaused);
        Assert.True(m.Score.gameIsRunning);
        Assert.False(m.Manager.playStopped);
    }

    [Fact]
    public void A_continue_ends_the_countdown_so_the_resumed_match_outlives_the_offer()
    {
        var (m, _) = OfferOpen();
        m.Host.StepSeconds(2f);

        m.Offer.ClosePanelAndClearGameField();
        float left = m.Offer.timeLeft;
        m.Host.StepSeconds(10f);

        Assert.False(m.Offer.IsCounting);
        Assert.Equal(left, m.Offer.timeLeft);
        Assert.Equal(1.2f, m.Clock.TimeScale);
        Assert.True(m.Cannons.All(c => !c.SceneObject.IsDestroyed && c.isFiring));
        Assert.False(m.GameOverIsOpen);
    }

    [Fact]
    public void After_a_continue_the_next_catch_goes_straight_to_the_kill_routine()
    {
        var (m, _) = OfferOpen();
        m.Offer.ClosePanelAndClearGameField();
        m.Host.StepSeconds(1.5f);

        m.Catch(1);
        double contact = m.Clock.Time;
        double killStarts = m.StepUntil(() => m.Clock.TimeScale == 1f);

        Assert.InRange(killStarts - contact, 2.0 - 1e-4, 2.0 + 2 * FrameSlack);
        Assert.False(m.OfferIsOpen);
        Assert.False(m.Offer.IsCounting);
        m.Host.StepSeconds(8f);
        Assert.True(m.GameOverIsOpen);
        Assert.True(m.Cannons.All(c => c.SceneObject.IsDestroyed));
    }

    [Fact]
    public void A_restarted_match_offers_the_continue_again()
    {
        var (m, _) = OfferOpen();
        m.Offer.ClosePanelAndClearGameField();
        m.Host.StepSeconds(1.5f);
        Assert.False(m.Manager.extraLifeAvailable);

        m.Host.Game.LoadScene(MatchKit.SceneName);
        m.Host.Step(2); // the new scene is built at the end of the first frame
        Assert.True(m.Manager.extraLifeAvailable);
        m.Catch(1);
        m.StepUntil(() => m.OfferIsOpen);

        Assert.True(m.Offer.IsCounting);
        Assert.Same(GameModeManager.instance, m.Scene.FindFirst<GameModeManager>());
        Assert.Empty(m.Host.Log.Errors);
    }

    [Fact]
    public void Declining_the_offer_closes_it_and_destroys_the_players()
    {
        var (m, _) = OfferOpen(new MatchKit.Options { Cannons = 1 });
        m.Host.StepSeconds(1f);

        m.Offer.KillPlayersAndShowScore();

        Assert.False(m.OfferIsOpen);
        Assert.False(m.Offer.IsCounting);
        Assert.Equal(1f, m.Clock.TimeScale);
        float left = m.Offer.timeLeft;
        m.Host.StepSeconds(7f);
        Assert.Equal(left, m.Offer.timeLeft);
        Assert.True(m.GameOverIsOpen);
        Assert.Equal(2, m.ExplosionCount); // the kill routine ran once: the cannon and the fortress
    }
}
