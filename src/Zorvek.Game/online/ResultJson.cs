using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zorvek.Game;

/// <summary>The body of every answer of the leaderboard server. A member the answer leaves out
/// keeps its empty value: no status, rank 0, no user list.</summary>
public sealed class ResultJson
{
    public string status = "";
    public int rank;
    public UserJson[]? userList;
    // Registration only: the player's secret token (kept in the record, never logged).
    public string? token;
    // "start_run/" only: the run ticket, its seed and the server's time of issue.
    public string? ticket;
    public long? seed;
    public long? serverTime;
    // "submit_run/" and "run_verdict/": the submission, its verdict ("queued" while it waits), why,
    // and the re-simulated distance in whole metres (with "verified" only).
    public string? submission;
    public string? verdict;
    public string? reason;
    public int? distance;
    // "fetch_replay/": the run's replay, the file's bytes in standard base64.
    public string? replay;
    // "daily/" and "fetch_daily/": the day, its course's theme, when the day ends (Unix ms).
    public string? day;
    public int? theme;
    public long? dayEnd;
    // "fetch_replay/" of a day's run: its ghost track (base64), the server's own recording of it.
    public string? ghost;

    private static readonly JsonSerializerOptions s_options = new() { IncludeFields = true };

    /// <summary>Reads an answer; null, with the reason, when the text is not a result object.</summary>
    public static ResultJson? Parse(string text, out string? problem)
    {
        problem = null;
        try
        {
            var result = JsonSerializer.Deserialize<ResultJson>(text, s_options);
            if (result == null) problem = "the answer is not a JSON object";
            else result.status ??= "";
            return result;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }
}

/// <summary>One user of a leaderboard page.</summary>
public sealed class UserJson
{
    public string username = "";
    public int score;
    public int distance;
    // The distance shown is a run the server re-simulated: the row carries the mark and can be watched.
    public bool verified;

    [JsonConstructor]
    public UserJson() { }

    public UserJson(string username, int distance)
    {
        this.username = username;
        this.distance = distance;
    }
}
