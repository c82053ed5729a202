namespace Quorrel.Server.Realtime;

/// <summary>
/// The token bucket of one connection: starts full at twice the rate and gains the rate's worth of tokens each
/// whole second. Refilled from the clock on use rather than by a timer, because one timer per socket costs the
/// runtime a scan of every timer each time one fires. Used by the connection's read loop only, so it takes no lock.
/// </summary>
public sealed class MessageRateBudget
{
    private readonly TimeProvider _clock;
    private readonly int _perSecond;
    private readonly int _limit;
    private long _tokens;
    private long _periodStart;

    public MessageRateBudget(int perSecond, TimeProvider clock)
    {
        _clock = clock;
        _perSecond = perSecond;
        _limit = perSecond * 2;
        _tokens = _limit;
        _periodStart = clock.GetTimestamp();
    }

    /// <summary>Takes one token; false when the budget is spent until the next whole second.</summary>
    public bool TryTake()
    {
        var now = _clock.GetTimestamp();
        var periods = (now - _periodStart) / _clock.TimestampFrequency;
        if (periods > 0)
        {
            _tokens = Math.Min(_limit, _tokens + periods * _perSecond);
            _periodStart += periods * _clock.TimestampFrequency;
        }
        if (_tokens == 0)
            return false;
        _tokens--;
        return true;
    }
}
