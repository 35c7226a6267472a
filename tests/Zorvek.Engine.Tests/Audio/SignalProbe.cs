namespace Zorvek.Engine.Tests.Audio;

/// <summary>Measurements on mono sample arrays.</summary>
internal static class SignalProbe
{
    /// <summary>Sign changes between neighbouring samples (exact zeros are skipped over).</summary>
    public static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        int count = 0, last = 0;
        foreach (float x in s)
        {
            int sign = Math.Sign(x);
            if (sign == 0) continue;
            if (last != 0 && sign != last) count++;
            last = sign;
        }
        return count;
    }

    /// <summary>Frequency of a periodic signal from the spacing of its upward zero crossings in a window.</summary>
    public static double FrequencyIn(ReadOnlySpan<float> s, int rate)
    {
        double first = -1, last = -1;
        int cycles = -1;
        for (int i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                double at = i - 1 + s[i - 1] / (s[i - 1] - s[i]); // interpolated crossing
                if (first < 0) first = at;
                last = at;
                cycles++;
            }
        }
        if (cycles < 1) return 0;
        return cycles / ((last - first) / rate);
    }

    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * x;
        return Math.Sqrt(sum / s.Length);
    }
}
