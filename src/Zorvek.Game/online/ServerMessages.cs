using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The lines the online panels show in the message box (the game's own English texts;
/// shaped before they are shown).</summary>
public static class ServerMessages
{
    public const string ServerConnectionFailed = "Server connection failed";
    public const string ConnectionToServerFailed = "Connection to server failed";
    public const string UsernameAlreadyExists = "Username already exists";
    public const string Registered = "You have been registered";
    public const string JustAlphanumeric = "Just you alphanumeric characters";
    public const string MinimumLength = "Use minimum 3 characters for username";
    public const string MaximumLength = "Use maximum 15 characters for username";

    // A run sent to be verified: the game-over panel's line.
    public const string Verifying = "verifying…";
    public const string Verified = "verified";
    public const string Unreachable = "the server could not be reached";
    public const string StillVerifying = "the server is still at it; the leaderboard will show the mark";
    public const string ReplayTooLarge = "the run is too long to send";
    public const string NotSent = "the run could not be sent";
    public const string AnswerUnreadable = "the server's answer could not be read";
    public const string OtherVersion = "this run was recorded by another version";

    public static string NotVerified(string reason) => "not verified: " + reason;
    public static string LastRun(string verdict) => "your last run: " + verdict;

    // The leaderboard's Watch.
    public const string ReplayNotKept = "this run is no longer kept";
    public const string ReplayNotFetched = "this run could not be fetched";
    public const string ReplayUnplayable = "this run cannot be played";

    /// <summary>Why a run was not verified, in the player's words, from the server's verdict.</summary>
    public static string VerdictReason(string? verdict) => verdict switch
    {
        "mismatch" => "the run played differently on the server",
        "wrong_build" => OtherVersion,
        "bad_ticket" => "the run's ticket was not good",
        "slowed" => "the game's clock ran slow",
        "too_fast" => "the game's clock ran fast",
        "bad_replay" => "the replay could not be played",
        null or "" => AnswerUnreadable,
        _ => verdict.Replace('_', ' '),
    };

    /// <summary>Why the server refused a run or a poll, from the refusal's status.</summary>
    public static string Refused(string? status, int httpStatus) => status switch
    {
        "payload_too_large" => ReplayTooLarge,
        "too_many_requests" => "too many runs sent; try again later",
        "bad_token" or "no_token" => "this device's record does not prove the name",
        "unknown_user" => "the name is not on the server",
        "unknown_submission" => "the server no longer knows the run",
        "bad_replay" or "bad_request" => NotSent,
        null or "" => httpStatus > 0 ? $"the server answered {httpStatus}" : Unreachable,
        _ => status.Replace('_', ' '),
    };

    /// <summary>Shows a line in the message box for a while; it hides by itself.</summary>
    public static void Show(string message, UIDialogBox.MsgType type, float seconds) =>
        UIDialogBox._instance_?.Show(PersianShaper.Shape(message), type, seconds, true);
}
