/*
 * Checks how LoginThrottle counts failed logins, both for an account from one address and for an
 * address across accounts, on a fake clock that stands still so that no failure ages out.
 */
using Microsoft.Extensions.Time.Testing;
using Quorrel.Server.Security;

namespace Quorrel.Server.Tests.Security;

public class LoginThrottleTests
{
    [Fact]
    public void Guesses_from_one_address_never_lock_the_account_for_another_address()
    {
        var throttle = new LoginThrottle(maxFailures: 5, TimeSpan.FromMinutes(15), maxRegistrations: 10, new FakeTimeProvider());
        for (var i = 0; i < 5; i++)
            throttle.RecordFailure("ann@example.com", "203.0.113.9");

        Assert.True(throttle.IsBlocked("ann@example.com", "203.0.113.9"));
        Assert.False(throttle.IsBlocked("ann@example.com", "198.51.100.4"));
    }

    [Fact]
    public void An_address_guessing_at_many_accounts_is_stopped_at_four_times_the_account_limit()
    {
        var throttle = new LoginThrottle(maxFailures: 5, TimeSpan.FromMinutes(15), maxRegistrations: 10, new FakeTimeProvider());
        // The address limit is 4 × 5 = 20. Nineteen failures, one for each of user0 to user18,
        // stay below it.
        for (var i = 0; i < 19; i++)
            throttle.RecordFailure($"user{i}@example.com", "203.0.113.9");
        Assert.False(throttle.IsBlocked("someone@example.com", "203.0.113.9"));

        // The twentieth failure reaches the limit. The account asked about has no failures, so
        // only the address total can block it.
        throttle.RecordFailure("user19@example.com", "203.0.113.9");
        Assert.True(throttle.IsBlocked("someone@example.com", "203.0.113.9"));
        Assert.False(throttle.IsBlocked("someone@example.com", "198.51.100.4"));
    }
}
