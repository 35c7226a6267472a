/*
 * Checks the audio clips of GameSoundSet by measuring their samples. AllClips finds the clips by
 * reflection and gives each a key such as "Idles[2]"; the Clips table lists the same keys with the
 * allowed lengths, and Clip looks one up by key. General tests cover level, length, naming and
 * completeness, while others look at what single roles need: seamless loops, changing music energy
 * and a countdown on the beat. The tests share one set and only read it, so their order does not
 * matter.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Xunit.Abstractions;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Audio;

namespace Zorvek.Game.Tests.Audio;

public class SoundSetTests
{
    private readonly ITestOutputHelper _output;
    public SoundSetTests(ITestOutputHelper output) => _output = output;

    private static GameSoundSet Set => GameSoundSet.Shared;

    private const double Loop = -1; // marks a clip that loops (no fades at its ends)

    /// <summary>Every clip by its property (list items as Name[i]), with the length its role allows.</summary>
    public static TheoryData<string, double, double> Clips => new()
    {
        { "Musics[0]", 60, 300 },
        { "IndustrialAmbience", 8, 20 }, { "VolcanoAmbience", 8, 20 }, { "BeachAmbience", 8, 20 },
        { "Idles[0]", 0.05, 1.6 }, { "Idles[1]", 0.05, 1.6 }, { "Idles[2]", 0.05, 1.6 }, { "Idles[3]", 0.05, 1.6 },
        { "Footsteps[0]", 0.02, 0.12 }, { "Footsteps[1]", 0.02, 0.12 },
        { "RunnerHits[0]", 0.1, 0.6 }, { "RunnerHits[1]", 0.1, 0.6 }, { "RunnerHits[2]", 0.1, 0.6 },
        { "CubeCollapses[0]", 0.15, 0.8 }, { "CubeCollapses[1]", 0.15, 0.8 }, { "CubeCollapses[2]", 0.15, 0.8 }, { "CubeCollapses[3]", 0.15, 0.8 },
        { "FootGround", 0.05, 0.4 }, { "Jump", 0.08, 0.4 }, { "Tackle", 0.1, 0.5 }, { "AirDash", 0.1, 0.5 }, { "GroundDash", 0.1, 0.5 },
        { "RunnerCollapse", 0.6, 1.0 }, { "EnemyTackleHit", 0.1, 0.6 }, { "EnemyDashHit", 0.1, 0.6 },
        { "CoinPickUp", 0.05, 0.25 }, { "QozPickUp", 0.2, 1.5 },
        { "MagnetPickUp", 0.2, 1.2 }, { "ShieldPickUp", 0.2, 1.2 }, { "DoubleCoinPickUp", 0.2, 1.2 },
        { "MagnetActive", 0.1, 0.6 }, { "ShieldActive", 0.1, 0.6 }, { "DoubleCoinActive", 0.1, 0.6 },
        { "AdsShowUp", 0.3, 1.5 }, { "ButtonClick", 0.01, 0.08 }, { "ChangeColor", 0.1, 0.8 }, { "PanelChange", 0.08, 0.5 },
        { "MusicVolChange", 0.02, 0.2 }, { "SoundFxVolChange", 0.02, 0.2 }, { "NotifStatChange", 0.02, 0.25 },
        { "UpgradeDone", 0.2, 1.0 }, { "UpgradeComplete", 0.5, 2.0 }, { "MissionDone", 0.5, 2.0 }, { "GotoHome", 0.15, 0.8 },
        { "Pause", 0.1, 0.5 }, { "Unpause", 0.1, 0.5 }, { "CountDown", 3.0, 3.6 }, { "Rewind", 1.0, 2.0 },
    };

    /// <summary>
    /// Clips named here are excused from starting and ending near zero, since a loop runs straight
    /// on. The two loop tests below repeat these keys in their own rows.
    /// </summary>
    private static readonly string[] Loops = { "Musics[0]", "IndustrialAmbience", "VolcanoAmbience", "BeachAmbience" };

    [Theory]
    [MemberData(nameof(Clips))]
    public void EveryClipIsCleanAndSizedForItsRole(string key, double minSeconds, double maxSeconds)
    {
        var clip = Clip(Set, key);
        var s = clip.Samples;
        // This comes first because the mean below divides by the length and s[0] needs a sample.
        Assert.True(s.Length > 0, $"{key} is empty");
        Assert.All(s, x => Assert.True(float.IsFinite(x), $"{key} has a non-finite sample"));
        // The lower bound catches a clip that is almost silent, the upper one a clip with little
        // headroom left below 1.
        Assert.InRange(clip.Peak(), 0.1f, 0.9f);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.Equal(ExpectedName(key), clip.Name);
        Assert.Equal(AudioClip.DefaultSampleRate, clip.SampleRate);

        // A clip that swings evenly around zero averages close to 0; a steady shift of 0.01 would
        // fail the 0.005 bound. The sum is a double so that millions of small floats do not lose
        // precision.
        double mean = 0;
        foreach (float x in s) mean += x;
        Assert.True(Math.Abs(mean / s.Length) < 0.005, $"{key} has a DC offset of {mean / s.Length:0.0000}");
        if (Array.IndexOf(Loops, key) < 0)
        {
            // A one-shot starts and ends at rest, so it does not click.
            Assert.True(Math.Abs(s[0]) < 0.01 && Math.Abs(s[^1]) < 0.01, $"{key} starts or ends away from zero ({s[0]:0.000}, {s[^1]:0.000})");
        }
    }

    [Fact]
    public void ListsHoldTheirVariants()
    {
        // The number of tracks is left open here, but a second one would still fail the table test
        // until Clips has a row for "Musics[1]".
        Assert.NotEmpty(Set.Musics);
        Assert.Equal(4, Set.Idles.Length);
        Assert.Equal(2, Set.Footsteps.Length);
        Assert.Equal(3, Set.RunnerHits.Length);
        Assert.Equal(4, Set.CubeCollapses.Length);
        // Variants are variants, not copies.
        foreach (var list in new[] { Set.Idles, Set.Footsteps, Set.RunnerHits, Set.CubeCollapses })
            for (int i = 1; i < list.Length; i++)
                Assert.False(list[i].Samples.AsSpan().SequenceEqual(list[0].Samples), $"{list[i].Name} is a copy of {list[0].Name}");
    }

    /// <summary>
    /// The check works both ways. Contains fails for a clip with no row, and the final count fails
    /// for a row with no clip, because names then holds fewer entries than keys.
    /// </summary>
    [Fact]
    public void EveryClipIsInTheTableAndNamesAreUnique()
    {
        var keys = new HashSet<string>();
        foreach (var row in Clips) keys.Add((string)row[0]);
        var names = new HashSet<string>();
        foreach (var (key, clip) in AllClips(Set))
        {
            Assert.Contains(key, keys);
            Assert.True(names.Add(clip.Name), $"two clips are named {clip.Name}");
        }
        Assert.Equal(keys.Count, names.Count);
    }

    [Theory]
    [InlineData("Musics[0]")]
    [InlineData("IndustrialAmbience")]
    [InlineData("VolcanoAmbience")]
    [InlineData("BeachAmbience")]
    public void LoopsRunOnFromTheirEndIntoTheirStart(string key)
    {
        var clip = Clip(Set, key);
        var s = clip.Samples;
        // Samples are interleaved, so channel c of frame k is at k * ch + c. The neighbourhood is
        // a hundredth of a second at each end of the clip.
        int ch = clip.Channels, n = clip.FrameCount, near = AudioClip.DefaultSampleRate / 100;
        for (int c = 0; c < ch; c++)
        {
            // The step across the seam must be like the steps around it; a cut-off tail or a level that
            // does not match shows as a lone jump.
            float seam = MathF.Abs(s[c] - s[(n - 1) * ch + c]);
            // Largest step between neighbouring frames, taken over the opening and the closing
            // stretch together.
            float around = 0;
            for (int k = 1; k < near; k++)
            {
                around = MathF.Max(around, MathF.Abs(s[k * ch + c] - s[(k - 1) * ch + c]));
                around = MathF.Max(around, MathF.Abs(s[(n - k) * ch + c] - s[(n - k - 1) * ch + c]));
            }
            // The allowance scales with the material: if neighbours step by 0.01, the seam may
            // step by 0.017. The constant 0.002 keeps a very smooth passage from failing over a
            // tiny difference.
            Assert.True(seam <= around * 1.5f + 0.002f, $"{key} channel {c} jumps {seam:0.0000} at the seam; neighbours step at most {around:0.0000}");
        }
    }

    [Theory]
    [InlineData("Musics[0]")]
    [InlineData("IndustrialAmbience")]
    [InlineData("VolcanoAmbience")]
    [InlineData("BeachAmbience")]
    public void LoopsNeverFallSilent(string key)
    {
        var clip = Clip(Set, key);
        // Half a second of audio, counted in samples across the channels, so a window starts on a
        // whole frame.
        int window = AudioClip.DefaultSampleRate / 2 * clip.Channels;
        var s = clip.Samples;
        // Only full windows are measured; a remainder shorter than half a second at the end is
        // left out.
        for (int at = 0; at + window <= s.Length; at += window)
        {
            double sum = 0;
            for (int i = at; i < at + window; i++) sum += s[i] * s[i];
            double rms = Math.Sqrt(sum / window);
            Assert.True(rms > 0.01, $"{key} is nearly silent ({rms:0.0000}) at {at / clip.Channels / (double)clip.SampleRate:0.0} s");
        }
    }

    [Fact]
    public void MusicSectionsDifferInEnergy()
    {
        // The break drops out and the rest drives: bar levels spread, not one flat wall of sound.
        var clip = Set.Musics[0];
        // Four beats at 132 beats per minute, about 1.818 s. The figure is fixed here, so music at
        // another tempo would be cut in the wrong places.
        double bar = 4 * 60.0 / 132;
        var levels = new List<double>();
        // The cast drops an unfinished last bar: a 90 s track holds 49.5 bars and gives 49 levels.
        for (int b = 0; b < (int)(clip.Length / bar); b++)
        {
            // The cast to int comes before the multiplication by Channels, which keeps both ends
            // on a frame boundary.
            int from = (int)(b * bar * clip.SampleRate) * clip.Channels, to = (int)((b + 1) * bar * clip.SampleRate) * clip.Channels;
            double sum = 0;
            for (int i = from; i < to; i++) sum += clip.Samples[i] * clip.Samples[i];
            levels.Add(Math.Sqrt(sum / (to - from)));
        }
        _output.WriteLine("bar levels: " + string.Join(" ", levels.Select(l => l.ToString("0.000", CultureInfo.InvariantCulture))));
        // Compares only the loudest and quietest bars: with a quietest level of 0.1, some bar has
        // to exceed 0.15.
        Assert.True(levels.Max() > 1.5 * levels.Min(), "every bar is about as loud as every other");
    }

    [Fact]
    public void CountDownBeepsOnEachSecondAndGoesHigherOnGo()
    {
        var clip = Set.CountDown;
        // Time is turned into an index without the channel count, so both local functions take the
        // clip to be mono.
        double Rms(double from, double to)
        {
            int a = (int)(from * clip.SampleRate), b = (int)(to * clip.SampleRate);
            double sum = 0;
            for (int i = a; i < b; i++) sum += clip.Samples[i] * clip.Samples[i];
            return Math.Sqrt(sum / (b - a));
        }
        int Crossings(double from, double to)
        {
            int a = (int)(from * clip.SampleRate), b = (int)(to * clip.SampleRate), n = 0;
            for (int i = a + 1; i < b; i++) if (clip.Samples[i - 1] < 0 && clip.Samples[i] >= 0) n++;
            return n;
        }
        for (int beat = 0; beat < 4; beat++)
        {
            // The window opens 0.02 s after the beat, which leaves the beep time to fade in.
            Assert.True(Rms(beat + 0.02, beat + 0.12) > 0.1, $"no beep at {beat} s");
            // There is no gap check after the last beep, since the clip may end at 3.6 s and the
            // window would run to 3.9 s.
            if (beat < 3) Assert.True(Rms(beat + 0.4, beat + 0.9) < 0.01, $"sound between beeps after {beat} s");
        }
        Assert.True(Crossings(3.02, 3.12) > 1.5 * Crossings(2.02, 2.12), "the last beep is not higher");
    }

    [Fact]
    public void BuildsTheSameSetEveryTime()
    {
        var first = Set;
        // Build is not public, so it is found by name. Renaming it still compiles, but GetMethod
        // then returns null and the test fails when it runs.
        var build = typeof(GameSoundSet).GetMethod("Build", BindingFlags.NonPublic | BindingFlags.Static)!;
        var watch = Stopwatch.StartNew();
        var again = (GameSoundSet)build.Invoke(null, null)!;
        // The time is only logged; no limit is placed on it.
        _output.WriteLine($"built the set again in {watch.Elapsed.TotalMilliseconds:0} ms");
        var a = AllClips(first).ToDictionary(x => x.Key, x => x.Clip);
        // Samples must match exactly, so any randomness in the synthesis has to start from the
        // same state on each build.
        foreach (var (key, clip) in AllClips(again))
            Assert.True(clip.Samples.AsSpan().SequenceEqual(a[key].Samples), $"{key} came out different the second time");
    }

    // ---- helpers --------------------------------------------------------------------------------

    private static IEnumerable<(string Key, AudioClip Clip)> AllClips(GameSoundSet set)
    {
        // The Instance flag leaves out static members such as Shared. A property that is null or
        // of another type yields nothing, so a missing clip shows up in the table test as a count
        // that does not match.
        foreach (var p in typeof(GameSoundSet).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = p.GetValue(set);
            if (value is AudioClip clip) yield return (p.Name, clip);
            else if (value is AudioClip[] list)
                for (int i = 0; i < list.Length; i++) yield return ($"{p.Name}[{i}]", list[i]);
        }
    }

    private static AudioClip Clip(GameSoundSet set, string key)
    {
        foreach (var (k, clip) in AllClips(set))
            if (k == key) return clip;
        // A misspelt key fails here with its name, instead of as a null reference later in the
        // test.
        throw new ArgumentException($"no clip {key}", nameof(key));
    }

    /// <summary>"Idles[2]" → "idles2", "CoinPickUp" → "coinPickUp".</summary>
    private static string ExpectedName(string key)
    {
        string plain = key.Replace("[", "").Replace("]", "");
        // The invariant form matters for names such as "Idles": under a Turkish culture, a plain
        // ToLower would turn "I" into a dotless "ı".
        return char.ToLowerInvariant(plain[0]) + plain[1..];
    }
}
