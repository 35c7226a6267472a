namespace Zorvek.Server.Ranking;

/// <summary>The store is answering ranks while the shared index is away, and could not answer this
/// one within the deadline (every slot taken, or the count took too long): answered 503 with
/// Retry-After, so the store never gathers a queue of counts.</summary>
public sealed class RanksBusyException(string message) : Exception(message);
