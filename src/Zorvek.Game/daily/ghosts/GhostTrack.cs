using System.IO.Compression;
using System.Text;
using Zorvek.Engine.Storage;

namespace Zorvek.Game;

/// <summary>A track's bytes could not be read: the message says what is wrong with them.</summary>
public sealed class GhostTrackFormatException(string message) : Exception(message);

/// <summary>Where and how the runner was at one frame of a ghost track.</summary>
/// <param name="Rotation">The runner's turn about the view axis, radians.</param>
/// <param name="Clip">The body clip's index in <see cref="GhostTrack.ClipNames"/>; -1 before any clip played.</param>
/// <param name="ClipTime">The clip's time, seconds.</param>
/// <param name="Collapsed">The runner lay in pieces (dead, or coming back together).</param>
public readonly record struct GhostPose(float X, float Y, float Rotation, int Clip, float ClipTime, bool Collapsed);

/// <summary>
/// A ghost track: the runner's drawn pose at every frame of a run from its start, each at the run's
/// own time since the start (<see cref="RunClock"/>). Values are kept on the grid they are written
/// on (5 mm, 1/10,000 of a radian, 1 ms of a clip, 10 µs of the run: finer than a pixel and than a
/// frame, coarse enough that the frame times' wobble mostly leaves no trace), so a track reads
/// back exactly as it was recorded.
/// <para>Bytes: <see cref="RecordEnvelope"/> (magic "ZGHT", version, length, CRC-32) around a
/// deflated body: the frame count, the clip names, then the columns in turn — time, x, y, rotation
/// and clip time as zigzag varints of the change in their step from the frame before (even frames
/// and a runner moving evenly write zeros); then the clip indices and the flags, a byte a frame. A still or evenly moving runner costs a few bits a frame.</para>
/// </summary>
public sealed class GhostTrack
{
    public const ushort Version = 1;
    /// <summary>Fifteen minutes at 240 frames a second; a longer track is refused.</summary>
    public const int MostFrames = 216_000;
    private const int MostClips = 64;
    private const byte NoClip = 0xFF;
    private const float PositionGrid = 200f, TurnGrid = 10_000f, ClipTimeGrid = 1000f;
    private const double TimeGrid = 100_000.0;
    private static ReadOnlySpan<byte> Magic => "ZGHT"u8;

    private long[] _times;
    private int[] _x, _y, _turn, _clipTime;
    private byte[] _clip, _flags;
    private readonly List<string> _clipNames;

    private GhostTrack(int capacity, List<string> clipNames)
    {
        _times = new long[capacity];
        _x = new int[capacity];
        _y = new int[capacity];
        _turn = new int[capacity];
        _clipTime = new int[capacity];
        _clip = new byte[capacity];
        _flags = new byte[capacity];
        _clipNames = clipNames;
    }

    /// <summary>An empty track to record into.</summary>
    public GhostTrack() : this(1024, []) { }

    public int FrameCount { get; private set; }
    public IReadOnlyList<string> ClipNames => _clipNames;
    /// <summary>The run's time at the last frame, seconds since its start.</summary>
    public double Duration => FrameCount == 0 ? 0 : _times[FrameCount - 1] / TimeGrid;

    /// <summary>The run's time at a frame, seconds since its start.</summary>
    public double TimeAt(int frame) => _times[frame] / TimeGrid;

    public GhostPose PoseAt(int frame) =>
        new(_x[frame] / PositionGrid, _y[frame] / PositionGrid, _turn[frame] / TurnGrid, _clip[frame] == NoClip ? -1 : _clip[frame],
            _clipTime[frame] / ClipTimeGrid, (_flags[frame] & 1) != 0);

