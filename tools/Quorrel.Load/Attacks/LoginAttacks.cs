/*
 * Sends hostile login traffic to the server and turns what comes back into one line of text per
 * scenario. The public methods pass a title and a delegate to run.MeasureAsync, and the delegate's
 * string is the result. The number given to run.From picks the client address, so the parts of a
 * scenario come from different addresses. Status codes of the hostile requests are data to report,
 * while a setup registration that fails throws. Random email addresses keep runs from colliding
 * with earlier accounts.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;

namespace Quorrel.Load.Attacks;

/// <summary>Attacks on the logins: a registration flood against guest logins, locking an owner out, and telling accounts apart by time.</summary>
public sealed class LoginAttacks(AttackRun run, int? serverProcessId)
{
    /// <summary>Four addresses register as fast as they can for ten seconds while one player logs in as a guest every 50 ms.</summary>
    public Task RegistrationFloodAsync() => run.MeasureAsync("registration flood from four addresses", async () =>
    {
        var answers = new ConcurrentDictionary<HttpStatusCode, int>();
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var cpuBefore = ProcessCpu.Used(serverProcessId);
        var watch = Stopwatch.StartNew();
        // Starts 128 workers, 32 on each of the addresses 50 to 53. The Select is lazy, so it is
        // the ToList at its end that sets them going before the guest loop begins.
        var flood = Enumerable.Range(0, 4 * 32).Select(async worker =>
        {
            var http = run.From(50 + worker % 4);
            while (!stop.IsCancellationRequested)
            {
                // At ten seconds the token cancels requests still in flight; they go uncounted and
                // the loop condition then ends the worker. Other exceptions, such as a refused
                // connection, surface at Task.WhenAll.
                try
                {
                    using var response = await http.PostAsJsonAsync("v1/auth/register",
                        new { titleId = AttackRun.TitleId, email = $"f{Guid.NewGuid():N}@example.com", password = "flooding1" }, stop.Token);
                    answers.AddOrUpdate(response.StatusCode, 1, (_, n) => n + 1);
                }
                catch (OperationCanceledException)
                {
                }
            }
        }).ToList();
        var latencies = new List<double>();
        var guest = run.From(60);
        while (!stop.IsCancellationRequested)
        {
            var started = Stopwatch.GetTimestamp();
            await run.GuestAsync(guest);
            // Only the login is timed. The 50 ms pause starts after the answer, so slow logins
            // also lower the count, which stays near 200 at best.
            latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            await Task.Delay(50);
        }
        await Task.WhenAll(flood);
        // The difference is null when either reading is null, and the cores are then left out.
        // Otherwise 25 s of processor time over 10 s elapsed reads as 2.50 cores.
        var cores = ProcessCpu.Used(serverProcessId) - cpuBefore is { } cpu ? $"; server {cpu / watch.Elapsed:0.00} cores" : "";
        latencies.Sort();
        var answered = answers.IsEmpty ? "none within the 10 s" : string.Join(", ", answers.OrderBy(a => a.Key).Select(a => $"{(int)a.Key} × {a.Value}"));
        return $"registrations answered: {answered}{cores}; " +
               $"guest logins meanwhile: {latencies.Count}, p50 {Percentile(latencies, 0.5):0.0} ms, p99 {Percentile(latencies, 0.99):0.0} ms, max {latencies[^1]:0.0} ms";
    });

    /// <summary>A stranger tries ten wrong passwords on someone's account from another address; then the owner logs in.</summary>
    public Task LockOutTheOwnerAsync() => run.MeasureAsync("wrong passwords against someone else's account", async () =>
    {
        var email = $"owner{Guid.NewGuid():N}@example.com";
        var owner = run.From(61);
        (await owner.PostAsJsonAsync("v1/auth/register", new { titleId = AttackRun.TitleId, email, password = "owner-secret" })).EnsureSuccessStatusCode();
        var stranger = run.From(62);
        var strangerAnswers = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            // A refusal must not throw here, because the sequence of codes shows at which guess
            // the server's answer changes.
            using var guess = await stranger.PostAsJsonAsync("v1/auth/email", new { titleId = AttackRun.TitleId, email, password = "guess" + i });
            strangerAnswers.Add((int)guess.StatusCode);
        }
        // The owner's address has sent no wrong password, so a refusal here points to the account
        // rather than the address.
        using var login = await owner.PostAsJsonAsync("v1/auth/email", new { titleId = AttackRun.TitleId, email, password = "owner-secret" });
        return $"the stranger's answers: {string.Join(" ", strangerAnswers)}; the owner's login afterwards: {(int)login.StatusCode}";
    });

    /// <summary>
    /// Wrong passwords on eight real accounts against logins to eight addresses without one, each attempt from an
    /// address of its own, so no throttle answers instead of the password check.
    /// </summary>
    public Task TellAccountsApartByTimeAsync() => run.MeasureAsync("wrong password or unknown address, by time", async () =>
    {
        // Times eight logins one after another, from addresses firstOctet to firstOctet + 7.
        async Task<double> MedianAsync(Func<int, Task<string>> address, int firstOctet)
        {
            var times = new List<double>();
            for (var i = 0; i < 8; i++)
            {
                // Awaited before the clock starts, so registering a real account does not count
                // towards its login time.
                var email = await address(i);
                var started = Stopwatch.GetTimestamp();
                using var response = await run.From(firstOctet + i).PostAsJsonAsync("v1/auth/email", new { titleId = AttackRun.TitleId, email, password = "wrong-one" });
                times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
            times.Sort();
            return Percentile(times, 0.5);
        }
        var known = await MedianAsync(async i =>
        {
            // Registers from 140 to 147, apart from the timed logins at 100 to 107 and 120 to 127.
            var email = $"known{Guid.NewGuid():N}@example.com";
            (await run.From(140 + i).PostAsJsonAsync("v1/auth/register", new { titleId = AttackRun.TitleId, email, password = "known-secret" })).EnsureSuccessStatusCode();
            return email;
        }, 100);
        var unknown = await MedianAsync(_ => Task.FromResult($"nobody{Guid.NewGuid():N}@example.com"), 120);
        return $"median answer: wrong password on a real account {known:0.0} ms, unknown address {unknown:0.0} ms";
    });

    /// <summary>
    /// Needs an ascending list and gives 0 for an empty one. The index is p times the count, cut to
    /// a whole number and capped at the last entry: 0.5 of 8 values gives index 4, the fifth
    /// smallest.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) => sorted.Count == 0 ? 0 : sorted[(int)Math.Min(sorted.Count - 1, p * sorted.Count)];
}
