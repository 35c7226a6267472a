namespace Zorvek.Server.Endpoints;

/// <summary>A request the server will not serve: the HTTP status, the protocol status and a
/// sentence saying why.</summary>
public sealed record Refusal(int HttpStatus, string Status, string Reason);