    /// <summary>The last frame at or before <paramref name="seconds"/> of the run (0 before the
    /// first; the last after the end). A binary search: nothing is made.</summary>
    public int FrameAt(double seconds)
    {
        long t = (long)Math.Round(seconds * TimeGrid);
        int lo = 0, hi = FrameCount - 1;
        if (hi < 0) return -1;
        if (t <= _times[0]) return 0;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_times[mid] <= t) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Adds the pose of the frame that ends at <paramref name="seconds"/> since the run's
    /// start (never less than the frame before's).</summary>
    public void Add(double seconds, GhostPose pose)
    {
        if (FrameCount >= MostFrames) return;
        if (FrameCount == _times.Length) Grow();
        int i = FrameCount;
        long t = (long)Math.Round(seconds * TimeGrid);
        _times[i] = i > 0 ? Math.Max(t, _times[i - 1]) : Math.Max(t, 0);
        _x[i] = Grid(pose.X, PositionGrid);
        _y[i] = Grid(pose.Y, PositionGrid);
        _turn[i] = Grid(pose.Rotation, TurnGrid);
        _clipTime[i] = Grid(pose.ClipTime, ClipTimeGrid);
        _clip[i] = pose.Clip is >= 0 and < MostClips ? (byte)pose.Clip : NoClip;
        _flags[i] = pose.Collapsed ? (byte)1 : (byte)0;
        FrameCount++;
    }

    /// <summary>The index of a clip name, added to the names when new (at most 64 names).</summary>
    public int ClipIndex(string name)
    {
        int i = _clipNames.IndexOf(name);
        if (i >= 0) return i;
        if (_clipNames.Count >= MostClips) return -1;
        _clipNames.Add(name);
        return _clipNames.Count - 1;
    }

    private static int Grid(float value, float grid)
    {
        double v = Math.Round((double)value * grid);
        return float.IsFinite(value) ? (int)Math.Clamp(v, int.MinValue / 2, int.MaxValue / 2) : 0;
    }

    private void Grow()
    {
        int n = _times.Length * 2;
        Array.Resize(ref _times, n);
        Array.Resize(ref _x, n);
        Array.Resize(ref _y, n);
        Array.Resize(ref _turn, n);
        Array.Resize(ref _clipTime, n);
        Array.Resize(ref _clip, n);
        Array.Resize(ref _flags, n);
    }

    // ---- bytes ----------------------------------------------------------------------------------

    public byte[] Encode()
    {
        var body = new BodyWriter(16 + FrameCount * 8);
        body.Varint((ulong)FrameCount);
        body.Byte((byte)_clipNames.Count);
        foreach (var name in _clipNames)
        {
            var bytes = Encoding.ASCII.GetBytes(name);
            body.Byte((byte)bytes.Length);
            body.Bytes(bytes);
        }
        SecondSteps(body, _times, FrameCount);
        foreach (var column in new[] { _x, _y, _turn, _clipTime }) SecondSteps(body, Array.ConvertAll(column, v => (long)v), FrameCount);
        body.Bytes(_clip.AsSpan(0, FrameCount));
        body.Bytes(_flags.AsSpan(0, FrameCount));

        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(body.Written);
        return RecordEnvelope.Wrap(Magic, Version, packed.ToArray());
    }

    private static void SecondSteps(BodyWriter body, long[] column, int count)
    {
        long last = 0, lastStep = 0;
        for (int i = 0; i < count; i++)
        {
            long step = column[i] - last;
            body.Zigzag(step - lastStep);
            last = column[i];
            lastStep = step;
        }
    }

