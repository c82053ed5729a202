namespace Quorrel.Game.Platform;

/// <summary>A refused or failed backend request: a stable code for the program and a message for the player.</summary>
public sealed record BackendError(string Code, string Message);
