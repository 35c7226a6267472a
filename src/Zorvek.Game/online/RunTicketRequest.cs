using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// Asks the server for a run ticket in the background and hands it over once it has come: never
/// waited for, so a run never waits on the server. Asked only by a registered player with a token
/// while a server is set; an answer that is not a ticket ends it quietly (the run goes unverified).
/// </summary>
public sealed class RunTicketRequest
{
    private ServerExchange? _exchange;

    /// <summary>An answer has come and waits to be taken.</summary>
    public bool Arrived => _exchange is { IsDone: true };

    /// <summary>Asks for a ticket when the player can have one; false (allocating nothing) when not.</summary>
    public bool Ask()
    {
        _exchange = null;
        if (ReplayBooking.Active || GameController.__instance__ is not { } game) return false;
        if (!game.IsRegistered() || game.Token().Length == 0 || GameConfig.__server_url__.Length == 0) return false;
        _exchange = ServerExchange.Send(GameConfig.__start_run_url__, RequestJson.StartRun(game.Username(), game.HashCode(), game.Token()));
        return true;
    }

    /// <summary>The ticket, once it has come; null while waiting, and when the answer was no ticket.</summary>
    public (string Id, long Seed)? Take(EngineLog log)
    {
        if (_exchange is not { IsDone: true } exchange) return null;
        _exchange = null;
        if (exchange.Finish(log) != ExchangeOutcome.Answered) return null;
        var result = exchange.Result!;
        if (result.status != "success" || result.ticket is not { Length: > 0 } id || result.seed is not { } seed) return null;
        return (id, seed);
    }

    /// <summary>Forgets the request under way: its answer, when it comes, is not used.</summary>
    public void Drop() => _exchange = null;
}
