using System.Globalization;
using Xunit.Abstractions;
using Zorvek.Engine;

namespace Zorvek.Game.Tests.Bot;

/// <summary>
/// The game left to play itself for a long while, headless: runs, deaths, revives and restarts
/// with no error in the log, and managed memory and the object count flat once warm. CI plays
/// the short form (<see cref="DefaultMinutes"/> minutes of game time); ZORVEK_SOAK_MINUTES=30
/// plays the long one, and ZORVEK_SOAK_REPORT=FILE writes its figures.
/// </summary>
[Trait("Category", "Soak")]
public class SoakTests(ITestOutputHelper output)
{
    public const double DefaultMinutes = 10;

    [Fact]
    public void Autoplay_for_minutes_of_game_time_logs_no_error_and_stays_flat()
    {
        double minutes = double.TryParse(Environment.GetEnvironmentVariable("ZORVEK_SOAK_MINUTES"), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : DefaultMinutes;
        // Warm from the fifth minute of a long soak; from a third of the way in a short one.
        double warm = Math.Min(5.0, minutes / 3.0);
        using var s = new GameSession();
        var pilot = BotTrack.Pilot(s, reactionSeconds: Authoring.BotTuning.DefaultReactionSeconds);
        var samples = new List<(double Minute, long Bytes, int Objects)>();
        double nextSample = warm;
        long frames = 0;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (s.Runtime.Time.TimeAsDouble < minutes * 60.0)
        {
            s.Host.RunFrame();
            frames++;
            double minute = s.Runtime.Time.TimeAsDouble / 60.0;
            if (minute >= nextSample)
            {
                samples.Add((minute, GC.GetTotalMemory(forceFullCollection: true), s.Runtime.Objects.Count));
                nextSample += Math.Max(0.25, (minutes - warm) / 12.0);
            }
        }
        wall.Stop();

        var errors = s.Host.Log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message).ToList();
        var report = new System.Text.StringBuilder();
        report.AppendLine(CultureInfo.InvariantCulture, $"soak: {minutes} min of game time, {frames} frames in {wall.Elapsed.TotalSeconds:0.0} s; runs {pilot.Runs}, deaths {pilot.Deaths}, revives {pilot.Revives}, best {pilot.BestDistance:0} m, median {pilot.MedianDistance:0} m");
        foreach (var (minute, bytes, objects) in samples)
            report.AppendLine(CultureInfo.InvariantCulture, $"  minute {minute,6:0.00}: managed {bytes / 1048576.0,7:0.00} MiB, objects {objects}");
        output.WriteLine(report.ToString());
        if (Environment.GetEnvironmentVariable("ZORVEK_SOAK_REPORT") is { Length: > 0 } file) File.WriteAllText(file, report.ToString());

        Assert.True(errors.Count == 0, "error lines in the log:\n" + string.Join("\n", errors.Take(5)));
        Assert.True(pilot.Runs >= 2 && pilot.Deaths >= 2, $"the soak did not cycle through runs: {pilot.Runs} runs, {pilot.Deaths} deaths");
        Assert.True(samples.Count >= 4, "too few samples");
        // Flat: the later samples never climb well above the warm ones.
        var early = samples.Take(samples.Count / 3).ToList();
        var late = samples.Skip(2 * samples.Count / 3).ToList();
        long earlyBytes = early.Max(x => x.Bytes);
        int earlyObjects = early.Max(x => x.Objects);
        Assert.True(late.Min(x => x.Bytes) <= earlyBytes + earlyBytes / 5 + 4 * 1048576, $"managed memory grew: {earlyBytes} then {late.Min(x => x.Bytes)} bytes");
        Assert.True(late.Max(x => x.Objects) <= earlyObjects + earlyObjects / 10 + 100, $"the object count grew: {earlyObjects} then {late.Max(x => x.Objects)}");
    }
}
