using System.Text.Json.Serialization;

namespace Zorvek.Server.Endpoints;

/// <summary>The game's request, the one form field "web_data". Member names and their order are
/// the wire format the game writes.</summary>
public sealed class RequestJson
{
    public string? username { get; set; }
    public string? hash { get; set; }
    public int score { get; set; }
    public int distance { get; set; }
    public int pageNo { get; set; }
    public string? mobileNum { get; set; }
    public string? email { get; set; }
    public string? password { get; set; }
    // The player's secret token, for the requests that need proof of the name.
    public string? token { get; set; }
    // "submit_run/": the run's ticket and its replay (the file's bytes in base64).
    public string? ticket { get; set; }
    public string? replay { get; set; }
    // "run_verdict/": the submission asked about.
    public string? submission { get; set; }
    // "fetch_replay/": whose best verified run to send.
    public string? player { get; set; }
    // A daily run's day ("2027-01-04"): "submit_run/" for a daily run, "fetch_daily/" and
    // "fetch_replay/" for a day's board and runs.
    public string? day { get; set; }
}

/// <summary>Every answer. <see cref="reason"/> is ours: a refused request says why, for people
/// and logs; the game reads only the first three.</summary>
public sealed class ResultJson
{
    public string status { get; set; } = "";
    public int rank { get; set; }
    public List<UserJson> userList { get; set; } = [];
    // Registration only: the player's secret token, given this once.
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? token { get; set; }
    // "start_run/": the ticket's id, the seed the run mixes into its random state, the server's
    // time of issue (Unix milliseconds).
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? ticket { get; set; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public long? seed { get; set; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public long? serverTime { get; set; }
    // "submit_run/" and "run_verdict/": the submission, its verdict ("queued" while it waits) and,
    // once verified, its re-simulated distance.
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? submission { get; set; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? verdict { get; set; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? distance { get; set; }
    // "fetch_replay/": the run's replay, base64; of a day's run, its ghost track too (base64).
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? replay { get; set; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? ghost { get; set; }
    // "daily/" and "fetch_daily/": the day, its course's theme and when the day ends (Unix ms).
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? day { get; set; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? theme { get; set; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public long? dayEnd { get; set; }
    // Every reason is made here, so request text in one never carries a control character.
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? reason { get => _reason; set => _reason = value == null ? null : ControlText.Escape(value); }

    private string? _reason;
}

/// <summary>One user of a leaderboard page.</summary>
public sealed class UserJson
{
    public string username { get; set; } = "";
    public int score { get; set; }
    public int distance { get; set; }
    // The distance shown is a verified run's.
    public bool verified { get; set; }
}

/// <summary>The statuses the server answers with.</summary>
public static class Status
{
    public const string Success = "success";
    public const string UserAlreadyExist = "user_already_exist";
    public const string NoUserList = "no_user_list";
    public const string BadRequest = "bad_request";
    public const string MethodNotAllowed = "method_not_allowed";
    public const string UnsupportedMediaType = "unsupported_media_type";
    public const string PayloadTooLarge = "payload_too_large";
    public const string TooManyRequests = "too_many_requests";
    public const string InvalidUsername = "invalid_username";
    public const string BadHash = "bad_hash";
    public const string UnknownUser = "unknown_user";
    public const string InvalidDistance = "invalid_distance";
    public const string InvalidPage = "invalid_page";
    public const string BadToken = "bad_token";
    public const string NoToken = "no_token";
    public const string BadReplay = "bad_replay";
    public const string UnknownSubmission = "unknown_submission";
    public const string NoReplay = "no_replay";
    public const string BadDaily = "bad_daily";
    public const string ServerError = "server_error";
    public const string ServiceUnavailable = "service_unavailable";
    public const string NotFound = "not_found";
}

[JsonSourceGenerationOptions(
    NumberHandling = JsonNumberHandling.Strict,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(RequestJson))]
[JsonSerializable(typeof(ResultJson))]
internal sealed partial class ProtocolJson : JsonSerializerContext;
