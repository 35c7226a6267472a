namespace Zorvek.Server.Runs;

/// <summary>What the board made of a submitted run. Only <see cref="Verified"/> changes a rank.</summary>
public static class Verdict
{
    /// <summary>Waiting for a worker.</summary>
    public const string Queued = "queued";
    /// <summary>Re-simulated to the recording's hashes and result; ranks with the re-simulated distance.</summary>
    public const string Verified = "verified";
    /// <summary>The re-simulation differs from what the recording says or claims.</summary>
    public const string Mismatch = "mismatch";
    /// <summary>Recorded by another build of the game than the server's.</summary>
    public const string WrongBuild = "wrong_build";
    /// <summary>The ticket is unknown, used, expired, another user's, or not the replay's.</summary>
    public const string BadTicket = "bad_ticket";
    /// <summary>The frames add up to far less time than passed: the game's clock was slowed.</summary>
    public const string Slowed = "slowed";
    /// <summary>The frames add up to more time than passed since the ticket.</summary>
    public const string TooFast = "too_fast";
    /// <summary>The replay cannot be played through (or not within the time allowed).</summary>
    public const string BadReplay = "bad_replay";
}
