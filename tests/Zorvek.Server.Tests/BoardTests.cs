/*
 * Plays the leaderboard's clients against a running server and checks what they are told: who gets
 * a name, which distance counts, who ranks where and what each page shows. Most of the work goes
 * through the helpers of TestServer, which send one request and hand back the parsed answer. The
 * order of the calls matters in many tests, because ties are ranked by who got there first.
 * Requests are sent at the same moment only where a race is the point, and a restart checks that
 * the same rules hold for what was stored.
 */
using System.Net;
using System.Net.Sockets;

namespace Zorvek.Server.Tests;

/// <summary>The board as the game sees it: registration, best distances, ranks and pages, the same
/// in each of the three set-ups.</summary>
public class BoardTests
{
    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task Registering_one_name_many_times_at_once_gives_exactly_one_success(Setup setup)
    {
        await using var server = await TestServer.StartAsync(setup);
        // The same name, and the same name in other ASCII capitals, all at the same moment.
        string[] spellings = ["Racer", "racer", "RACER", "rAcEr"];
        // Each of the four spellings is sent 12 times. The query is lazy, so the requests start
        // only when WhenAll runs through it, one right after the other and without waiting for
        // answers.
        var attempts = Enumerable.Range(0, 48).Select(i => server.RegisterAsync(spellings[i % spellings.Length]));
        var answers = await Task.WhenAll(attempts);

        // Losing the race is an ordinary answer with its own status, not an HTTP error: one
        // success and 47 refusals make up the 48.
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Http));
        Assert.Single(answers, a => a.Status == "success");
        Assert.Equal(47, answers.Count(a => a.Status == "user_already_exist"));
        Assert.Equal(1, await server.UserCountAsync());
    }

    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task A_name_is_stored_as_typed_and_answers_only_to_that_spelling(Setup setup)
    {
        await using var server = await TestServer.StartAsync(setup);
        Assert.Equal("success", (await server.RegisterAsync(" Max Power")).Status);
        Assert.Equal("success", (await server.RegisterAsync("MaxPower")).Status); // no blank at all: another name
        // The same name but for case or blanks at the ends or between words: taken.
        foreach (var variant in new[] { " max power", "Max Power", "Max Power ", "  Max   Power  ", "MAX POWER" })
            Assert.Equal("user_already_exist", (await server.RegisterAsync(variant)).Status);

        // The blank at the front is kept. Both users stand at 0, so the one who registered first
        // comes first.
        Assert.Equal([(" Max Power", 0), ("MaxPower", 0)], (await server.PageAsync(1)).Users);
        Assert.Equal(1, (await server.MyRankAsync(" Max Power")).Rank);
        // Finding a user is stricter than registering one: both spellings were refused above as
        // taken, yet neither finds the user stored as " Max Power".
        Assert.Equal(HttpStatusCode.NotFound, (await server.MyRankAsync(" MAX POWER")).Http);
        Assert.Equal(HttpStatusCode.NotFound, (await server.MyRankAsync("Max Power")).Http);
    }

    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task A_form_sent_in_chunks_without_a_length_is_served(Setup setup)
    {
        await using var server = await TestServer.StartAsync(setup);
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Server.BaseUrl, "register_user/"))
        {
            Content = new ChunkedFormContent("web_data=" + Uri.EscapeDataString(TestServer.RequestText("Chunky"))),
        };
        var answer = await server.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, answer.Http);
        Assert.Equal("success", answer.Status);
    }

    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task The_best_distance_never_goes_down_also_when_updates_race(Setup setup)
    {
        await using var server = await TestServer.StartAsync(setup);
        await server.RegisterAsync("Climber");
        await server.RegisterAsync("Steady");
        // Steady's 500 lies between Climber's 800 and 300, so taking over the lower distance would
        // also swap the two on the page.
        await server.UpdateAsync("Steady", 500);

        Assert.Equal("success", (await server.UpdateAsync("Climber", 800)).Status);
        Assert.Equal("success", (await server.UpdateAsync("Climber", 300)).Status); // lower: accepted, ignored
        Assert.Equal("success", (await server.UpdateAsync("Climber", 0)).Status);
        Assert.Equal([("Climber", 800), ("Steady", 500)], (await server.PageAsync(1)).Users);

        // Sixty different distances from 1000 to 1999 in scattered order: 1919, 1838, 1757 and so
        // on. The highest, 1975, is the 25th, so a board that simply kept the last update would
        // most likely end up lower.
        var distances = Enumerable.Range(1, 60).Select(i => (i * 7919) % 1000 + 1000).ToArray();
        await Task.WhenAll(distances.Select(d => server.UpdateAsync("Steady", d)));
        Assert.Equal([("Steady", distances.Max()), ("Climber", 800)], (await server.PageAsync(1)).Users);
        Assert.Equal(1, (await server.MyRankAsync("Steady")).Rank);
    }

    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task On_a_tie_whoever_reached_the_distance_first_ranks_higher(Setup setup)
    {
        await using var server = await TestServer.StartAsync(setup);
        foreach (var name in new[] { "Early", "Late", "Later" }) await server.RegisterAsync(name);
        // The distance is reached in the order Later, Early, Late, which is neither the order of
        // registration nor that of the alphabet, so only the time of reaching it explains the page
        // below.
        await server.UpdateAsync("Later", 400);
        await server.UpdateAsync("Early", 400);
        await server.UpdateAsync("Late", 400);
        // Sending the same best again does not lose an earlier place.
        await server.UpdateAsync("Later", 400);

        Assert.Equal([("Later", 400), ("Early", 400), ("Late", 400)], (await server.PageAsync(1)).Users);
        Assert.Equal(1, (await server.MyRankAsync("Later")).Rank);
        Assert.Equal(2, (await server.MyRankAsync("Early")).Rank);
        Assert.Equal(3, (await server.MyRankAsync("Late")).Rank);

        // Registered users who never ran stand at 0 in the order they registered.
        await server.RegisterAsync("Zero B");
        // "Zero B" registers before "Zero A", so ranking by name would swap them; they follow the
        // three at 400 as 4 and 5.
        await server.RegisterAsync("Zero A");
        Assert.Equal(4, (await server.MyRankAsync("Zero B")).Rank);
        Assert.Equal(5, (await server.MyRankAsync("Zero A")).Rank);
    }

    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task Each_own_rank_is_the_place_the_pages_show_and_pages_end_in_no_user_list(Setup setup)
    {
        await using var server = await TestServer.StartAsync(setup);
        var names = Enumerable.Range(0, 22).Select(i => $"Player{i:00}").ToArray();
        foreach (var name in names) await server.RegisterAsync(name);
        // The 22 players share 11 distances from 0 to 1000, two on each: Player00 and Player11 at
        // 0, Player01 and Player12 at 400. Places 9 and 10 are both at 600, so one tie is split
        // between the first page and the second.
        for (int i = 0; i < names.Length; i++) await server.UpdateAsync(names[i], (i * 37) % 11 * 100);

        var shown = new List<string>();
        for (int page = 1; page <= 3; page++)
        {
            var answer = await server.PageAsync(page);
            Assert.Equal("success", answer.Status);
            // Nine to a page: 22 players make 9, 9 and 4.
            Assert.Equal(page < 3 ? 9 : 4, answer.Users.Length);
            shown.AddRange(answer.Users.Select(u => u.Name));
        }
        // Sorted on both sides, so this holds only if each player is shown exactly once, with none
        // lost or repeated where one page ends and the next begins.
        Assert.Equal(names.Order(), shown.Order());
        for (int place = 1; place <= shown.Count; place++)
            Assert.Equal(place, (await server.MyRankAsync(shown[place - 1])).Rank);

        // Page 4 is the first empty one. With int.MaxValue, a page number multiplied by nine no
        // longer fits an int, and the answer must still be the plain end of the list.
        foreach (int beyond in new[] { 4, 5, int.MaxValue })
        {
            var answer = await server.PageAsync(beyond);
            Assert.Equal(HttpStatusCode.OK, answer.Http);
            Assert.Equal("no_user_list", answer.Status);
        }
    }

    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task A_restart_on_the_same_file_keeps_users_bests_and_the_order_of_ties(Setup setup)
    {
        await using var server = await TestServer.StartAsync(setup);
        foreach (var name in new[] { "Anna", "Bert", "Cleo" }) await server.RegisterAsync(name);
        await server.UpdateAsync("Cleo", 700);
        await server.UpdateAsync("Anna", 300);
        var before = (await server.PageAsync(1)).Users;

        await server.RestartAsync();

        Assert.Equal(before, (await server.PageAsync(1)).Users);
        // The check that ignores case must work on names read back from the file, too.
        Assert.Equal("user_already_exist", (await server.RegisterAsync("anna")).Status);
        Assert.Equal(2, (await server.MyRankAsync("Anna")).Rank);
        // A tie reached after the restart still ranks after the one reached before it.
        await server.UpdateAsync("Bert", 700);
        // Bert reaches Cleo's 700 only now and must come second; an order of arrival that began
        // anew with the restart could put him first.
        Assert.Equal([("Cleo", 700), ("Bert", 700), ("Anna", 300)], (await server.PageAsync(1)).Users);
        // Below Anna's best of 300, so it must leave no trace in the file either, which the second
        // restart shows.
        await server.UpdateAsync("Anna", 200);

        await server.RestartAsync();
        Assert.Equal([("Cleo", 700), ("Bert", 700), ("Anna", 300)], (await server.PageAsync(1)).Users);
    }

    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task The_log_tells_what_happened_and_never_holds_a_hash(Setup setup)
    {
        await using var server = await TestServer.StartAsync(setup);
        await server.RegisterAsync("Secretive");
        await server.RegisterAsync("Secretive");
        await server.UpdateAsync("Secretive", 50);
        await server.MyRankAsync("Secretive");
        // Carries the hash of another name, so the log also gets a refusal, the case where quoting
        // what was sent would be tempting.
        await server.PostFormAsync("update_my_user/", TestServer.RequestText("Secretive", TestServer.HashOf("Other"), distance: 60));

        string[] lines;
        lock (server.LogLines) lines = server.LogLines.ToArray();
        // These two checks give the ones below their meaning: an empty log would hold no hash
        // either.
        Assert.Contains(lines, l => l.Contains("Secretive: registered", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("bad_hash", StringComparison.Ordinal));
        foreach (var hash in new[] { TestServer.HashOf("Secretive"), TestServer.HashOf("Other") })
            Assert.DoesNotContain(lines, l => l.Contains(hash, StringComparison.OrdinalIgnoreCase));
        // The texts around the hashed name are looked for as well, since whoever knows them can
        // work out the hash of any name.
        Assert.DoesNotContain(lines, l => l.Contains(TestServer.Prefix, StringComparison.Ordinal) || l.Contains(TestServer.Suffix, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_taken_address_fails_the_start_with_AddressTakenException()
    {
        // Port 0 lets the system pick a free port. The listener holds it until the test ends, so
        // it is surely taken when the server tries it.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        // Read after Start, because the real port is known only once the listener is bound.
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;
        // Nothing here creates the folder, and the delete at the end throws if it is missing, so
        // the test counts on the server making it before it tries the address.
        var folder = Path.Combine(Path.GetTempPath(), "zorvek-server-tests", Guid.NewGuid().ToString("N"));
        try
        {
            await Assert.ThrowsAsync<AddressTakenException>(() => LeaderboardServer.StartAsync(new LeaderboardServerOptions
            {
                HashPrefix = TestServer.Prefix, HashSuffix = TestServer.Suffix,
                DatabasePath = Path.Combine(folder, "lb.db"), Urls = $"http://127.0.0.1:{port}", Log = _ => { },
            }));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
