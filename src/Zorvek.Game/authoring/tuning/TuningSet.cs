using Zorvek.Game.Authoring.Runner;
using Zorvek.Game.Authoring.Track;

namespace Zorvek.Game.Authoring.Tuning;

/// <summary>Every tuning file of the game, read into its record: the game core, the prices, the
/// runner, the camera and the track. The builders copy these values onto the components they make.</summary>
public sealed record TuningSet(GameTuning Core, PriceTuning Prices, RunnerTuning Runner, CameraTuning Camera, TrackTuning Track)
{
    private const string CoreFile = "game.tuning", PricesFile = "prices.tuning", RunnerFile = "runner.tuning",
        CameraFile = "camera.tuning", TrackFile = "track.tuning";

    /// <summary>The files in content/tuning/, each read by one record.</summary>
    public static readonly IReadOnlyList<string> Files = [CoreFile, PricesFile, RunnerFile, CameraFile, TrackFile];

    private const string Folder = "tuning";

    private static readonly Lazy<TuningSet> s_game = new(() => Load(ReadGameFile));

    /// <summary>The game's own tuning, read once per process from the content folder
    /// (<see cref="GameContent"/>). A mistake in them is a <see cref="FormatException"/> naming the
    /// file and the line.</summary>
    public static TuningSet Game => s_game.Value;

    /// <summary>Reads every file through <paramref name="read"/> (file name → text).</summary>
    public static TuningSet Load(Func<string, string> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        return new TuningSet(
            Read(read, CoreFile, GameTuning.Read),
            Read(read, PricesFile, PriceTuning.Read),
            Read(read, RunnerFile, RunnerTuning.Read),
            Read(read, CameraFile, CameraTuning.Read),
            Read(read, TrackFile, TrackTuning.Read));
    }

    private static T Read<T>(Func<string, string> read, string name, Func<TuningFile, T> reader)
    {
        var file = TuningFile.Parse(name, read(name));
        var record = reader(file);
        file.EnsureAllRead();
        return record;
    }

    /// <summary>The tuning files in the content folder, by name.</summary>
    public static IEnumerable<string> BuiltInFiles() => GameContent.Names(Folder, ".tuning");

    /// <summary>One of the game's own tuning files, from the content folder.</summary>
    public static string ReadGameFile(string file) => GameContent.Read(Folder, file);
}
