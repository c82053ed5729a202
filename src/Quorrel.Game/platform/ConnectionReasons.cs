namespace Quorrel.Game.Platform;

/// <summary>Reasons the service clients give for an end of a connection that the game can act on.</summary>
public static class ConnectionReasons
{
    /// <summary>The game itself closed the connection (logging out, switching the user): nothing was lost.</summary>
    public const string ClosedByClient = "disconnected by the client";
}
