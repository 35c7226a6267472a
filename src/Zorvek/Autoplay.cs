using System.Text.Json;
using Zorvek.Engine;
using Zorvek.Game.Bot;

namespace Zorvek;

/// <summary><c>--autoplay</c>: the bot at the controls for the whole session, across every reload
/// of the scene, and its figures for the report.</summary>
public sealed class Autoplay
{
    private readonly BotPilot _pilot;

    private Autoplay(BotPilot pilot) => _pilot = pilot;

    /// <param name="runs">Quit once this many runs are over (0: play on).</param>
    /// <param name="seed">When given, the first run starts this many sixtieths of a second later (modulo 600):
    /// the track is drawn from the game clock, so seeds meet different tracks.</param>
    public static Autoplay Start(Runtime runtime, float reactionSeconds, int runs = 0, int? seed = null)
    {
        var bot = runtime.CreateObject("autoplay");
        runtime.Scenes.DontDestroyOnLoad(bot);
        var pilot = bot.AddComponent<BotPilot>();
        pilot.ReactionSeconds = reactionSeconds;
        if (seed is { } s) pilot.MenuWaitFrames += (int)((uint)s % 600u);
        if (runs > 0) pilot.RunEnded += _ => { if (pilot.Distances.Count >= runs) runtime.Host.QuitRequested = true; };
        return new Autoplay(pilot);
    }

    public void Write(Runtime runtime, Utf8JsonWriter w)
    {
        w.WriteNumber("runs", _pilot.Runs);
        w.WriteNumber("deaths", _pilot.Deaths);
        // A run still under way counts with the distance it has reached.
        var all = new List<float>(_pilot.Distances);
        if (_pilot.RunInProgress) all.Add(_pilot.RunDistance);
        all.Sort();
        w.WriteNumber("best_distance", Math.Round(all.Count == 0 ? 0 : all[^1], 2));
        w.WriteNumber("median_distance", Math.Round(BotPilot.Median(all), 2));
    }
}
