using System.Text.RegularExpressions;
using Zorvek.Game.Authoring;
using Zorvek.Game.Authoring.Track;
using Zorvek.Game.Bot;

namespace Zorvek.Game.Tests.Bot;

/// <summary>Tracks for the bot: one of the game's segments alone on flat ground, and the real
/// scene played by the bot from its main menu.</summary>
public static partial class BotTrack
{
    public const string Lead = "bot-lead", Tail = "bot-tail";

    /// <summary>The game's pool and opening, by name with its band ("opening" for the opening).</summary>
    public static IEnumerable<(string Segment, string Band)> GameSegments()
    {
        var game = ChunkLibrary.Game;
        foreach (var s in game.Opening) yield return (s.Name, "opening");
        for (int i = 0; i < game.Pool.Count; i++)
            yield return (game.Pool[i].Name, i < game.MediumIndex ? "easy" : i < game.HardIndex ? "medium" : i < game.ExpertIndex ? "hard" : "expert");
    }

    /// <summary>How many enemy kinds the segment's most varied enemy point allows (1 with none):
    /// the kind choices <see cref="Alone"/> takes to place every kind at every point.</summary>
    public static int KindChoices(string segment)
    {
        int most = 1;
        foreach (Match m in EnemyPoint().Matches(ChunkLibrary.ReadGameFile(segment + ".chunk")))
            most = Math.Max(most, m.Groups["kinds"].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length);
        return most;
    }

    /// <summary>A library whose opening is flat ground, the segment, flat ground; every band flat.
    /// Each enemy point of the segment always places its enemy, of the point's kind number
    /// <paramref name="kindChoice"/> (counted round its list), so choices 0 to
    /// <see cref="KindChoices"/> − 1 between them place every kind a point allows.</summary>
    public static ChunkLibrary Alone(string segment, int kindChoice = 0)
    {
        var chunk = EnemyPoint().Replace(ChunkLibrary.ReadGameFile(segment + ".chunk"), m =>
        {
            var kinds = m.Groups["kinds"].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return $"{m.Groups["id"].Value}: chance 1, kinds {kinds[kindChoice % kinds.Length]}";
        });
        var files = new Dictionary<string, string>
        {
            [Lead + ".chunk"] = Flat(Lead, 24),
            [Tail + ".chunk"] = Flat(Tail, 24),
            [segment + ".chunk"] = chunk,
        };
        var index = new System.Text.StringBuilder($"opening: {Lead} {segment} {Tail}\neasy: 0 m\nmedium: 250 m\nhard: 600 m\nexpert: 1100 m\nafter-expert: 1800 m\n");
        foreach (var band in ChunkLibrary.Bands)
        {
            index.Append('[').Append(band).Append("]\n");
            for (int i = 0; i < 6; i++)
            {
                string name = $"bot-{band}-{i}";
                files[name + ".chunk"] = Flat(name, 16);
                index.Append(name).Append('\n');
            }
        }
        files["index.txt"] = index.ToString();
        return ChunkLibrary.Load(f => files[f]);
    }

    private static string Flat(string name, int width) =>
        $"name: {name}\n\n{new string(' ', width - 1)}>\n{new string('#', width)}\n{new string('#', width)}\n";

    [GeneratedRegex(@"(?m)^(?<id>\d):\s*chance\s+[0-9.]+\s*,\s*kinds(?<kinds>[^\r\n]*)")]
    private static partial Regex EnemyPoint();

    /// <summary>Where the segment's end lies in the world (where the next one begins).</summary>
    public static float EndX(GameSession s, string segment)
    {
        var layout = ChunkLibrary.Game.Opening.Concat(ChunkLibrary.Game.Pool).First(l => l.Name == segment);
        foreach (var o in s.Runtime.Objects)
            if (o.Name == "chunk:" + segment && o.ActiveInHierarchy) return o.Transform.Position.X + layout.End.X;
        throw new InvalidOperationException($"{segment} is not on the track");
    }

    /// <summary>The bot at the controls of the session's game.</summary>
    public static BotPilot Pilot(GameSession s, float reactionSeconds, bool revive = true)
    {
        var bot = s.Runtime.CreateObject("bot");
        s.Runtime.Scenes.DontDestroyOnLoad(bot);
        var pilot = bot.AddComponent<BotPilot>();
        pilot.ReactionSeconds = reactionSeconds;
        pilot.Revive = revive;
        return pilot;
    }
}
