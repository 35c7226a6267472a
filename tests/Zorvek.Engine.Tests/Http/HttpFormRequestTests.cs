/*
 * Runs form posts against local servers and checks the encoding sent, the reply read back, and how
 * each kind of failure is reported. Bad arguments throw from Post itself, while failures after
 * that end the request with Error set. Most tests pass the request through Finish, which waits for
 * the background work before the results are read. The last test instead waits inside an engine
 * task, which moves on only while the runtime is ticked.
 */
using System.Collections;
using System.Web;
using Zorvek.TestKit;

namespace Zorvek.Engine.Tests.Http;

public class HttpFormRequestTests
{
    // Upper bound so a broken request cannot hang the run; not a timing assertion.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Blocks the test thread until the request ends. The result of SpinUntil is ignored because
    /// the assertion after it reports a wait that ran out, naming the request. Returns the same
    /// request so that a call to Post can be wrapped directly.
    /// </summary>
    private static HttpFormRequest Finish(HttpFormRequest request)
    {
        SpinWait.SpinUntil(() => request.IsDone, Patience);
        Assert.True(request.IsDone, $"{request} did not finish");
        return request;
    }

    /// <summary>
    /// Shared by the tests, which only read it. The values cover the separators of the encoding
    /// itself, letters outside ASCII, and an empty value that must still be sent.
    /// </summary>
    private static readonly Dictionary<string, string> Form = new()
    {
        ["name"] = "Ali & Sara = friends",
        ["city"] = "\u062A\u0647\u0631\u0627\u0646", // تهران
        ["empty"] = "",
    };

    [Fact]
    public void Posts_the_form_url_encoded_in_utf8_and_reads_the_reply()
    {
        using var server = new LoopbackServer(); // echoes the body
        var request = Finish(HttpFormRequest.Post(server.Url, Form));

        Assert.True(request.IsSuccess, request.Error);
        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.StartsWith("application/x-www-form-urlencoded", server.LastContentType);
        Assert.Equal(server.LastBody, request.Text);

        string raw = server.LastBody!;
        // A space becomes +, & becomes %26 and = becomes %3D. A bare & would end the value early
        // and begin another field.
        Assert.Contains("name=Ali+%26+Sara+%3D+friends", raw);
        // Each of the five letters takes two bytes in UTF-8, so U+062A becomes %D8%AA and the
        // whole word ten escaped bytes.
        Assert.Contains("city=%D8%AA%D9%87%D8%B1%D8%A7%D9%86", raw);
        var decoded = HttpUtility.ParseQueryString(raw);
        // The count catches a field split in two or dropped, which comparing the values alone
        // could miss.
        Assert.Equal(Form.Count, decoded.Count);
        foreach (var (key, value) in Form) Assert.Equal(value, decoded[key]);
    }

    [Fact]
    public void An_error_status_sets_the_error_and_keeps_the_body()
    {
        using var server = new LoopbackServer(404, "no such page");
        var request = Finish(HttpFormRequest.Post(server.Url, Form));

        Assert.False(request.IsSuccess);
        Assert.Equal("HTTP 404 Not Found", request.Error);
        Assert.Equal(404, request.StatusCode);
        Assert.Equal("no such page", request.Text);
    }

    // Status the server answers, whether it sends a Location (to the server's landing page), then
    // the status and body that reach the caller and the error, null for an answer.
    [Theory]
    [InlineData(200, false, 200, "echo", null)]
    [InlineData(201, false, 201, "echo", null)]
    [InlineData(204, false, 204, "", null)]
    [InlineData(301, true, 200, "landed: GET /landing", null)]
    [InlineData(302, true, 200, "landed: GET /landing", null)]
    [InlineData(307, true, 200, "landed: POST /landing", null)]
    [InlineData(301, false, 301, "echo", null)]
    [InlineData(302, false, 302, "echo", null)]
    [InlineData(304, false, 304, "", null)]
    [InlineData(399, false, 399, "echo", null)]
    [InlineData(400, false, 400, "echo", "HTTP 400 Bad Request")]
    [InlineData(404, false, 404, "echo", "HTTP 404 Not Found")]
    [InlineData(500, false, 500, "echo", "HTTP 500 Internal Server Error")]
    public void Only_a_status_of_400_or_above_is_a_failure_and_redirects_are_followed(int sent, bool withLocation, int status, string text, string? error)
    {
        // The landing page answers with the method it received, which shows 301 and 302 turning
        // the POST into a GET while 307 keeps it. Without a Location there is nothing to follow,
        // so the 301 or 302 itself reaches the caller, and as it is below 400 it carries no error.
        using var server = new LoopbackServer(sent, body: "echo", location: withLocation ? LoopbackServer.LandingPath : null);
        var request = Finish(HttpFormRequest.Post(server.Url, Form));

        Assert.Equal(error, request.Error);
        Assert.Equal(error == null, request.IsSuccess);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(text, request.Text);
    }

