/*
 * Checks the generated music by reading the raw samples of its clips. One static library serves
 * both tests, since xUnit makes a new test object for each. The first test sweeps all clips for
 * length, level and silent ends; the second compares loudness between match layers.
 */
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot.Tests.Art;

[Collection(GameCollection.Name)]
public class MusicLibraryTests
{
    private static readonly MusicLibrary Music = new();

    [Fact]
    public void Every_bar_is_finite_below_full_scale_click_free_and_one_bar_plus_its_tail_long()
    {
        var all = Music.All().ToList();
        // Four clips, four for each match layer, and four more: a new group of clips must be added
        // to this sum.
        Assert.Equal(4 + MusicLibrary.MatchLayers * 4 + 4, all.Count);
        foreach (var clip in all)
        {
            var s = clip.Samples;
            Assert.True(MathF.Abs(clip.Length - (MusicLibrary.BarSeconds + MusicLibrary.TailSeconds)) < 0.001f, $"{clip.Name} lasts {clip.Length} s");
            Assert.All(s, v => Assert.True(float.IsFinite(v), $"{clip.Name} holds a sample that is not finite"));
            float peak = s.Max(MathF.Abs);
            // Room for the effects on top: the music never takes more than 0.6 of full scale.
            Assert.True(peak <= 0.6f && peak >= 0.05f, $"{clip.Name} peaks at {peak}");
            Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{clip.Name} does not start and end at silence");
        }
    }

    [Fact]
    public void Later_match_layers_add_to_the_first_rather_than_replace_it()
    {
        // Root mean square reflects the energy of the whole bar, where a peak shows just one
        // sample.
        static double Rms(AudioClip c) => Math.Sqrt(c.Samples.Average(v => (double)v * v));
        for (int layer = 1; layer < MusicLibrary.MatchLayers; layer++)
            Assert.True(Rms(Music.Match[layer][0]) >= Rms(Music.Match[0][0]), $"layer {layer} is quieter than the first");
    }
}
