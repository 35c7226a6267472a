namespace Zorvek.Server.Ranking;

/// <summary>The rank index in Redis cannot answer just now (Redis down, restarting, slow, or its
/// connection breaking under a command). Nothing is lost by it: the store answers meanwhile and the
/// index is rebuilt from the store once Redis is back.</summary>
public sealed class RankIndexUnavailableException(string message, Exception inner) : Exception(message, inner);
