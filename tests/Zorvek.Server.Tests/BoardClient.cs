/*
 * Sends the game's form requests and a health query to one server, so the same calls work against
 * a server inside the test process or one running as a process of its own. The named requests take
 * their text from TestServer and go through PostFormAsync, which turns the response into an
 * Answer; WholeBoardAsync strings the pages together.
 */
using System.Text.Json;

namespace Zorvek.Server.Tests;

/// <summary>The game's four requests against any server's base URL.</summary>
public sealed class BoardClient(Uri baseUrl, HttpClient http)
{
    public Uri BaseUrl => baseUrl;

    public async Task<Answer> PostFormAsync(string endpoint, string webData)
    {
        using var content = new FormUrlEncodedContent([new("web_data", webData)]);
        using var response = await http.PostAsync(new Uri(baseUrl, endpoint), content);
        return await Answer.ReadAsync(response);
    }

    public Task<Answer> RegisterAsync(string name) => PostFormAsync("register_user/", TestServer.RequestText(name));
    public Task<Answer> UpdateAsync(string name, int distance) => PostFormAsync("update_my_user/", TestServer.RequestText(name, distance: distance));
    /// <summary>
    /// Pages are asked for as "viewer", a name the board tests never register, so reading them
    /// needs no registered user.
    /// </summary>
    public Task<Answer> PageAsync(int pageNo) => PostFormAsync("fetch_users/", TestServer.RequestText("viewer", pageNo: pageNo));
    public Task<Answer> MyRankAsync(string name) => PostFormAsync("fetch_my_user/", TestServer.RequestText(name));

    public async Task<long> UserCountAsync()
    {
        using var doc = JsonDocument.Parse(await http.GetStringAsync(new Uri(baseUrl, "health")));
        return doc.RootElement.GetProperty("users").GetInt64();
    }

    /// <summary>Every page in order until "no_user_list".</summary>
    public async Task<List<(string Name, int Distance)>> WholeBoardAsync()
    {
        var all = new List<(string, int)>();
        // There is no upper bound on pages: "no_user_list" ends the loop, and any HTTP status but
        // 200 fails the test first.
        for (int page = 1; ; page++)
        {
            var answer = await PageAsync(page);
            Assert.Equal(System.Net.HttpStatusCode.OK, answer.Http);
            if (answer.Status == "no_user_list") return all;
            all.AddRange(answer.Users);
        }
    }
}
