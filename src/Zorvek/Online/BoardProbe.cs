using System.Text.Json;
using Zorvek.Game;
using Zorvek.Server.Endpoints;

namespace Zorvek.Online;

/// <summary>
/// Asks whatever listens at a leaderboard base URL whether this game can use it: it must answer
/// "health" as a leaderboard server does, and take a page request hashed with this game's hash
/// texts (a server of another data folder refuses those with 403). Nothing is written to the
/// board: a page request only reads.
/// </summary>
public static class BoardProbe
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(2);

    // Any name the game's rules allow: a page request checks the hash, not the user.
    private const string ProbeName = "probe";

    /// <summary>Null when the server at <paramref name="baseUrl"/> is a leaderboard that takes
    /// this game's requests; otherwise why not, as a sentence for the log.</summary>
    public static async Task<string?> WhyNotUsableAsync(Uri baseUrl, string hashPrefix, string hashSuffix, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(baseUrl);
        var limit = timeout ?? DefaultTimeout;
        using var http = new HttpClient { Timeout = limit };
        try
        {
            var health = new Uri(baseUrl, LeaderboardEndpoints.Health);
            using (var answer = await http.GetAsync(health))
            {
                if ((int)answer.StatusCode != 200)
                    return $"it is not a leaderboard server (it answers {health.AbsolutePath} with HTTP {(int)answer.StatusCode})";
                if (!IsHealthAnswer(await answer.Content.ReadAsStringAsync()))
                    return $"it is not a leaderboard server (its answer at {health.AbsolutePath} is not a leaderboard's)";
            }

            var page = new Uri(baseUrl, LeaderboardEndpoints.FetchUsers);
            // The page request exactly as the game sends it, hashed with these hash texts.
            string request = new Zorvek.Game.RequestJson(ProbeName, new RequestHash(hashPrefix, hashSuffix).Of(ProbeName), 1).GetJson();
            using var form = new FormUrlEncodedContent([new(GameConfig.__web_data_varName__, request)]);
            using (var answer = await http.PostAsync(page, form))
            {
                int status = (int)answer.StatusCode;
                if (status == 403)
                    return "it is a leaderboard server with other hash texts (it refuses this game's requests with HTTP 403: the server of a game with another data folder)";
                if (status != 200)
                    return $"it is a leaderboard server that does not take this game's requests (it answers {page.AbsolutePath} with HTTP {status})";
            }
            return null;
        }
        catch (TaskCanceledException)
        {
            return $"it did not answer within {limit.TotalSeconds:0.#} s";
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return $"it does not speak HTTP as a leaderboard server does ({e.Message})";
        }
    }

    private static bool IsHealthAnswer(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            return root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("status", out var status) && status.ValueKind == JsonValueKind.String && status.GetString() == "ok"
                && root.TryGetProperty("users", out var users) && users.ValueKind == JsonValueKind.Number;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
