namespace Quorrel.Server.Storage;

/// <summary>Thrown inside a write to undo it and answer <see cref="Answer"/> instead.</summary>
internal sealed class RefusedWrite<T>(T answer) : Exception("The write was refused and undone.")
{
    public T Answer { get; } = answer;
}
