namespace Zorvek.Engine;

/// <summary>The game clock. Frame and fixed-step times are game time: real time × <see cref="TimeScale"/>.</summary>
public sealed class Time
{
    /// <summary>Game seconds per fixed step; positive (zero would run fixed steps forever).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = Positive(value, nameof(FixedDeltaTime));
    }
    private float _fixedDeltaTime = 0.02f;

    /// <summary>A real frame step longer than this (a window drag, a debugger stop) is cut to it; positive.</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = Positive(value, nameof(MaximumDeltaTime));
    }
    private float _maximumDeltaTime = 0.1f;

    private static float Positive(float value, string name) =>
        value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive number of seconds");
    /// <summary>Global speed of the game clock; 0 freezes it.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "time scale must be ≥ 0") : value;
    }
    private float _timeScale = 1f;
    private float _frameDelta;

    /// <summary>Game time of this frame; inside a fixed step it is <see cref="FixedDeltaTime"/>.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>This frame's real step counted at 60 a second: exactly 1 for a 1/60 s frame, 2 for a
    /// 1/30 s one, 0.5 for a 1/120 s one. Rules that were counted in frames add this instead of 1,
    /// so they last the same real time at any frame rate and step for step as before at 60.</summary>
    /// <remarks>Kept on a grid of 1/65536: 1f/60f × 60 is a hair over 1 in floating point, and a
    /// phase summed from it would end a frame early. On the grid the sum stays exact.</remarks>
    public double FramesAt60Hz { get; private set; }
    private const double CountGrid = 65536.0;
    /// <summary>Scaled clock: game seconds since start.</summary>
    public double TimeAsDouble { get; private set; }
    public float TimeSeconds => (float)TimeAsDouble;
    public double UnscaledTime { get; private set; }
    public double FixedTime { get; private set; }
    public int FrameCount { get; private set; }
    public int FixedStepCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    private double _accumulator;

    /// <summary>Everything the clock holds, so a replay can start from the clock of its run.</summary>
    public TimeState Capture() => new(_fixedDeltaTime, _maximumDeltaTime, _timeScale, _frameDelta, UnscaledDeltaTime,
        FramesAt60Hz, TimeAsDouble, UnscaledTime, FixedTime, FrameCount, FixedStepCount, _accumulator);

    /// <summary>Puts the clock back to a state <see cref="Capture"/> took.</summary>
    public void Restore(in TimeState s)
    {
        FixedDeltaTime = s.FixedDeltaTime;
        MaximumDeltaTime = s.MaximumDeltaTime;
        TimeScale = s.TimeScale;
        _frameDelta = s.FrameDelta;
        UnscaledDeltaTime = s.UnscaledDeltaTime;
        FramesAt60Hz = s.FramesAt60Hz;
        TimeAsDouble = s.Time;
        UnscaledTime = s.UnscaledTime;
        FixedTime = s.FixedTime;
        FrameCount = s.FrameCount;
        FixedStepCount = s.FixedStepCount;
        _accumulator = s.Accumulator;
        InFixedStep = false;
    }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        if (realDelta > MaximumDeltaTime) realDelta = MaximumDeltaTime;
        UnscaledDeltaTime = realDelta;
        FramesAt60Hz = Math.Round(realDelta * 60.0 * CountGrid) / CountGrid;
        _frameDelta = realDelta * _timeScale;
        UnscaledTime += realDelta;
        TimeAsDouble += _frameDelta;
        _accumulator += _frameDelta;
        FrameCount++;
    }

    /// <summary>How far the game clock is between the last fixed step and the next: 0 just after a
    /// step, towards 1 just before the next. Physics bodies are drawn this far between their last two
    /// step poses.</summary>
    public float FixedStepFraction => (float)Math.Clamp(_accumulator / FixedDeltaTime, 0.0, 1.0);

    /// <summary>Takes one fixed step off the accumulator if one is due.</summary>
    internal bool TryTakeFixedStep()
    {
        // A small tolerance keeps float round-off from dropping a step that is due exactly.
        if (_accumulator + 1e-7 < FixedDeltaTime) return false;
        _accumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        FixedStepCount++;
        return true;
    }
}

/// <summary>The clock's whole state (<see cref="Time.Capture"/>).</summary>
public readonly record struct TimeState(float FixedDeltaTime, float MaximumDeltaTime, float TimeScale, float FrameDelta,
    float UnscaledDeltaTime, double FramesAt60Hz, double Time, double UnscaledTime, double FixedTime, int FrameCount,
    int FixedStepCount, double Accumulator);
