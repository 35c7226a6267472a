namespace Zorvek.Server.Stores;

/// <summary>The store cannot be reached just now (down, restarting, out of connections): the
/// request is answered 503 and may be tried again; nothing was half-done.</summary>
public sealed class StoreUnavailableException(string message, Exception inner) : Exception(message, inner);
