/*
 * Checks the generated sound effects by their raw samples. A table pairs each clip name with its
 * length constant, and the theory runs the same checks of length, level and smooth ends for every
 * row. Two further tests cover repeatable generation and the balance between the cannon shot and
 * the explosions. All share one static library, so a clip must not be changed by a test.
 */
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot.Tests.Art;

[Collection(GameCollection.Name)]
public class SoundLibraryTests
{
    private static readonly SoundLibrary Sounds = new();

    public static TheoryData<string, float> Documented => new()
    {
        { "enemy-hit", SoundLibrary.EnemyHitSeconds },
        { "explosion", SoundLibrary.ExplosionSeconds },
        { "cannon-shot", SoundLibrary.CannonShotSeconds },
        { "bomb-blast", SoundLibrary.BombBlastSeconds },
        { "coin-pickup", SoundLibrary.CoinPickupSeconds },
        { "power-up", SoundLibrary.PowerUpSeconds },
        { "upgrade-fanfare", SoundLibrary.UpgradeFanfareSeconds },
        { "button-click", SoundLibrary.ButtonClickSeconds },
        { "box-hit", SoundLibrary.BoxHitSeconds },
        { "unlock-reveal", SoundLibrary.UnlockRevealSeconds },
        { "game-over", SoundLibrary.GameOverSeconds },
        { "countdown-tick", SoundLibrary.CountdownTickSeconds },
        { "catch-hit", SoundLibrary.CatchHitSeconds },
        { "merge", SoundLibrary.MergeSeconds },
        { "new-best", SoundLibrary.NewBestSeconds },
        { "freeze", SoundLibrary.FreezeSeconds },
        { "halve", SoundLibrary.HalveSeconds },
    };

    [Theory]
    [MemberData(nameof(Documented))]
    public void Sound_is_clean_normalised_and_as_long_as_documented(string name, float seconds)
    {
        // Single fails both when no clip has the name and when two share it, so a renamed clip
        // must be renamed in the table as well.
        var clip = Sounds.All().Single(c => c.Name == name);
        var s = clip.Samples;
        Assert.Equal(44100, clip.SampleRate);
        Assert.True(MathF.Abs(clip.Length - seconds) < 0.001f, $"{name} lasts {clip.Length} s");
        float peak = s.Max(MathF.Abs);
        Assert.True(peak <= 1f, $"{name} peaks at {peak}");
        Assert.True(peak >= 0.3f, $"{name} is too quiet ({peak})");
        // Max passes over NaN when other values are present, so the peak checks alone would miss
        // one.
        Assert.All(s, v => Assert.False(float.IsNaN(v)));
        // Starts and ends at silence and gets there smoothly: no click at either end.
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{name} does not start and end at zero");
        // Compares neighbours within the first and last 20 samples, about 0.45 ms at 44100 Hz. At
        // i = 1 the second line takes the last two samples.
        for (int i = 1; i < 20; i++)
        {
            Assert.True(MathF.Abs(s[i] - s[i - 1]) < 0.1f, $"{name} jumps at its start");
            Assert.True(MathF.Abs(s[^i] - s[^(i + 1)]) < 0.1f, $"{name} jumps at its end");
        }
        // A mean away from zero would shift the whole wave and use up headroom without being
        // heard.
        Assert.True(MathF.Abs(s.Average()) < 0.01f, $"{name} has a DC offset");
    }

    [Fact]
    public void Sounds_are_the_same_on_every_run_and_generated_once()
    {
        var other = new SoundLibrary();
        // Clips are paired by their order in All, and the arrays are compared sample by sample, so
        // any unseeded noise would show up here.
        foreach (var (a, b) in Sounds.All().Zip(other.All())) Assert.Equal(a.Samples, b.Samples);
        // Reading the property twice must give the same object, not just equal samples.
        Assert.Same(Sounds.Explosion, Sounds.Explosion);
    }

    [Fact]
    public void Cannon_shot_stays_quieter_than_the_blasts_it_plays_among()
    {
        // A factor of 0.7 in root mean square is about 3 dB quieter.
        Assert.True(Rms(Sounds.CannonShot) < Rms(Sounds.Explosion) * 0.7f);
        Assert.True(Sounds.CannonShot.Samples.Max(MathF.Abs) < 0.5f);
        Assert.True(Sounds.BombBlast.Length > Sounds.Explosion.Length);
    }

    private static float Rms(AudioClip c) => MathF.Sqrt(c.Samples.Average(v => v * v));
}
