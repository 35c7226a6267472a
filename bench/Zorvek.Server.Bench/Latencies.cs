/*
 * Collects durations and reads percentiles from a sorted copy, so the recorded order stays as it
 * was.
 */
namespace Zorvek.Server.Bench;

/// <summary>Recorded durations in microseconds, with their percentiles.</summary>
internal sealed class Latencies(int capacity)
{
    private readonly List<double> _us = new(capacity);

    public int Count => _us.Count;

    public void Add(double microseconds) => _us.Add(microseconds);

    public void AddRange(Latencies other) => _us.AddRange(other._us);

    /// <summary>
    /// Takes the nearest rank without interpolating: p50 of 5 samples is ceil(2.5) - 1, index 2. p
    /// must be above 0; an empty list gives 0.
    /// </summary>
    public double Percentile(double p)
    {
        if (_us.Count == 0) return 0;
        var sorted = _us.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p / 100 * sorted.Length) - 1)];
    }

    public string Summary() => $"n={Count} p50={Percentile(50):0.0} us p99={Percentile(99):0.0} us max={Percentile(100):0.0} us";
}
