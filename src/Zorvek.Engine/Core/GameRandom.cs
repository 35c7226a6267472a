namespace Zorvek.Engine;

/// <summary>The game's one pseudo-random generator (xorshift128). Deterministic for a seed, so a run
/// can be replayed.</summary>
public sealed class GameRandom
{
    private uint _x, _y, _z, _w;

    public GameRandom(int seed = 0) => InitState(seed);

    /// <summary>A run's own salt, folded into every <see cref="InitState"/>: two runs that re-seed
    /// from the same clock second still draw apart when their salts differ. 0 (the default) folds
    /// in nothing.</summary>
    public int Salt { get; set; }

    public void InitState(int seed)
    {
        // Spread the seed over the state with a multiply-xor so nearby seeds diverge at once.
        uint s = (uint)(seed ^ Salt);
        _x = s;
        _y = _x * 1812433253u + 1;
        _z = _y * 1812433253u + 1;
        _w = _z * 1812433253u + 1;
        if ((_x | _y | _z | _w) == 0) _w = 1;
    }

    /// <summary>The generator's four words, so a replay can start from the state of its run.</summary>
    public RandomState State
    {
        get => new(_x, _y, _z, _w);
        set
        {
            if ((value.X | value.Y | value.Z | value.W) == 0) throw new ArgumentException("an all-zero state never leaves zero", nameof(value));
            (_x, _y, _z, _w) = (value.X, value.Y, value.Z, value.W);
        }
    }

    private uint Next()
    {
        uint t = _x ^ (_x << 11);
        _x = _y; _y = _z; _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (Next() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform integer in [min, max): the upper end excluded; min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(Next() % (uint)(max - min));
    }
}

/// <summary>The state of a <see cref="GameRandom"/>.</summary>
public readonly record struct RandomState(uint X, uint Y, uint Z, uint W);