    [Fact]
    public void A_refused_connection_ends_with_an_error_and_no_status()
    {
        int port = LoopbackServer.FreePort();
        var request = Finish(HttpFormRequest.Post($"http://127.0.0.1:{port}/submit", Form));

        Assert.False(request.IsSuccess);
        Assert.Contains("refused", request.Error);
        // No reply arrived, so the status stays 0 and the text is empty rather than null.
        Assert.Equal(0, request.StatusCode);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void A_server_that_never_answers_hits_the_time_out()
    {
        using var server = new SilentServer();
        // The limit of 300 ms is far below Patience, so the request ends by its own time-out and
        // not by the test giving up. The message gives it in seconds, as 0.3.
        var request = Finish(HttpFormRequest.Post(server.Root + "submit", Form, TimeSpan.FromMilliseconds(300)));

        Assert.False(request.IsSuccess);
        Assert.Equal("request timed out after 0.3 s", request.Error);
        Assert.Equal(0, request.StatusCode);
    }

    [Fact]
    public void Abort_ends_the_request_at_once_and_for_good()
    {
        using var server = new SilentServer();
        var request = HttpFormRequest.Post(server.Root + "submit", Form, TimeSpan.FromMilliseconds(200));
        request.Abort();

        // Read without Finish, because Abort must have completed the request by the time it
        // returns.
        Assert.True(request.IsDone);
        Assert.Equal("request aborted", request.Error);
        Thread.Sleep(400); // past the time-out: the background run must not overwrite the result
        Assert.Equal("request aborted", request.Error);
        Assert.Equal(0, request.StatusCode);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("/relative/path")]
    [InlineData("ftp://example.com/file")]
    [InlineData("file:///etc/passwd")]
    public void Rejects_a_url_that_is_not_absolute_http(string url)
    {
        // The ftp and file rows are absolute addresses, so the scheme has to be checked as well as
        // the form.
        var e = Assert.Throws<ArgumentException>(() => HttpFormRequest.Post(url, Form));
        Assert.Equal("url", e.ParamName);
    }

    [Fact]
    public void Rejects_a_null_field_value_and_a_time_out_that_is_not_positive()
    {
        var withNull = new Dictionary<string, string> { ["name"] = null! };
        // Assert.Throws accepts the exact type only, so an ArgumentNullException would fail here.
        // An empty value is allowed, as Form shows, but null is not.
        Assert.Throws<ArgumentException>(() => HttpFormRequest.Post("http://127.0.0.1:1/", withNull));
        Assert.Throws<ArgumentOutOfRangeException>(() => HttpFormRequest.Post("http://127.0.0.1:1/", Form, TimeSpan.Zero));
    }

    private sealed class Poster : Component
    {
        public string Url = "";
        public HttpFormRequest? Request;
        /// <summary>
        /// Starts at -1 to mean that the task has not resumed yet; 0 would not do, since a request
        /// that got no reply reports that status.
        /// </summary>
        public int SeenStatus = -1;

        public IEnumerator Send()
        {
            Request = HttpFormRequest.Post(Url, Form);
            yield return Request.Wait();
            SeenStatus = Request.StatusCode;
        }
    }

    [Fact]
    public void A_task_resumes_once_the_request_is_done()
    {
        using var server = new LoopbackServer(201, "created");
        var rt = new Runtime();
        var poster = rt.CreateObject("poster").AddComponent(new Poster { Url = server.Url });
        rt.Tick(1 / 60f);
        poster.StartTask(poster.Send());

        var deadline = DateTime.UtcNow + Patience;
        // Both halves of the loop are needed: the tick lets the waiting task notice that the
        // request is done, and the sleep gives the background request real time to finish. If the
        // deadline passes first, SeenStatus is still -1 and the next assertion fails instead of
        // the test hanging.
        while (poster.SeenStatus < 0 && DateTime.UtcNow < deadline)
        {
            rt.Tick(1 / 60f);
            Thread.Sleep(5);
        }
        Assert.Equal(201, poster.SeenStatus);
        Assert.Equal("created", poster.Request!.Text);
    }
}
