namespace Zorvek.Engine;

/// <summary>
/// Attack–decay–sustain–release envelope: rises from 0 to 1 over <see cref="Attack"/> seconds, falls to
/// <see cref="Sustain"/> (a level, 0..1) over <see cref="Decay"/>, holds while the note is held, then
/// falls to 0 over <see cref="Release"/>.
/// </summary>
public readonly record struct Adsr
{
    public Adsr(float attack, float decay, float sustain, float release)
    {
        if (!(attack >= 0) || !(decay >= 0) || !(release >= 0) || float.IsInfinity(attack + decay + release))
            throw new ArgumentOutOfRangeException(nameof(attack), "attack, decay and release are finite times ≥ 0");
        if (!(sustain >= 0 && sustain <= 1)) throw new ArgumentOutOfRangeException(nameof(sustain), sustain, "sustain is a level in 0..1");
        Attack = attack;
        Decay = decay;
        Sustain = sustain;
        Release = release;
    }

    public float Attack { get; }
    public float Decay { get; }
    public float Sustain { get; }
    public float Release { get; }

    /// <summary>A short pluck: fast attack, quick decay to silence, tiny release.</summary>
    public static Adsr Pluck => new(0.002f, 0.15f, 0f, 0.01f);
    /// <summary>An organ-like gate: full level while held, short ends.</summary>
    public static Adsr Gate => new(0.005f, 0f, 1f, 0.02f);

    /// <summary>Level while held, <paramref name="t"/> seconds after the note starts.</summary>
    public float HeldLevel(double t)
    {
        if (t < Attack) return (float)(t / Attack);
        t -= Attack;
        if (t < Decay) return (float)(1 - (1 - Sustain) * (t / Decay));
        return Sustain;
    }

    /// <summary>Level <paramref name="t"/> seconds after the note starts when it is released at
    /// <paramref name="gate"/> and the release lasts <paramref name="release"/> seconds.</summary>
    public float LevelAt(double t, double gate, double release)
    {
        if (t < gate) return HeldLevel(t);
        if (release <= 0) return 0f;
        double into = (t - gate) / release;
        if (into >= 1) return 0f;
        return (float)(HeldLevel(gate) * (1 - into));
    }

    /// <summary>Level <paramref name="t"/> seconds into a note released at <paramref name="gate"/>.</summary>
    public float LevelAt(double t, double gate) => LevelAt(t, gate, Release);
}
