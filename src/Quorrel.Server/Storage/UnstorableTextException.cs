namespace Quorrel.Server.Storage;

/// <summary>A text holds the character U+0000, which PostgreSQL cannot store; nothing was written.</summary>
public sealed class UnstorableTextException() : Exception("Texts may not contain the character U+0000.");
