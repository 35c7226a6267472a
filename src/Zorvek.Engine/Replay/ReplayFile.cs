using System.IO.Compression;
using Zorvek.Engine.Storage;

namespace Zorvek.Engine.Replay;

/// <summary>
/// A recorded run as it is kept: where it starts, every frame's time and input, the state hash at
/// every <see cref="CheckpointEvery"/>th frame and at the end, and what the run came to.
/// <para>On disk: <see cref="RecordEnvelope"/> (magic "ZRPL", <see cref="Version"/>, length, CRC-32)
/// around the Brotli-compressed body — build id, start state, the game's own header, the frame count,
/// the frames (<see cref="FrameCodec"/>), the checkpoints, the final hash and the game's summary.
/// Reading refuses a file larger than <see cref="MaxFileBytes"/> or a body that inflates past
/// <see cref="MaxBodyBytes"/>, another version, a damaged or truncated file, and a body whose parts
/// disagree (checkpoints off the grid or past the end, frames more or fewer than the count).</para>
/// </summary>
public sealed class ReplayFile
{
    public const ushort Version = 2;
    public const int CheckpointEvery = 60;
    public const int MaxFileBytes = 4 << 20;
    public const int MaxBodyBytes = 64 << 20;
    /// <summary>About a day of play at 144 frames a second.</summary>
    public const int MaxFrames = 144 * 60 * 60 * 24;
    private static ReadOnlySpan<byte> Magic => "ZRPL"u8;

    public required string BuildId { get; init; }
    public required ReplayStart Start { get; init; }
    /// <summary>What the game needs to rebuild the run's start (its record, theme, settings).</summary>
    public required byte[] GameHeader { get; init; }
    public required int FrameCount { get; init; }
    public required byte[] Frames { get; init; }
    /// <summary>The low half of the hash after frames 60, 120, … (index i is frame 60 × (i + 1)): a
    /// divergence slips past one with a chance of one in four billion, and the next one finds it.</summary>
    public required uint[] Checkpoints { get; init; }
    public required ulong FinalHash { get; init; }
    /// <summary>What the run came to, as the game wrote it (distance, coins, deaths).</summary>
    public required byte[] GameSummary { get; init; }

    /// <summary>The real time the frames after <paramref name="frame"/> add up to, and how many they are.</summary>
    public (double Seconds, int Frames) TimeAfter(int frame)
    {
        var reader = new FrameCodec.Reader(Frames);
        double seconds = 0;
        int count = 0;
        while (reader.Next())
        {
            if (reader.Frame <= frame) continue;
            seconds += reader.Delta;
            count++;
        }
        return (seconds, count);
    }

    public byte[] Encode()
    {
        var body = new ByteWriter(Frames.Length + GameHeader.Length + 256 + Checkpoints.Length * 4);
        body.Text(BuildId);
        Start.Write(body);
        body.Bytes(GameHeader);
        body.VarUInt((uint)FrameCount);
        body.Bytes(Frames);
        body.VarUInt((uint)Checkpoints.Length);
        foreach (var c in Checkpoints) body.UInt32(c);
        body.UInt64(FinalHash);
        body.Bytes(GameSummary);
        using var packed = new MemoryStream();
        using (var brotli = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) brotli.Write(body.Written);
        return RecordEnvelope.Wrap(Magic, Version, packed.ToArray());
    }

    /// <exception cref="ReplayFormatException">The bytes are not a replay this game can read; the
    /// message says why.</exception>
    public static ReplayFile Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length > MaxFileBytes) throw new ReplayFormatException($"the file is {file.Length} bytes, more than a replay's {MaxFileBytes}");
        if (file.Length >= 6 && file[..4].SequenceEqual(Magic))
        {
            ushort v = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
            if (v != Version) throw new ReplayFormatException($"the replay is format version {v}; this game reads version {Version}");
        }
        if (!RecordEnvelope.TryUnwrap(file, Magic, out _, out var packed, out var error))
            throw new ReplayFormatException(error!.StartsWith("not a record", StringComparison.Ordinal) ? "not a replay (wrong magic)" : error);
        byte[] body = Inflate(packed);
        var r = new ByteReader(body, "the replay");
        string build = r.Text(256, "build id");
        var start = ReplayStart.Read(ref r);
        byte[] gameHeader = r.Bytes(MaxBodyBytes, "header bytes").ToArray();
        int frameCount = r.Count(MaxFrames, "frames");
        byte[] frames = r.Bytes(MaxBodyBytes, "frame bytes").ToArray();
        int checkpointCount = r.Count(MaxFrames / CheckpointEvery, "checkpoints");
        if (checkpointCount != frameCount / CheckpointEvery)
            throw new ReplayFormatException($"the header claims {frameCount} frames, which call for {frameCount / CheckpointEvery} checkpoints, but {checkpointCount} are given");
        var checkpoints = new uint[checkpointCount];
        for (int i = 0; i < checkpoints.Length; i++) checkpoints[i] = r.UInt32();
        ulong final = r.UInt64();
        byte[] summary = r.Bytes(4096, "summary bytes").ToArray();
        if (!r.AtEnd) throw new ReplayFormatException($"the replay has {r.Left} bytes past its end");
        int counted = CountFrames(frames);
        if (counted != frameCount) throw new ReplayFormatException($"the header claims {frameCount} frames but the replay holds {counted}");
        return new ReplayFile
        {
            BuildId = build, Start = start, GameHeader = gameHeader, FrameCount = frameCount, Frames = frames,
            Checkpoints = checkpoints, FinalHash = final, GameSummary = summary,
        };
    }

    // Every frame is read once, so one that does not parse is found before anything runs.
    private static int CountFrames(byte[] frames)
    {
        var reader = new FrameCodec.Reader(frames);
        int n = 0;
        while (reader.Next())
            if (++n > MaxFrames) throw new ReplayFormatException($"the replay holds more than {MaxFrames} frames");
        return n;
    }

    private static byte[] Inflate(ReadOnlySpan<byte> packed)
    {
        try
        {
            using var input = new MemoryStream(packed.ToArray());
            using var brotli = new BrotliStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[16384];
            int n;
            while ((n = brotli.Read(buffer)) > 0)
            {
                if (output.Length + n > MaxBodyBytes) throw new ReplayFormatException($"the replay inflates past {MaxBodyBytes} bytes");
                output.Write(buffer, 0, n);
            }
            return output.ToArray();
        }
        catch (InvalidDataException) { throw new ReplayFormatException("the replay's compressed body is damaged"); }
    }
}

