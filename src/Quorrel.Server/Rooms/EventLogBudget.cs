namespace Quorrel.Server.Rooms;

/// <summary>The bytes all rooms together may keep in their event logs; a room out of budget drops its own oldest events.</summary>
public sealed class EventLogBudget(long limit)
{
    private long _used;

    public long Used => Interlocked.Read(ref _used);

    public bool TryReserve(int bytes)
    {
        if (Interlocked.Add(ref _used, bytes) <= limit)
            return true;
        Interlocked.Add(ref _used, -bytes);
        return false;
    }

    public void Release(int bytes) => Interlocked.Add(ref _used, -bytes);
}
