/*
 * Checks how command-line flags become options, settings and host options, without starting the
 * game. LaunchOptions.Parse reads the arguments, ToSettingsOverrides turns some of them into
 * overrides for GameSettings.Load, and ToHostOptions combines the parsed options with the loaded
 * settings. Bad arguments must end in a FormatException, and the tests compare part of its
 * message. Tests that load settings use a temporary folder and delete it as their last use of it.
 */
using Zorvek;

namespace Zorvek.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void The_help_shows_every_input_script_event_with_an_example_the_reader_takes()
    {
        // If the heading is missing, IndexOf gives -1 and the slice throws, so the test fails and
        // does not pass on an empty help text.
        var help = LaunchOptions.Usage[LaunchOptions.Usage.IndexOf("Input script:", StringComparison.Ordinal)..];
        var events = new SortedSet<string>();
        foreach (var raw in help.Split('\n'))
        {
            var line = raw.Trim();
            // Script events begin with a frame number, so a leading digit tells examples from
            // prose.
            if (line.Length == 0 || !char.IsDigit(line[0])) continue;
            // Two spaces divide the example from its description: "200 key Enter  starts the run"
            // gives "200 key Enter", whose second word, "key", is the event collected below.
            var example = line.Split("  ", 2)[0];
            // The result is dropped on purpose; an example the reader refuses throws and fails the
            // test.
            Engine.Hosting.InputScript.Parse(example);
            events.Add(example.Split(' ')[1]);
        }
        // The sorted set removes repeats and fixes the order, so the list must be alphabetical. A
        // new event in the help has to be added here too.
        Assert.Equal(["click", "key", "pad", "swipe", "tap", "type"], events);
        Assert.Contains("Shift+", help, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_flag_is_read()
    {
        var o = LaunchOptions.Parse(new[]
        {
            "--data-dir", "/tmp/z", "--windowed", "1600x900", "--fullscreen", "--touch", "--frames", "42",
            "--screenshot", "s.png", "--report",
        });
        Assert.Equal("/tmp/z", o.DataDir);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.True(o.Fullscreen && o.Touch && o.Report);
        Assert.Equal(42, o.Frames);
        Assert.Equal("s.png", o.Screenshot);
        Assert.False(o.Headless);
    }

    [Fact]
    public void The_bot_and_replay_flags_are_read()
    {
        var o = LaunchOptions.Parse(new[]
        {
            "--autoplay", "--autoplay-runs", "3", "--bot-reaction", "0.35", "--fixed-step", "--record-input", "run.txt", "--seed", "-7",
        });
        Assert.True(o.Autoplay && o.FixedStep);
        // "-7" is taken as a value although it starts with a dash, while a following word such as
        // "--headless" means the value is missing.
        Assert.Equal((3, 0.35f, "run.txt", -7), (o.AutoplayRuns, o.BotReaction, o.RecordInput, o.Seed));
        string folder = Path.Combine(Path.GetTempPath(), "zorvek-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var settings = Zorvek.Game.GameSettings.Load(folder, o.ToSettingsOverrides(), _ => null, new Zorvek.Engine.EngineLog());
        // FixedStep comes from the parsed options and must survive the step to host options, which
        // also needs loaded settings.
        Assert.True(o.ToHostOptions(settings).FixedStep);
        Directory.Delete(folder, recursive: true);
        Assert.Equal("best.zrp", LaunchOptions.Parse(["--replay", "best.zrp"]).Replay);
        Assert.Equal("run.zrp", LaunchOptions.Parse(["--verify-replay", "run.zrp"]).VerifyReplay);
        var plain = LaunchOptions.Parse(Array.Empty<string>());
        // A null seed keeps "not given" apart from a seed of 0.
        Assert.Equal((false, 0.2f, (int?)null), (plain.Autoplay, plain.BotReaction, plain.Seed));
    }

    [Fact]
    public void Headless_without_a_frame_count_stops_after_600()
    {
        // The 600 is a default tied to --headless; with no flags the count stays 0.
        Assert.Equal(600, LaunchOptions.Parse(new[] { "--headless" }).Frames);
        Assert.Equal(0, LaunchOptions.Parse(Array.Empty<string>()).Frames);
    }

    [Fact]
    public void The_theme_and_settings_flags_are_read()
    {
        var o = LaunchOptions.Parse(new[]
        {
            "--env", "3", "--server-url", "http://h:1/zorvek/", "--hash-prefix", "p", "--hash-suffix", "s",
        });
        Assert.Equal(3, o.EnvIndex);
        var overrides = o.ToSettingsOverrides();
        // One-letter hash texts pass through unchanged: their length is not checked in these two
        // steps, though the game refuses a short prefix at start.
        Assert.Equal(("http://h:1/zorvek/", "p", "s"), (overrides.ServerUrl, overrides.HashPrefix, overrides.HashSuffix));

        var none = LaunchOptions.Parse(Array.Empty<string>());
        Assert.Null(none.EnvIndex);
        // Null, and not an empty text, marks a URL that no flag has set.
        Assert.Null(none.ToSettingsOverrides().ServerUrl);
    }

    [Fact]
    public void The_window_language_and_demo_flags_become_settings_and_the_window_comes_from_them()
    {
        var o = LaunchOptions.Parse(new[] { "--windowed", "1600x900", "--fullscreen", "--label-language", "en", "--demo-store", "--demo-ads" });
        var overrides = o.ToSettingsOverrides();
        // Overrides are texts under setting keys, so a flag without a value becomes "true" and the
        // window size keeps its WIDTHxHEIGHT form.
        Assert.Equal("1600x900", overrides[Zorvek.Game.SettingKeys.WindowSize]);
        Assert.Equal("true", overrides[Zorvek.Game.SettingKeys.Fullscreen]);
        Assert.Equal("en", overrides[Zorvek.Game.SettingKeys.LabelLanguage]);
        Assert.Equal("true", overrides[Zorvek.Game.SettingKeys.DemoStore]);
        Assert.Equal("true", overrides[Zorvek.Game.SettingKeys.DemoAds]);

        string folder = Path.Combine(Path.GetTempPath(), "zorvek-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Gives the file a window size of its own, so the loads below show first the file's value
        // and then a flag winning over it.
        File.WriteAllText(Path.Combine(folder, "settings.json"), """{ "window_size": "1920x1080", "fullscreen": "true" }""");
        var log = new Zorvek.Engine.EngineLog();
        var fromFile = Zorvek.Game.GameSettings.Load(folder, LaunchOptions.Parse(Array.Empty<string>()).ToSettingsOverrides(), _ => null, log);
        var host = LaunchOptions.Parse(Array.Empty<string>()).ToHostOptions(fromFile);
        Assert.Equal((1920, 1080, true), (host.WindowWidth, host.WindowHeight, host.Fullscreen));
        var fromFlag = Zorvek.Game.GameSettings.Load(folder, LaunchOptions.Parse(new[] { "--windowed", "800x600" }).ToSettingsOverrides(), _ => null, log);
        // The host options come from a parse without flags, so 800 can only have arrived through
        // the loaded settings, where the flag replaced the file's 1920.
        Assert.Equal((800, 600), (LaunchOptions.Parse(Array.Empty<string>()).ToHostOptions(fromFlag).WindowWidth, fromFlag.WindowSize.Height));
        // Parsing and loading both run inside the lambda, so the test fixes that "de" is refused
        // but not which step refuses it.
        Assert.Throws<FormatException>(() => Zorvek.Game.GameSettings.Load(folder,
            LaunchOptions.Parse(new[] { "--label-language", "de" }).ToSettingsOverrides(), _ => null, log));
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Some rows guard against lenient number parsing: .NET accepts " 1" as an integer by default
    /// and "NaN" as a float, and NaN makes both comparisons of a range check false. The reason is
    /// matched as a part of the message, so rows may quote only its end.
    /// </summary>
    [Theory]
    [InlineData("--env", "4", "--env wants 0 (beach), 1 (volcano), 2 (industrial) or 3 (underwater), not '4'")]
    [InlineData("--env", "-1", "not '-1'")]
    [InlineData("--env", "beach", "not 'beach'")]
    [InlineData("--env", " 1", "not ' 1'")]
    [InlineData("--env", null, "--env needs a value")]
    [InlineData("--server-url", "--headless", "--server-url needs a value")]
    [InlineData("--windowed", "big", "WIDTHxHEIGHT")]
    [InlineData("--windowed", "100x50", "at least")]
    [InlineData("--frames", "-3", "positive whole number")]
    [InlineData("--frames", "ten", "positive whole number")]
    [InlineData("--bogus", null, "unknown option '--bogus'")]
    [InlineData("--data-dir", null, "--data-dir needs a value")]
    [InlineData("--input", "--report", "--input needs a value")]
    [InlineData("--bot-reaction", "-0.1", "--bot-reaction wants seconds from 0 to 5, not '-0.1'")]
    [InlineData("--bot-reaction", "NaN", "not 'NaN'")]
    [InlineData("--autoplay-runs", "0", "--autoplay-runs wants a positive whole number")]
    [InlineData("--seed", "seven", "--seed wants a whole number, not 'seven'")]
    [InlineData("--record-input", null, "--record-input needs a value")]
    public void Bad_arguments_are_refused_with_a_reason(string flag, string? value, string reason)
    {
        // A null value puts the flag last with nothing after it, which differs from passing an
        // empty text.
        var args = value == null ? new[] { flag } : new[] { flag, value };
        var e = Assert.Throws<FormatException>(() => LaunchOptions.Parse(args));
        Assert.Contains(reason, e.Message);
    }

    // A replay plays its own input and its own clock; it is watched in the window or verified headless.
    [Theory]
    [InlineData("--replay a.zrp --verify-replay a.zrp", "one at a time")]
    [InlineData("--verify-replay a.zrp --autoplay", "a replay plays its own input")]
    [InlineData("--replay a.zrp --input run.txt", "a replay plays its own input")]
    [InlineData("--verify-replay a.zrp --record-input run.txt", "a replay plays its own input")]
    [InlineData("--replay a.zrp --headless", "--replay is watched in the window")]
    [InlineData("--replay", "--replay needs a value")]
    [InlineData("--verify-replay --report", "--verify-replay needs a value")]
    public void Replay_flags_that_cannot_go_together_are_refused(string line, string reason)
    {
        // Splitting on spaces turns the row into an argument list, so no value in these rows can
        // contain a space.
        var e = Assert.Throws<FormatException>(() => LaunchOptions.Parse(line.Split(' ')));
        Assert.Contains(reason, e.Message);
    }
}