/// <summary>What the engine must put back for a run to start as it did: the clock, the generator,
/// the window and the kind of device.</summary>
public sealed record ReplayStart(TimeState Time, RandomState Random, int ScreenWidth, int ScreenHeight, int MonitorWidth, int MonitorHeight, DeviceKind Device, bool MouseAsTouch)
{
    public static ReplayStart Capture(Runtime rt) => new(rt.Time.Capture(), rt.Random.State, rt.Screen.Width, rt.Screen.Height,
        rt.Host.MonitorWidth, rt.Host.MonitorHeight, rt.Host.DeviceKind, rt.Input.MouseAsTouch);

    public void ApplyTo(Runtime rt)
    {
        rt.Time.Restore(Time);
        rt.Random.State = Random;
        rt.Screen.Width = ScreenWidth;
        rt.Screen.Height = ScreenHeight;
        rt.Host.MonitorWidth = MonitorWidth;
        rt.Host.MonitorHeight = MonitorHeight;
        rt.Host.DeviceKind = Device;
        rt.Input.MouseAsTouch = MouseAsTouch;
    }

    public void Write(ByteWriter w)
    {
        var t = Time;
        w.Float(t.FixedDeltaTime); w.Float(t.MaximumDeltaTime); w.Float(t.TimeScale); w.Float(t.FrameDelta); w.Float(t.UnscaledDeltaTime);
        w.Double(t.FramesAt60Hz); w.Double(t.Time); w.Double(t.UnscaledTime); w.Double(t.FixedTime);
        w.VarUInt((uint)t.FrameCount); w.VarUInt((uint)t.FixedStepCount); w.Double(t.Accumulator);
        w.UInt32(Random.X); w.UInt32(Random.Y); w.UInt32(Random.Z); w.UInt32(Random.W);
        w.VarUInt((uint)ScreenWidth); w.VarUInt((uint)ScreenHeight); w.VarUInt((uint)MonitorWidth); w.VarUInt((uint)MonitorHeight);
        w.Byte((byte)Device); w.Byte(MouseAsTouch ? (byte)1 : (byte)0);
    }

    public static ReplayStart Read(ref ByteReader r)
    {
        var t = new TimeState(Positive(r.Float()), Positive(r.Float()), NotNegative(r.Float()), r.Float(), NotNegative(r.Float()),
            r.Double(), r.Double(), r.Double(), r.Double(), (int)r.VarUInt(), (int)r.VarUInt(), r.Double());
        var random = new RandomState(r.UInt32(), r.UInt32(), r.UInt32(), r.UInt32());
        if ((random.X | random.Y | random.Z | random.W) == 0) throw new ReplayFormatException("the replay's random generator state is all zero");
        int w = r.Count(65536, "pixels of width"), h = r.Count(65536, "pixels of height");
        if (w == 0 || h == 0) throw new ReplayFormatException("the replay's window has no size");
        int mw = r.Count(65536, "pixels of monitor width"), mh = r.Count(65536, "pixels of monitor height");
        byte device = r.Byte();
        if (!Enum.IsDefined((DeviceKind)device)) throw new ReplayFormatException($"the replay names an unknown kind of device ({device})");
        bool touch = r.Byte() switch { 0 => false, 1 => true, _ => throw new ReplayFormatException("the replay's touch flag is neither on nor off") };
        return new ReplayStart(t, random, w, h, mw, mh, (DeviceKind)device, touch);
    }

    private static float Positive(float f) => f > 0 && float.IsFinite(f) ? f : throw new ReplayFormatException($"the replay's clock has the step {f}");
    private static float NotNegative(float f) => f >= 0 && float.IsFinite(f) ? f : throw new ReplayFormatException($"the replay's clock has the value {f}");
}
