using System.Diagnostics;

namespace Zorvek.Engine.Hosting;

/// <summary>Per-frame cost and managed allocation, for the report line and the benchmark.
/// Frames before <see cref="WarmupFrames"/> are not counted. Give the number of frames to expect
/// and the buffer of frame times is sized before measuring, so a long run never grows it mid-run.</summary>
public sealed class FrameStats(int expectedFrames = 4096)
{
    private double[] _ms = new double[Math.Max(16, expectedFrames)];
    private int _count;
    private long _allocStart;
    private long _allocEnd;
    private long _allocAtFrameStart;
    private int _allocatingFrames;
    private int _frames;
    private long _ticksAtFrameStart;
    private bool _restarted;
    private int _coveredAllocatingFrames;
    private long _coveredBytes;

    public int WarmupFrames { get; set; } = 120;

    /// <summary>When set and true at a frame's end, the frame is one the game hides behind a cover
    /// (a scene reload): its allocation counts in <see cref="CoveredAllocatingFrames"/>, not in
    /// <see cref="AllocatingFrames"/>.</summary>
    public Func<bool>? Covered { get; set; }
    public int Frames => _frames;

    public void BeginFrame()
    {
        _allocAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
        if (_frames == WarmupFrames) _allocStart = _allocAtFrameStart;
        _ticksAtFrameStart = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        double ms = Stopwatch.GetElapsedTime(_ticksAtFrameStart).TotalMilliseconds;
        LastMs = ms;
        if (_frames >= WarmupFrames)
        {
            if (_count == _ms.Length) Array.Resize(ref _ms, _ms.Length * 2);
            _ms[_count++] = ms;
            _allocEnd = GC.GetAllocatedBytesForCurrentThread();
            if (_allocEnd != _allocAtFrameStart)
            {
                if (Covered?.Invoke() == true)
                {
                    _coveredAllocatingFrames++;
                    _coveredBytes += _allocEnd - _allocAtFrameStart;
                }
                else _allocatingFrames++;
            }
        }
        if (_frames == 0 && !_restarted) FirstFrameEnd = Stopwatch.GetTimestamp();
        _frames++;
    }

    public int MeasuredFrames => _count;

    /// <summary>Starts measuring afresh from the next frame (a benchmark's next stretch), with this
    /// many frames of warm-up; the first frame's end stays as it was.</summary>
    public void Restart(int warmupFrames = 0)
    {
        _count = 0;
        _allocatingFrames = _coveredAllocatingFrames = 0;
        _coveredBytes = 0;
        _allocStart = _allocEnd = 0;
        _frames = 0;
        WarmupFrames = warmupFrames;
        _restarted = true;
    }

    /// <summary>The cost of the frame that ended last, in milliseconds.</summary>
    public double LastMs { get; private set; }

    /// <summary>Measured frames during which the game thread allocated any managed memory.</summary>
    public int AllocatingFrames => _allocatingFrames;

    /// <summary>Measured frames behind the cover (<see cref="Covered"/>) that allocated, and the bytes
    /// they allocated.</summary>
    public int CoveredAllocatingFrames => _coveredAllocatingFrames;
    public long CoveredAllocatedBytes => _coveredBytes;

    /// <summary>The <see cref="Stopwatch"/> timestamp at the end of the first frame (0 before it).</summary>
    public long FirstFrameEnd { get; private set; }

    public double Percentile(double p)
    {
        if (_count == 0) return 0;
        var copy = new double[_count];
        Array.Copy(_ms, copy, _count);
        Array.Sort(copy);
        int i = (int)Math.Clamp(Math.Ceiling(p * _count) - 1, 0, _count - 1);
        return copy[i];
    }

    public double MedianMs => Percentile(0.5);
    public double P99Ms => Percentile(0.99);

    /// <summary>Managed bytes allocated per measured frame on the game thread (up to the end of the
    /// last measured frame, so what a host does after its loop is not counted).</summary>
    public double AllocatedBytesPerFrame => _count == 0 ? 0 : (_allocEnd - _allocStart) / (double)_count;
}
