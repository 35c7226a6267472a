namespace Zorvek.Engine;

/// <summary>A float picked uniformly between <see cref="Min"/> and <see cref="Max"/> per particle; a
/// single number converts to a constant range.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public bool IsConstant => Min == Max;

    public float Pick(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);

    internal void Check(string name)
    {
        if (!float.IsFinite(Min) || !float.IsFinite(Max)) throw new ArgumentOutOfRangeException(name, this, $"{name} must be finite");
    }

    internal void CheckNonNegative(string name)
    {
        Check(name);
        if (Min < 0 || Max < 0) throw new ArgumentOutOfRangeException(name, this, $"{name} must be ≥ 0");
    }
}

/// <summary>A colour, or a colour picked at random between <see cref="A"/> and <see cref="B"/> per
/// particle (one random blend factor for all channels). A single colour converts to a constant.</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public static implicit operator ColorRange(Color value) => new(value, value);

    public bool IsConstant => A == B;

    public Color Pick(GameRandom random) => A == B ? A : Color.Lerp(A, B, random.Value);
}

/// <summary>A burst of particles at a time of each cycle of the system's duration.</summary>
public readonly record struct ParticleBurst(float Time, int Count)
{
    internal void Check()
    {
        if (!float.IsFinite(Time) || Time < 0) throw new ArgumentOutOfRangeException(nameof(Time), Time, "burst time must be a finite number ≥ 0");
        if (Count < 0) throw new ArgumentOutOfRangeException(nameof(Count), Count, "burst count must be ≥ 0");
    }
}
