namespace Quorrel.Protocol;

/// <summary>
/// A refused request on the realtime services ("error" message payload). The HTTP API answers the same code
/// as a ProblemDetails document with an extra "code" member.
/// </summary>
public sealed record ErrorPayload(string Code, string Message);
