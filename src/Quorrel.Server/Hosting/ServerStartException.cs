namespace Quorrel.Server.Hosting;

/// <summary>The server cannot start safely as configured; the message tells the operator what to change.</summary>
public sealed class ServerStartException(string message) : Exception(message);
