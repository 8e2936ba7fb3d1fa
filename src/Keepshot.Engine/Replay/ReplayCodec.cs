/*
 * Turns a Replay into a byte array and back. Write packs the payload first, puts the version
 * before it and hashes the two together; TryRead undoes this in reverse, checking each layer
 * before it opens the next. The payload carries no field names or tags, so WritePayload and
 * ReadPayload, WriteStart and ReadStart, and WriteEvent and ReadEvent must agree on order and
 * type. Frames and pointer places are stored relative to earlier ones, so both sides also update
 * the same running values at the same points. Reading helpers throw on bad data, and TryRead turns
 * that into a sentence.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Keepshot.Engine;

/// <summary>
/// The replay file: "KSRP", a format byte, a SHA-256 of everything after it, the game version in the clear, then the
/// rest Brotli-compressed (header, frames, result). Reading checks the checksum first, then the version, and bounds
/// every count, so a damaged, truncated or foreign file is refused with a sentence and never half-read.
/// </summary>
public static class ReplayCodec
{
    private static readonly byte[] Magic = "KSRP"u8.ToArray();
    private const byte Format = 1;
    private const int ChecksumLength = 32;
    /// <summary>
    /// 37 bytes: the checksum fills bytes 5 to 36 and the version text starts at 37.
    /// </summary>
    private const int PrefixLength = 4 + 1 + ChecksumLength;

    // Bounds on what a file may claim, far above any real match (an hour of 60 fps is 216,000 frames).
    private const int MaxFrames = 20_000_000;
    private const int MaxEventsPerFrame = 100_000;
    private const int MaxItems = 1_000_000;
    private const int MaxStringBytes = 64 * 1024;
    /// <summary>
    /// Counts unpacked bytes, not file size, and is the ceiling even when a caller of TryRead
    /// passes a larger limit.
    /// </summary>
    private const long MaxPayloadBytes = 512L * 1024 * 1024;

    /// <summary>
    /// Bits of the byte that opens each frame. They combine: 6 means a delta in tenths of a
    /// millisecond followed by a new size. A frame with the previous delta, the previous size and
    /// no events is the single byte 1.
    /// </summary>
    private const byte SameDelta = 1, TenthMillisDelta = 2, SizeChanged = 4, HasEvents = 8;

    public static byte[] Write(Replay replay)
    {
        var payload = new MemoryStream();
        // Quality 9: a busy five-minute match packs in about 0.15 s on the game thread; 11 packs a quarter smaller in 1 s.
        using (var brotli = new BrotliStream(payload, new BrotliCompressionOptions { Quality = 9 }, leaveOpen: true))
        using (var w = new BinaryWriter(brotli, Encoding.UTF8, leaveOpen: true))
            WritePayload(w, replay);

        // Both writers must be disposed before the payload is copied: closing the Brotli stream
        // writes its last block, and without it the data would end early. leaveOpen keeps the
        // memory stream usable afterwards.
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(replay.GameVersion);
            payload.Position = 0;
            // The payload is copied straight into body, past the writer, so the version has to be
            // there first.
            w.Flush();
            payload.CopyTo(body);
        }
        byte[] rest = body.ToArray();
        var file = new byte[PrefixLength + rest.Length];
        Magic.CopyTo(file, 0);
        file[4] = Format;
        // The hash covers the version text and the compressed payload, but not the magic or the
        // format byte, which TryRead compares directly.
        SHA256.HashData(rest, file.AsSpan(5, ChecksumLength));
        rest.CopyTo(file, PrefixLength);
        return file;
    }

    /// <summary>Reads a replay made by <paramref name="currentVersion"/>; false with a sentence saying what is wrong.</summary>
    public static bool TryRead(ReadOnlySpan<byte> file, string currentVersion, out Replay replay, out string problem) =>
        TryRead(file, currentVersion, MaxPayloadBytes, out replay, out problem);

    /// <summary>As <see cref="TryRead(ReadOnlySpan{byte}, string, out Replay, out string)"/>, refusing a file that unpacks to more than <paramref name="maxPayloadBytes"/>
    /// (a server reading what anyone may send keeps this far lower than a player's own files need).</summary>
    public static bool TryRead(ReadOnlySpan<byte> file, string currentVersion, long maxPayloadBytes, out Replay replay, out string problem)
    {
        // Gives callers an empty replay, not null, on each failing path; it is replaced only once
        // ReadPayload has returned a whole one.
        replay = new Replay();
        if (file.Length < 4 || !file[..4].SequenceEqual(Magic))
        {
            problem = "it is not a Keepshot replay";
            return false;
        }
        // The shortest file that gets past here has 38 bytes: the prefix and at least one byte of
        // the version's length.
        if (file.Length < PrefixLength + 1)
        {
            problem = "it is truncated";
            return false;
        }
        if (file[4] != Format)
        {
            problem = $"it is in replay format {file[4]}, and this build reads format {Format}";
            return false;
        }
        var rest = file[PrefixLength..];
        Span<byte> sum = stackalloc byte[ChecksumLength];
        // Hashing comes before any parsing, so a changed byte in the version text is reported as
        // damage and not as another version.
        SHA256.HashData(rest, sum);
        if (!sum.SequenceEqual(file.Slice(5, ChecksumLength)))
        {
            problem = "it is damaged or truncated (its checksum does not match)";
            return false;
        }
        try
        {
            using var stream = new MemoryStream(rest.ToArray(), writable: false);
            using var r = new BinaryReader(stream, Encoding.UTF8);
            // The version is read from the uncompressed part, so a replay of another version is
            // refused without unpacking it. The reader takes just the bytes it needs, which leaves
            // the stream at the first Brotli byte for the decompressor below.
            string version = ReadString(r);
            if (version != currentVersion)
            {
                problem = $"made with Keepshot {version}; this is {currentVersion}";
                return false;
            }
            using var brotli = new BrotliStream(stream, CompressionMode.Decompress);
            // Taking the smaller value means a caller can lower the built-in ceiling but not raise
            // it.
            using var limited = new LimitedStream(brotli, Math.Min(maxPayloadBytes, MaxPayloadBytes));
            using var p = new BinaryReader(limited, Encoding.UTF8);
            replay = ReadPayload(p, version);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or FormatException or ArgumentException or OverflowException or DecoderFallbackException)
        {
            // Reached when the checksum matched but the content does not parse: a count out of
            // bounds, a text cut short, invalid UTF-8, or too many unpacked bytes. Exception types
            // outside the filter still reach the caller.
            problem = $"it is damaged ({e.Message})";
            return false;
        }
    }

    // ---- payload ----

    private static void WritePayload(BinaryWriter w, Replay r)
    {
        // The order of these writes is the format. Moving, adding or retyping one without the same
        // change in ReadPayload makes the reader misread what follows.
        w.Write(r.BuildId);
        w.Write(r.Scene);
        WriteStart(w, r.Start);
        w.Write7BitEncodedInt(r.Prefs.Count);
        foreach (var (k, v) in r.Prefs)
        {
            w.Write(k);
            w.Write(v);
        }
        w.Write7BitEncodedInt(r.Properties.Count);
        foreach (var (k, v) in r.Properties)
        {
            w.Write(k);
            w.Write(v);
        }
        w.Write7BitEncodedInt(r.Frames.Count);
        // NaN stands for "no frame yet", so an ordinary first delta is written out in full.
        // ReadPayload starts from the same value.
        float lastDelta = float.NaN;
        // Starting from the recorded screen size lets the first frame leave out its size when
        // nothing was resized.
        int lastW = r.Start.ScreenWidth, lastH = r.Start.ScreenHeight;
        // Last whole-pixel place of each pointer id. It lives across frames, so a move in one
        // frame can refer to a place from a much earlier one.
        var lastPlaces = new Dictionary<long, (long X, long Y)>();
        foreach (var f in r.Frames)
        {
            byte flags = 0;
            // A delta of 0.016 gives 160, which converts back to the same float and takes two
            // bytes instead of four. One sixtieth of a second gives 167, which comes back as
            // 0.0167, so that delta is written as a raw float.
            int tenths = (int)Math.Round(f.Delta * 10000.0);
            // Compares bits because a replay must run on exactly the recorded delta; a merely
            // close value could lead to another state.
            if (BitConverter.SingleToInt32Bits(f.Delta) == BitConverter.SingleToInt32Bits(lastDelta)) flags |= SameDelta;
            else if (tenths is >= 0 and <= 65535 && SameBits(TenthsToSeconds(tenths), f.Delta)) flags |= TenthMillisDelta;
            // Width and height share one flag, so a change in either writes both.
            if (f.Width != lastW || f.Height != lastH) flags |= SizeChanged;
            if (f.Events.Length > 0) flags |= HasEvents;
            w.Write(flags);
            if ((flags & SameDelta) == 0)
            {
                if ((flags & TenthMillisDelta) != 0) w.Write7BitEncodedInt(tenths);
                else w.Write(f.Delta);
            }
            if ((flags & SizeChanged) != 0)
            {
                w.Write(f.Width);
                w.Write(f.Height);
            }
            if ((flags & HasEvents) != 0)
            {
                w.Write7BitEncodedInt(f.Events.Length);
                foreach (var e in f.Events) WriteEvent(w, e, lastPlaces);
            }
            lastDelta = f.Delta;
            lastW = f.Width;
            lastH = f.Height;
        }
        w.Write(r.EndedBySceneSwitch);
        w.Write(r.FinalScore);
        w.Write(r.FinalHash);
        w.Write7BitEncodedInt(r.SecondHashes.Count);
        foreach (var h in r.SecondHashes) w.Write(h);
    }

    /// <summary>
    /// Takes the fields in WritePayload's order and throws at the first one that cannot be right,
    /// so no partly filled replay gets out.
    /// </summary>
    private static Replay ReadPayload(BinaryReader r, string version)
    {
        string build = ReadString(r);
        string scene = ReadString(r);
        var start = ReadStart(r);
        int prefCount = Count(r, MaxItems);
        var prefs = new List<KeyValuePair<string, int>>(prefCount);
        // Arguments are evaluated left to right, which reads the key before its value, as written.
        for (int i = 0; i < prefCount; i++) prefs.Add(new(ReadString(r), r.ReadInt32()));
        int propCount = Count(r, MaxItems);
        var props = new List<KeyValuePair<string, string>>(propCount);
        for (int i = 0; i < propCount; i++) props.Add(new(ReadString(r), ReadString(r)));
        int frameCount = Count(r, MaxFrames);
        // Starts with room for at most 65,536 frames and grows as frames really arrive, so a large
        // claimed count alone does not reserve memory for all of them.
        var frames = new List<ReplayFrame>(Math.Min(frameCount, 1 << 16));
        var lastPlaces = new Dictionary<long, (long X, long Y)>();
        float lastDelta = float.NaN;
        int lastW = start.ScreenWidth, lastH = start.ScreenHeight;
        for (int i = 0; i < frameCount; i++)
        {
            byte flags = r.ReadByte();
            // Bits 16 and up are never written, so one of them being set means the reader is out
            // of step or the data is wrong.
            if ((flags & ~(SameDelta | TenthMillisDelta | SizeChanged | HasEvents)) != 0) throw new InvalidDataException($"frame {i} has unknown flags");
            float delta = (flags & SameDelta) != 0 ? lastDelta
                : (flags & TenthMillisDelta) != 0 ? TenthsToSeconds(Count(r, 65535))
                : r.ReadSingle();
            // Also catches a first frame flagged SameDelta, since lastDelta is still NaN then.
            if (float.IsNaN(delta)) throw new InvalidDataException($"frame {i} has no delta");
            // A size holds until a later frame changes it, though each ReplayFrame receives its
            // full size.
            int width = lastW, height = lastH;
            if ((flags & SizeChanged) != 0)
            {
                width = r.ReadInt32();
                height = r.ReadInt32();
            }
            var events = Array.Empty<InputRecord>();
            if ((flags & HasEvents) != 0)
            {
                events = new InputRecord[Count(r, MaxEventsPerFrame)];
                for (int e = 0; e < events.Length; e++) events[e] = ReadEvent(r, lastPlaces);
            }
            frames.Add(new ReplayFrame(delta, width, height, events));
            lastDelta = delta;
            lastW = width;
            lastH = height;
        }
        bool ended = r.ReadBoolean();
        int score = r.ReadInt32();
        ulong hash = r.ReadUInt64();
        int hashCount = Count(r, MaxFrames);
        var hashes = new ulong[hashCount];
        for (int i = 0; i < hashCount; i++) hashes[i] = r.ReadUInt64();
        // Asks the unpacked stream for one more byte; only -1, its end, is accepted. Leftover
        // bytes would mean that the fields were not read as they were written.
        if (r.BaseStream.ReadByte() != -1) throw new InvalidDataException("it goes on past its end");
        return new Replay
        {
            GameVersion = version, BuildId = build, Scene = scene, Start = start, Prefs = prefs, Properties = props,
            Frames = frames, EndedBySceneSwitch = ended, FinalScore = score, FinalHash = hash, SecondHashes = hashes,
        };
    }

    /// <summary>
    /// Arrays go out as a length and then their items; ReadStart relies on that to know where the
    /// next field begins.
    /// </summary>
    private static void WriteStart(BinaryWriter w, EngineStartState s)
    {
        w.Write(s.Seed);
        WriteInts(w, s.Random);
        w.Write(s.Time);
        w.Write(s.UnscaledTime);
        w.Write(s.FrameCount);
        w.Write(s.TimeScale);
        w.Write(s.PhysicsAccumulator);
        w.Write(s.NextColliderId);
        w.Write(s.PhysicsSteps);
        w.Write(s.BodyCount);
        WriteInts(w, s.ProxyIds);
        w.Write(s.Input.HasKeyboard);
        w.Write7BitEncodedInt(s.Input.HeldKeys.Length);
        foreach (var k in s.Input.HeldKeys) w.Write7BitEncodedInt((int)k);
        w.Write7BitEncodedInt(s.Input.Pads.Length);
        foreach (var p in s.Input.Pads)
        {
            w.Write(p.Id);
            w.Write(p.Name);
            w.Write7BitEncodedInt(p.Axes.Length);
            foreach (float a in p.Axes) w.Write(a);
            w.Write7BitEncodedInt(p.Buttons.Length);
            foreach (bool b in p.Buttons) w.Write(b);
        }
        w.Write(s.UiFrame);
        w.Write7BitEncodedInt(s.Pointers.Length);
        foreach (var p in s.Pointers)
        {
            w.Write(p.Slot);
            w.Write(p.Id);
            w.Write((byte)p.Kind);
            w.Write(p.Released);
            w.Write(p.HasPosition);
            w.Write(p.Position.X);
            w.Write(p.Position.Y);
            w.Write(p.IsPressed);
            w.Write(p.PressPosition.X);
            w.Write(p.PressPosition.Y);
            w.Write(p.LastFrame);
        }
        w.Write(s.FocusShown);
        w.Write(s.ScreenWidth);
        w.Write(s.ScreenHeight);
    }

    private static EngineStartState ReadStart(BinaryReader r)
    {
        int seed = r.ReadInt32();
        var random = ReadInts(r);
        // Declarators in one statement run left to right, so the order of names here and in the
        // lines below is the read order. Swapping two of the same type would compile and exchange
        // their values.
        double time = r.ReadDouble(), unscaled = r.ReadDouble();
        long frames = r.ReadInt64();
        float scale = r.ReadSingle(), acc = r.ReadSingle();
        int nextCollider = r.ReadInt32(), steps = r.ReadInt32(), bodies = r.ReadInt32();
        var proxies = ReadInts(r);
        bool keyboard = r.ReadBoolean();
        var keys = new Key[Count(r, MaxItems)];
        for (int i = 0; i < keys.Length; i++) keys[i] = (Key)Count(r, int.MaxValue);
        var pads = new PadState[Count(r, MaxItems)];
        for (int i = 0; i < pads.Length; i++)
        {
            long id = r.ReadInt64();
            string name = ReadString(r);
            // A pad claiming more than 64 axes, or more than 64 buttons below, is refused before
            // the array is made.
            var axes = new float[Count(r, 64)];
            for (int a = 0; a < axes.Length; a++) axes[a] = r.ReadSingle();
            var buttons = new bool[Count(r, 64)];
            for (int b = 0; b < buttons.Length; b++) buttons[b] = r.ReadBoolean();
            pads[i] = new PadState(id, name, axes, buttons);
        }
        int uiFrame = r.ReadInt32();
        var pointers = new PointerState[Count(r, EventSystem.MaxPointers)];
        for (int i = 0; i < pointers.Length; i++)
        {
            int slot = r.ReadInt32();
            long id = r.ReadInt64();
            var kind = (PointerKind)r.ReadByte();
            bool released = r.ReadBoolean(), hasPosition = r.ReadBoolean();
            var position = new System.Numerics.Vector2(r.ReadSingle(), r.ReadSingle());
            bool pressed = r.ReadBoolean();
            var press = new System.Numerics.Vector2(r.ReadSingle(), r.ReadSingle());
            // LastFrame is read inside the call, after all the other fields, matching its place at
            // the end in WriteStart.
            pointers[i] = new PointerState(slot, id, kind, released, hasPosition, position, pressed, press, r.ReadInt32());
        }
        bool focus = r.ReadBoolean();
        int width = r.ReadInt32(), height = r.ReadInt32();
        return new EngineStartState
        {
            Seed = seed, Random = random, Time = time, UnscaledTime = unscaled, FrameCount = frames, TimeScale = scale,
            PhysicsAccumulator = acc, NextColliderId = nextCollider, PhysicsSteps = steps, BodyCount = bodies, ProxyIds = proxies,
            Input = new InputState(keyboard, keys, pads), UiFrame = uiFrame, Pointers = pointers, FocusShown = focus,
            ScreenWidth = width, ScreenHeight = height,
        };
    }

    // Pointer bits: the phase (2 bits), the kind, whole pixel coordinates, and those given as the move from the pointer's last place.
    private const int WholeBit = 8, MoveBit = 16;

    /// <summary>
    /// Writes the kind byte and then only the fields that kind uses. Pointer events also update
    /// lastPlaces, so events must be written in the order they will be read.
    /// </summary>
    private static void WriteEvent(BinaryWriter w, in InputRecord e, Dictionary<long, (long X, long Y)> lastPlaces)
    {
        w.Write((byte)e.Kind);
        switch (e.Kind)
        {
            case InputRecordKind.Pointer:
                w.Write7BitEncodedInt64(ZigZag(e.Id));
                bool whole = IsWhole(e.X) && IsWhole(e.Y);
                // A move is stored only when this place is whole and the pointer has an earlier
                // whole place to count from.
                bool move = whole && lastPlaces.ContainsKey(e.Id);
                // Phase 1 and pointer kind 1, whole and moving, give 1 + 4 + 8 + 16 = 29. The
                // phase must fit in two bits and the kind in one, or they would spill into their
                // neighbours.
                w.Write((byte)(e.Code | ((int)e.Pointer << 2) | (whole ? WholeBit : 0) | (move ? MoveBit : 0)));
                if (whole)
                {
                    long x = (long)e.X, y = (long)e.Y;
                    // A first place of (640, 360) is stored as it is, two bytes for each number.
                    // Going on to (643, 358) stores 3 and -2, which become 6 and 3 after ZigZag
                    // and take one byte each.
                    var (bx, by) = move ? lastPlaces[e.Id] : (0, 0);
                    w.Write7BitEncodedInt64(ZigZag(x - bx));
                    w.Write7BitEncodedInt64(ZigZag(y - by));
                    lastPlaces[e.Id] = (x, y);
                }
                else
                {
                    // Raw floats leave lastPlaces alone, so the next move counts from the last
                    // whole place and not from this one. ReadEvent does the same.
                    w.Write(e.X);
                    w.Write(e.Y);
                }
                break;
            case InputRecordKind.Key:
                // The lowest bit holds Down: code 65 pressed is 131, which reads back as 131 >> 1
                // = 65 with bit 1 set.
                w.Write7BitEncodedInt((e.Code << 1) | (e.Down ? 1 : 0));
                break;
            case InputRecordKind.PadAdded:
                w.Write7BitEncodedInt64(ZigZag(e.Id));
                // A null name is stored as empty text and so comes back as "", not null.
                w.Write(e.Name ?? "");
                break;
            case InputRecordKind.PadRemoved:
                w.Write7BitEncodedInt64(ZigZag(e.Id));
                break;
            case InputRecordKind.PadButton:
                w.Write7BitEncodedInt64(ZigZag(e.Id));
                w.Write7BitEncodedInt((e.Code << 1) | (e.Down ? 1 : 0));
                break;
            case InputRecordKind.Focus:
                w.Write(e.Down);
                break;
            case InputRecordKind.CloseRequest:
                break;
            default:
                // Of the declared kinds only PadAxis lands here. A new kind needs its own case, or
                // it would be written in this layout and then refused by ReadEvent.
                w.Write7BitEncodedInt64(ZigZag(e.Id));
                w.Write7BitEncodedInt(e.Code);
                w.Write(e.X);
                break;
        }
    }

    /// <summary>
    /// Fields that WriteEvent leaves out come back as fixed values, such as an Id of 0 for a key.
    /// </summary>
    private static InputRecord ReadEvent(BinaryReader r, Dictionary<long, (long X, long Y)> lastPlaces)
    {
        var kind = (InputRecordKind)r.ReadByte();
        switch (kind)
        {
            case InputRecordKind.Pointer:
            {
                long id = UnZigZag(r.Read7BitEncodedInt64());
                int bits = r.ReadByte();
                bool whole = (bits & WholeBit) != 0, move = (bits & MoveBit) != 0;
                // The five bits in use add up to at most 31, and the writer sets the move bit only
                // together with the whole bit.
                if (bits > 31 || (move && !whole)) throw new InvalidDataException("a pointer event is malformed");
                float x, y;
                if (whole)
                {
                    var (bx, by) = (0L, 0L);
                    if (move)
                    {
                        if (!lastPlaces.TryGetValue(id, out var from)) throw new InvalidDataException("a pointer moves from nowhere");
                        (bx, by) = from;
                    }
                    long lx = bx + UnZigZag(r.Read7BitEncodedInt64()), ly = by + UnZigZag(r.Read7BitEncodedInt64());
                    // Matches the range IsWhole allows when writing. Whole numbers this small fit
                    // a float exactly, so the conversions below lose nothing.
                    if (Math.Abs(lx) >= 10_000_000 || Math.Abs(ly) >= 10_000_000) throw new InvalidDataException("a pointer is far off");
                    lastPlaces[id] = (lx, ly);
                    x = lx;
                    y = ly;
                }
                else
                {
                    x = r.ReadSingle();
                    y = r.ReadSingle();
                }
                return new InputRecord(kind, id, bits & 3, false, x, y, (PointerKind)((bits >> 2) & 1));
            }
            case InputRecordKind.Key:
            {
                int v = Count(r, int.MaxValue);
                return new InputRecord(kind, 0, v >> 1, (v & 1) != 0, 0, 0);
            }
            case InputRecordKind.PadAdded:
                return new InputRecord(kind, UnZigZag(r.Read7BitEncodedInt64()), 0, false, 0, 0, Name: ReadString(r));
            case InputRecordKind.PadRemoved:
                return new InputRecord(kind, UnZigZag(r.Read7BitEncodedInt64()), 0, false, 0, 0);
            case InputRecordKind.PadButton:
            {
                long id = UnZigZag(r.Read7BitEncodedInt64());
                int v = Count(r, int.MaxValue);
                return new InputRecord(kind, id, v >> 1, (v & 1) != 0, 0, 0);
            }
            case InputRecordKind.PadAxis:
            {
                long id = UnZigZag(r.Read7BitEncodedInt64());
                int code = Count(r, int.MaxValue);
                return new InputRecord(kind, id, code, false, r.ReadSingle(), 0);
            }
            case InputRecordKind.Focus:
                return new InputRecord(kind, 0, 0, r.ReadBoolean(), 0, 0);
            case InputRecordKind.CloseRequest:
                // The kind byte is all that is stored; Down is always true here.
                return new InputRecord(kind, 0, 0, true, 0, 0);
            default:
                throw new InvalidDataException($"an input event of unknown kind {(int)kind}");
        }
    }

    // ---- small pieces ----

    private static float TenthsToSeconds(int tenths) => (float)(tenths / 10000.0);

    /// <summary>
    /// Stricter than ==, which takes 0 and -0 as equal, and it also matches a NaN with itself.
    /// </summary>
    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>
    /// True when a trip through long gives back the very same float. 3.5 fails because it returns
    /// as 3, and -0 because it returns as 0; NaN, infinity and anything from ten million up fail
    /// the first test.
    /// </summary>
    private static bool IsWhole(float v) => MathF.Abs(v) < 1e7f && SameBits((float)(long)v, v);

    /// <summary>
    /// Maps 0, -1, 1, -2 to 0, 1, 2, 3, so short moves in either direction stay short. A negative
    /// long written directly would take ten bytes.
    /// </summary>
    private static ulong ZigZag(long v) => (ulong)((v << 1) ^ (v >> 63));

    /// <summary>
    /// Undoes ZigZag: 3 gives 1 ^ -1 = -2. The shift is unsigned so that a set top bit is not
    /// copied down as a sign.
    /// </summary>
    private static long UnZigZag(long v) => (long)((ulong)v >> 1) ^ -(v & 1);

    private static void WriteInts(BinaryWriter w, int[] values)
    {
        w.Write7BitEncodedInt(values.Length);
        foreach (int v in values) w.Write(v);
    }

    private static int[] ReadInts(BinaryReader r)
    {
        var values = new int[Count(r, MaxItems)];
        for (int i = 0; i < values.Length; i++) values[i] = r.ReadInt32();
        return values;
    }

    /// <summary>
    /// Reads a non-negative number no greater than max. Besides lengths it also checks key codes,
    /// button values and deltas in tenths, so the "count" in its message may be any of these.
    /// </summary>
    private static int Count(BinaryReader r, int max)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > max) throw new InvalidDataException($"a count of {n} is out of bounds");
        return n;
    }

    /// <summary>
    /// Reads what BinaryWriter.Write(string) produces, a byte length and then UTF-8, but checks the
    /// length before reading that many bytes.
    /// </summary>
    private static string ReadString(BinaryReader r)
    {
        int length = Count(r, MaxStringBytes);
        var bytes = r.ReadBytes(length);
        // ReadBytes returns fewer bytes at the end of the stream instead of throwing, so a short
        // text has to be noticed here.
        if (bytes.Length != length) throw new EndOfStreamException("a text ends early");
        // The second argument makes invalid UTF-8 throw instead of turning into replacement
        // characters.
        return new UTF8Encoding(false, true).GetString(bytes);
    }

    /// <summary>
    /// Lets ZigZag's unsigned result go straight to the writer, whose own method takes a long. The
    /// cast keeps all 64 bits, and UnZigZag takes them back as a long.
    /// </summary>
    private static void Write7BitEncodedInt64(this BinaryWriter w, ulong v) => w.Write7BitEncodedInt64((long)v);
}
