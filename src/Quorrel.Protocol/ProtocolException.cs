namespace Quorrel.Protocol;

/// <summary>Malformed or refused input, with a stable code the other side can act on and a readable message.</summary>
public sealed class ProtocolException(string code, string message) : Exception(message)
{
    public string Code { get; } = code;
}