    /// <exception cref="GhostTrackFormatException">The bytes are not a ghost track of this version,
    /// are damaged or cut short, or hold values no run makes.</exception>
    public static GhostTrack Decode(ReadOnlySpan<byte> bytes)
    {
        if (!RecordEnvelope.TryUnwrap(bytes, Magic, out ushort version, out var payload, out string? error))
            throw new GhostTrackFormatException($"the ghost track is unreadable: {error}");
        if (version != Version) throw new GhostTrackFormatException($"the ghost track is of version {version}; this game reads version {Version}");
        var body = Inflate(payload);
        var r = new BodyReader(body);
        ulong count = r.Varint();
        if (count > MostFrames) throw new GhostTrackFormatException($"the ghost track claims {count} frames, more than the {MostFrames} a run can have");
        int frames = (int)count;
        int clipCount = r.Byte();
        if (clipCount > MostClips) throw new GhostTrackFormatException($"the ghost track names {clipCount} clips, more than {MostClips}");
        var names = new List<string>(clipCount);
        for (int c = 0; c < clipCount; c++)
        {
            var name = r.Bytes(r.Byte());
            foreach (byte b in name)
                if (b is < 0x20 or > 0x7E) throw new GhostTrackFormatException("a clip name of the ghost track is not printable text");
            names.Add(Encoding.ASCII.GetString(name));
        }
        var track = new GhostTrack(Math.Max(frames, 1), names) { FrameCount = frames };
        long t = 0, timeStep = 0;
        for (int i = 0; i < frames; i++)
        {
            timeStep += r.Zigzag();
            if (timeStep < 0) throw new GhostTrackFormatException($"frame {i} of the ghost track comes before the one before it");
            if (timeStep > (long)TimeGrid * 60) throw new GhostTrackFormatException($"frame {i} of the ghost track comes {timeStep / TimeGrid:0.#} s after the one before, longer than any frame");
            t += timeStep;
            track._times[i] = t;
        }
        foreach (var column in new[] { track._x, track._y, track._turn, track._clipTime })
        {
            long v = 0, step = 0;
            for (int i = 0; i < frames; i++)
            {
                step += r.Zigzag();
                if (step is < int.MinValue or > int.MaxValue) throw new GhostTrackFormatException($"frame {i} of the ghost track lies out of any course");
                v += step;
                if (v is < int.MinValue / 2 or > int.MaxValue / 2) throw new GhostTrackFormatException($"frame {i} of the ghost track lies out of any course");
                column[i] = (int)v;
            }
        }
        r.Bytes(frames).CopyTo(track._clip);
        r.Bytes(frames).CopyTo(track._flags);
        for (int i = 0; i < frames; i++)
        {
            if (track._clip[i] != NoClip && track._clip[i] >= clipCount) throw new GhostTrackFormatException($"frame {i} of the ghost track plays clip {track._clip[i]}, which it does not name");
            if (track._flags[i] > 1) throw new GhostTrackFormatException($"frame {i} of the ghost track has flags {track._flags[i]} this game does not know");
        }
        if (!r.AtEnd) throw new GhostTrackFormatException("the ghost track has bytes after its last frame");
        return track;
    }

    // Bounded, so a small damaged or hostile body cannot inflate into the whole memory.
    private static byte[] Inflate(ReadOnlySpan<byte> payload)
    {
        const int mostBytes = 16 + MostFrames * 40 + MostClips * 256;
        using var input = new MemoryStream(payload.ToArray());
        using var deflate = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[16 * 1024];
        try
        {
            int n;
            while ((n = deflate.Read(buffer)) > 0)
            {
                output.Write(buffer, 0, n);
                if (output.Length > mostBytes) throw new GhostTrackFormatException("the ghost track unpacks to more than any run's track");
            }
        }
        catch (InvalidDataException e) { throw new GhostTrackFormatException($"the ghost track's body is not deflated data ({e.Message})"); }
        return output.ToArray();
    }

    private sealed class BodyWriter(int capacity)
    {
        private byte[] _bytes = new byte[capacity];
        private int _length;

        public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, _length);

        public void Byte(byte b)
        {
            Room(1);
            _bytes[_length++] = b;
        }

        public void Bytes(ReadOnlySpan<byte> bytes)
        {
            Room(bytes.Length);
            bytes.CopyTo(_bytes.AsSpan(_length));
            _length += bytes.Length;
        }

        public void Varint(ulong v)
        {
            while (v >= 0x80) { Byte((byte)(v | 0x80)); v >>= 7; }
            Byte((byte)v);
        }

        public void Zigzag(long v) => Varint((ulong)((v << 1) ^ (v >> 63)));

        private void Room(int more)
        {
            if (_length + more > _bytes.Length) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + more));
        }
    }

    private ref struct BodyReader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public readonly bool AtEnd => _at == _bytes.Length;

        public byte Byte()
        {
            if (_at >= _bytes.Length) throw Short();
            return _bytes[_at++];
        }

        public ReadOnlySpan<byte> Bytes(int count)
        {
            if (count > _bytes.Length - _at) throw Short();
            var span = _bytes.Slice(_at, count);
            _at += count;
            return span;
        }

        public ulong Varint()
        {
            ulong v = 0;
            for (int shift = 0; shift < 64; shift += 7)
            {
                byte b = Byte();
                v |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80) return v;
            }
            throw new GhostTrackFormatException("a number in the ghost track runs on past ten bytes");
        }

        public long Zigzag()
        {
            ulong v = Varint();
            return (long)(v >> 1) ^ -(long)(v & 1);
        }

        private static GhostTrackFormatException Short() => new("the ghost track's body ends before its last frame");
    }
}
