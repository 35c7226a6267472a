using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Enemies.Flyers;

/// <summary>Periodic shapes over a cycle phase 0..1, each returning to its start at phase 1.</summary>
internal static class Cycle
{
    /// <summary>sin of <paramref name="beats"/> whole turns per cycle, shifted by <paramref name="lag"/> (in cycles of the wave).</summary>
    public static float Sin(float phase, int beats = 1, float lag = 0f) => DetMath.Sin(MathF.Tau * (beats * phase - lag));

    public static float Cos(float phase, int beats = 1, float lag = 0f) => DetMath.Cos(MathF.Tau * (beats * phase - lag));

    /// <summary>A wing beat: a quick downstroke and a slower upstroke, −1 (down) to 1 (up), starting up.</summary>
    public static float Beat(float phase, int beats = 1, float lag = 0f, float down = 0.4f)
    {
        float q = beats * phase - lag;
        q -= MathF.Floor(q);
        // Up at q = 0, down at q = down, back up at 1; eased at both turns.
        float u = q < down ? q / down : 1f - (q - down) / (1f - down);
        return 1f - 2f * Smooth(u);
    }

    /// <summary>0 outside [start, end] of the cycle, rising smoothly to 1 in the middle and back: a single pulse.</summary>
    public static float Pulse(float phase, float start, float end)
    {
        if (phase <= start || phase >= end) return 0f;
        float u = (phase - start) / (end - start);
        return 0.5f - 0.5f * DetMath.Cos(MathF.Tau * u);
    }

    /// <summary>A foot's rise as it swings forward: 0 while the wave's cos is above 0, up to 1 at its trough.</summary>
    public static float Lift(float phase, int beats = 1, float lag = 0f) => DetMath.Pow(MathF.Max(0f, -Cos(phase, beats, lag)), 1.5f);

    /// <summary><paramref name="u"/> less its whole part: a phase past the cycle's end brought back into it.</summary>
    public static float Wrap(float u) => u - MathF.Floor(u);

    /// <summary>0 while hovering, a quick lunge forward at 0.45 of the cycle, then a slow drift back.</summary>
    public static float Dart(float p)
    {
        p -= MathF.Floor(p);
        if (p < 0.45f) return 0f;
        if (p < 0.55f) return Smooth((p - 0.45f) / 0.1f);
        return 1f - Smooth((p - 0.55f) / 0.4f);
    }

    public static float Smooth(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return u * u * (3f - 2f * u);
    }
}
