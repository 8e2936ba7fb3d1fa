/*
 * Checks how sounds asked for during a frame are thinned out and made louder when the frame ends.
 * Requests go to an AudioSystem, EndFrame decides which of them start, and a recording backend
 * keeps what was started, in order. The first two tests call EndFrame themselves, while the last
 * one goes through an AudioSource and lets the host's step end the frame.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Audio;

/// <summary>Plays asked for in a frame start at its end, a few voices a clip, loud as the crowd they stand for.</summary>
public class AudioSystemTests
{
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<(string Clip, float Pitch, float Volume)> Played = new();
        public void Play(AudioClip clip, float pitch, float volume) => Played.Add((clip.Name, pitch, volume));
    }

    private static AudioClip Clip(string name, int startsPerFrame = 2) => new(name, new float[64]) { MaxStartsPerFrame = startsPerFrame };

    /// <summary>
    /// The expected volumes fit a gain of the square root of the summed squares of all requests
    /// over those of the started ones, at most 2, with the result capped at 1. For the five
    /// requests that is 0.71 over 0.5, a gain of about 1.19, so 0.5 becomes 0.6. For three at 0.4
    /// it is the root of 1.5, giving 0.49.
    /// </summary>
    public static TheoryData<string, float[], int, string> Frames => new()
    {
        // name, volumes asked for in one frame (each at its own pitch), starts allowed, the plays started as pitch@volume
        { "fewer than the limit play as asked", new[] { 0.3f, 0.5f }, 2, "0@0.3 1@0.5" },
        { "the loudest two of five, raised to the crowd", new[] { 0.2f, 0.5f, 0.1f, 0.5f, 0.4f }, 2, "1@0.6 3@0.6" },
        { "among equals the first ones", new[] { 0.4f, 0.4f, 0.4f }, 2, "0@0.49 1@0.49" },
        { "a hundred hits: twice as loud at most", Enumerable.Repeat(0.3f, 100).ToArray(), 2, "0@0.6 1@0.6" },
        { "never beyond full volume", Enumerable.Repeat(0.9f, 100).ToArray(), 1, "0@1" },
        { "silent and broken requests are left out", new[] { 0f, float.NaN, -1f, 0.5f }, 2, "3@0.5" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_frame_starts_the_loudest_few_plays_of_a_clip(string name, float[] volumes, int starts, string expected)
    {
        _ = name;
        var backend = new RecordingBackend();
        var audio = new AudioSystem(backend);
        var clip = Clip("hit", starts);
        // The pitch serves as the request's number: request 0 gets pitch 1, and the string built
        // below subtracts the 1 again to tell which requests were started.
        for (int i = 0; i < volumes.Length; i++) audio.Play(clip, i + 1, volumes[i]);
        Assert.Empty(backend.Played);

        audio.EndFrame();

        var started = string.Join(" ", backend.Played.Select(p => $"{MathF.Round(p.Pitch) - 1}@{MathF.Round(p.Volume, 2)}"));
        Assert.Equal(expected, started);
        // PlayCount takes in every request, even silent and NaN ones, while StartedCount takes in
        // only what reached the backend. The last row gives 4 and 1.
        Assert.Equal(volumes.Length, audio.PlayCount);
        Assert.Equal(backend.Played.Count, audio.StartedCount);
        audio.EndFrame();
        Assert.Equal(backend.Played.Count, audio.StartedCount); // nothing is left over for the next frame
    }

    [Fact]
    public void Clips_start_in_the_order_they_were_first_asked_for_and_each_has_its_own_limit()
    {
        var backend = new RecordingBackend();
        var audio = new AudioSystem(backend) { MasterVolume = 0.5f };
        var hit = Clip("hit");
        var blast = Clip("blast", startsPerFrame: 1);
        audio.Play(blast, 1f, 1f);
        for (int i = 0; i < 10; i++) audio.Play(hit, 1f, 1f);
        // This second blast is over the limit of 1, so it starts nothing itself but raises the
        // first: 0.5 times the root of 2 is 0.71. It also must not move blast behind hit in the
        // order.
        audio.Play(blast, 1f, 1f);

        audio.EndFrame();

        Assert.Equal(new[] { "blast", "hit", "hit" }, backend.Played.Select(p => p.Clip));
        // The master volume comes first; the crowd raises it at most twice, up to full volume.
        Assert.Equal(new[] { 0.71f, 1f, 1f }, backend.Played.Select(p => MathF.Round(p.Volume, 2)));
    }

    [Fact]
    public void The_game_starts_a_frames_plays_at_its_end()
    {
        var backend = new RecordingBackend();
        var host = new HeadlessHost(new GameSetup { AudioBackend = backend });
        var clip = Clip("hit");
        AudioSource source = null!;
        host.Load(s =>
        {
            source = s.CreateObject("Enemy").AddComponent<AudioSource>();
            source.Clip = clip;
        });
        // All 50 requests fall in one frame, so the step starts only the clip's limit of 2, while
        // the source still counts 50. The second step must add nothing.
        for (int i = 0; i < 50; i++) source.Play();
        host.Step();
        Assert.Equal(2, backend.Played.Count);
        Assert.Equal(50, source.PlayCount);
        host.Step();
        Assert.Equal(2, backend.Played.Count);
    }
}
