/*
 * Checks that a replay written by ReplayCodec.Write comes back the same from TryRead, and that
 * TryRead turns unusable bytes down with a message. One sample replay feeds both tests: the round
 * trip compares it piece by piece, and the refusal theory makes its bad files from the sample's
 * written bytes, apart from the empty and plain-text ones. The helpers that damage a file rely on
 * fixed positions: the format number at byte 4, a 32-byte checksum at bytes 5 to 36, and the
 * hashed content from byte 37. A change of that layout has to be carried into them.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Replay;

/// <summary>The replay file: everything read back as written, and every kind of bad file refused with a sentence.</summary>
public sealed class ReplayCodecTests
{
    /// <summary>
    /// Awkward values are included so that a lossy encoding shows: the pointer value 12345678901
    /// does not fit in 32 bits, the pad name holds a non-ASCII letter, and one coordinate is -0f.
    /// Only the version varies, which lets a test produce a file of another version.
    /// </summary>
    private static Keepshot.Engine.Replay Sample(string version = "0.4") => new()
    {
        GameVersion = version,
        BuildId = "build",
        Scene = "Match3",
        Start = new EngineStartState
        {
            Seed = -7,
            Random = new RandomSource(-7).CaptureState(),
            Time = 12.5,
            UnscaledTime = 10.25,
            FrameCount = 600,
            TimeScale = 1.2f,
            PhysicsAccumulator = 0.013f,
            NextColliderId = 321,
            PhysicsSteps = 777,
            ProxyIds = [40, 3, 9, 1],
            Input = new InputState(true, [Key.W, Key.Left], [new PadState(5, "Pad é", [0.5f, -1f, 0, 0, 0, 1f], [true, false])]),
            UiFrame = 44,
            Pointers = [new PointerState(3, -1, PointerKind.Mouse, false, true, new Vector2(10.5f, 20), true, new Vector2(1, 2), 40)],
            FocusShown = true,
            ScreenWidth = 1600,
            ScreenHeight = 900,
        },
        Prefs = [new("Coins", 120), new("Highscore2", 99)],
        Properties = [new("humans", "3"), new("bots", "0")],
        Frames =
        [
            new(1f / 60f, 1600, 900, []),
            new(1f / 60f, 1600, 900, [new(InputRecordKind.Pointer, -1, (int)PointerPhase.Down, false, 100, 200, PointerKind.Mouse)]),
            new(0.0167f, 1600, 900, [new(InputRecordKind.Pointer, 12345678901, (int)PointerPhase.Move, false, 100.25f, -3.5f),
                new(InputRecordKind.Pointer, -1, (int)PointerPhase.Move, false, 97, 260, PointerKind.Mouse), new(InputRecordKind.Pointer, -1, (int)PointerPhase.Up, false, -40, 9_000_000, PointerKind.Mouse)]),
            new(0.01234567f, 1280, 720, [new(InputRecordKind.Key, 0, (int)Key.Escape, true, 0, 0), new(InputRecordKind.PadAdded, 9, 0, false, 0, 0, Name: "X")]),
            new(0.02f, 1280, 720, [new(InputRecordKind.PadButton, 9, (int)GamepadButton.East, true, 0, 0), new(InputRecordKind.PadAxis, 9, 1, false, -0.75f, 0),
                new(InputRecordKind.PadRemoved, 9, 0, false, 0, 0), new(InputRecordKind.Pointer, 2, (int)PointerPhase.Cancel, false, float.MaxValue, -0f)]),
            new(0.02f, 1280, 720, [new(InputRecordKind.Focus, 0, 0, false, 0, 0), new(InputRecordKind.Focus, 0, 0, true, 0, 0)]), // the window lost and got back the focus
        ],
        EndedBySceneSwitch = true,
        FinalScore = 4321,
        FinalHash = 0xDEADBEEF12345678,
        SecondHashes = [1, 2, ulong.MaxValue],
    };

    [Fact]
    public void A_replay_reads_back_as_it_was_written()
    {
        var original = Sample();
        byte[] file = ReplayCodec.Write(original);

        // The reader's message is passed as the assertion text, so a refused file says why in the
        // test output.
        Assert.True(ReplayCodec.TryRead(file, "0.4", out var read, out string problem), problem);
        Assert.Equal((original.BuildId, original.Scene, original.FinalScore, original.FinalHash, original.EndedBySceneSwitch),
            (read.BuildId, read.Scene, read.FinalScore, read.FinalHash, read.EndedBySceneSwitch));
        Assert.Equal(original.SecondHashes, read.SecondHashes);
        Assert.Equal(original.Prefs, read.Prefs);
        Assert.Equal(original.Properties, read.Properties);
        // Checked before the loop, which indexes both lists with the same i.
        Assert.Equal(original.Frames.Count, read.Frames.Count);
        for (int i = 0; i < original.Frames.Count; i++)
        {
            var (a, b) = (original.Frames[i], read.Frames[i]);
            // Bit patterns are compared because float equality takes -0f and 0f for the same
            // value.
            Assert.Equal(BitConverter.SingleToInt32Bits(a.Delta), BitConverter.SingleToInt32Bits(b.Delta));
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            Assert.Equal(a.Events.Length, b.Events.Length);
            for (int e = 0; e < a.Events.Length; e++)
            {
                // The coordinates are zeroed on both sides so that record equality covers the
                // other fields; X and Y are then compared by their bits.
                Assert.Equal(a.Events[e] with { X = 0, Y = 0 }, b.Events[e] with { X = 0, Y = 0 });
                Assert.Equal(BitConverter.SingleToInt32Bits(a.Events[e].X), BitConverter.SingleToInt32Bits(b.Events[e].X));
                Assert.Equal(BitConverter.SingleToInt32Bits(a.Events[e].Y), BitConverter.SingleToInt32Bits(b.Events[e].Y));
            }
        }
        var (s, r) = (original.Start, read.Start);
        Assert.Equal(s.Random, r.Random);
        Assert.Equal((s.Seed, s.Time, s.UnscaledTime, s.FrameCount, s.TimeScale, s.PhysicsAccumulator, s.NextColliderId, s.PhysicsSteps),
            (r.Seed, r.Time, r.UnscaledTime, r.FrameCount, r.TimeScale, r.PhysicsAccumulator, r.NextColliderId, r.PhysicsSteps));
        Assert.Equal(s.ProxyIds, r.ProxyIds);
        Assert.Equal(s.Input.HeldKeys, r.Input.HeldKeys);
        Assert.Equal(s.Input.Pads[0].Axes, r.Input.Pads[0].Axes);
        Assert.Equal(s.Input.Pads[0].Name, r.Input.Pads[0].Name);
        Assert.Equal(s.Pointers, r.Pointers);
        Assert.Equal((s.FocusShown, s.ScreenWidth, s.ScreenHeight, s.UiFrame), (r.FocusShown, r.ScreenWidth, r.ScreenHeight, r.UiFrame));
    }

    /// <summary>
    /// Pairs a kind of damage with text the refusal must contain. A new kind needs its own arm in
    /// the test's switch, since an unknown name falls through to the resealed garbage.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "flipped", "damaged or truncated" },
        { "truncated", "damaged or truncated" },
        { "cut to the prefix", "truncated" },
        { "empty", "not a Keepshot replay" },
        { "text", "not a Keepshot replay" },
        { "other version", "made with Keepshot 0.3; this is 0.4" },
        { "garbage with a good checksum", "damaged" },
        { "newer format", "replay format 9" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_a_clear_sentence(string kind, string expected)
    {
        byte[] good = ReplayCodec.Write(Sample());
        // The cut to 20 bytes ends inside the checksum, which runs to byte 36, so not even the
        // fixed prefix is whole. Dropping the last 5 bytes leaves the prefix complete and shortens
        // the content instead.
        byte[] file = kind switch
        {
            "flipped" => Flip(good, good.Length / 2),
            "truncated" => good[..(good.Length - 5)],
            "cut to the prefix" => good[..20],
            "empty" => [],
            "text" => "hello, this is not a replay at all"u8.ToArray(),
            "other version" => ReplayCodec.Write(Sample("0.3")),
            "newer format" => Format(good, 9),
            _ => Resealed(good, 60),
        };

        Assert.False(ReplayCodec.TryRead(file, "0.4", out _, out string problem));
        Assert.Contains(expected, problem);
    }

    /// <summary>
    /// Toggles one bit, so the byte is sure to differ (0x41 becomes 0x01). It works on a clone and
    /// leaves the caller's array as it was.
    /// </summary>
    private static byte[] Flip(byte[] file, int at)
    {
        var copy = (byte[])file.Clone();
        copy[at] ^= 0x40;
        return copy;
    }

    private static byte[] Format(byte[] file, byte format)
    {
        var copy = (byte[])file.Clone();
        // This byte lies before the hashed range, so the checksum still fits and the format number
        // is the only thing wrong.
        copy[4] = format;
        return copy;
    }

    /// <summary>Damages the compressed part and writes a checksum that fits it: the content itself must be refused.</summary>
    private static byte[] Resealed(byte[] file, int at)
    {
        // The position must be 37 or higher for the damage to fall in the content; the caller
        // passes 60.
        var copy = Flip(file, at);
        // The cast keeps the low eight bits: index 61 gives 1891, stored as 99.
        for (int i = at + 1; i < copy.Length; i++) copy[i] = (byte)(i * 31);
        // Has to come after the damage. A hash taken earlier would not match, and the file would
        // be refused for its checksum before its content was tried.
        System.Security.Cryptography.SHA256.HashData(copy.AsSpan(37), copy.AsSpan(5, 32));
        return copy;
    }
}
