/*
 * Checks what clients see when the PostgreSQL database goes away and comes back under a running
 * server. In the first test, four writer tasks send numbered writes without pause while the main
 * flow stops and restarts the database and moves a shared phase variable along. Writers mark each
 * answer with the phase at sending and at receipt, and the main flow waits for enough answers
 * before each move. Once the writers have ended, all collected answers are judged together and
 * compared with the stored data. The second test restarts the database while no request is
 * running.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Quorrel.Protocol;
using Quorrel.Protocol.Backend;
using Quorrel.Server.Http;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Storage;

/// <summary>The PostgreSQL database stopping and starting again under a running server, on a cluster of the test's own.</summary>
public sealed class DatabaseRestartTests : IAsyncLifetime
{
    private const int Writers = 4;
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before each test case. Each case has its own
    /// instance and so its own cluster, and can stop it without disturbing other tests.
    /// </summary>
    private PostgresCluster _cluster = null!;

    public async Task InitializeAsync() => _cluster = await PostgresCluster.StartAsync();

    public async Task DisposeAsync() => await _cluster.DisposeAsync();

    /// <summary>Gap is from the stop's end to the start's beginning; the database answers again somewhere in Restart.</summary>
    private enum Phase { Before, Gap, Restart, After }

    /// <summary>
    /// One finished write. Sent and Received differ when the phase changed while the request was
    /// under way. Code and Title are null for a success.
    /// </summary>
    private sealed record Answer(int Writer, int Key, Phase Sent, Phase Received, HttpStatusCode Status, string? Code, string? Title, bool RetryAfter);

    [Theory]
    [InlineData("fast")]
    [InlineData("immediate")]
    public async Task Requests_in_the_gap_fail_with_a_clear_error_later_ones_succeed_and_no_acknowledged_write_is_lost(string stopMode)
    {
        var logs = new CapturedLogs();
        // Each write adds a new key, so the key limit is set far above what a run reaches; hitting
        // it would produce a status that the checks do not allow.
        var settings = new Dictionary<string, string?>
        {
            ["Quorrel:Database"] = _cluster.Url(await _cluster.CreateDatabaseAsync()),
            ["Quorrel:MaxUserDataKeys"] = "100000",
            ["Logging:LogLevel:Quorrel"] = "Information",
        };
        await using var server = await TestServer.StartAsync(settings, logging: logging => logging.AddProvider(logs));
        // A hung request fails the test through this time-out instead of hanging it.
        using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        // Each writer has an account of its own, so its keys K0, K1 and so on cannot collide with
        // another writer's.
        var sessions = await Task.WhenAll(Enumerable.Range(0, Writers).Select(_ => LoginAsync(http, Guid.NewGuid().ToString())));

        // The main flow sets this and the writers only read it. It becomes Gap after the stop has
        // finished and Restart before the start begins, so an answer marked Gap at both ends falls
        // within the time the database was down.
        var phase = Phase.Before;
        var answers = new ConcurrentQueue<Answer>();
        using var stop = new CancellationTokenSource();
        var writers = Enumerable.Range(0, Writers).Select(writer => Task.Run(async () =>
        {
            // Cancellation is looked at only between writes and is not passed to the request, so a
            // write under way is still finished and recorded. Cutting it off would leave its
            // outcome unknown.
            for (var key = 0; !stop.IsCancellationRequested; key++)
            {
                var sent = phase;
                using var request = new HttpRequestMessage(HttpMethod.Put, "v1/users/me/data")
                {
                    Content = JsonContent.Create(new { data = new Dictionary<string, string> { ["K" + key] = key.ToString() }, publicRead = true }),
                };
                request.Headers.Authorization = new("Bearer", sessions[writer].SessionToken);
                using var response = await http.SendAsync(request);
                // For a success this stays the default element, whose ValueKind is Undefined, so
                // the code and title below become null and no property is read.
                var problem = response.IsSuccessStatusCode ? default : await response.Content.ReadFromJsonAsync<JsonElement>();
                answers.Enqueue(new Answer(writer, key, sent, phase, response.StatusCode,
                    problem.ValueKind == JsonValueKind.Object ? problem.GetProperty("code").GetString() : null,
                    problem.ValueKind == JsonValueKind.Object ? problem.GetProperty("title").GetString() : null,
                    response.Headers.RetryAfter is not null));
            }
        })).ToList();

        // Polls until each writer has the given number of matching answers, or fails after thirty
        // seconds. Counting by writer matters: with a count of 5, twenty answers from one writer
        // do not make up for another that is stuck.
        async Task UntilEachWriter(Func<Answer, bool> counted, int count, string awaited)
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (Enumerable.Range(0, Writers).Any(w => answers.Count(a => a.Writer == w && counted(a)) < count))
            {
                Assert.True(DateTime.UtcNow < deadline, "Timed out waiting for " + awaited);
                await Task.Delay(20);
            }
        }

        await UntilEachWriter(a => a.Status == HttpStatusCode.NoContent, 5, "writes before the stop");
        await _cluster.StopAsync(stopMode);
        phase = Phase.Gap;
        // Answers are counted whatever their status; the checks at the end decide whether the
        // status was right.
        await UntilEachWriter(a => a.Sent == Phase.Gap, 3, "answers while the database is down");
        using (var health = await http.GetAsync("health"))
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        using (var login = await http.PostAsJsonAsync("v1/auth/custom", new CustomIdLoginRequest(TestServer.TitleId, Guid.NewGuid().ToString(), true)))
            Assert.Equal(HttpStatusCode.ServiceUnavailable, login.StatusCode);

        // The phase changes before the start is called because the database may answer before
        // StartAgainAsync returns. A write that succeeds in that time would otherwise be marked
        // Gap and fail the check.
        phase = Phase.Restart;
        await _cluster.StartAgainAsync();
        phase = Phase.After;
        await UntilEachWriter(a => a.Sent == Phase.After && a.Status == HttpStatusCode.NoContent, 5, "writes after the restart");
        await stop.CancelAsync();
        // After this no writer adds answers, so the checks see the complete queue. It also
        // rethrows an exception from a writer, such as a request time-out.
        await Task.WhenAll(writers);

        Assert.All(answers, a => Assert.Contains(a.Status, new[] { HttpStatusCode.NoContent, HttpStatusCode.ServiceUnavailable }));
        // Each failure must carry the same error code, title and Retry-After header, so a client
        // can tell a database outage from other errors.
        Assert.All(answers.Where(a => a.Status == HttpStatusCode.ServiceUnavailable),
            a => Assert.Equal((ErrorCodes.InternalError, StoreErrorHandler.UnavailableTitle, true), (a.Code, a.Title, a.RetryAfter)));
        // Writes that began before the gap or ended after it are left out, since the database may
        // have been up for part of their time.
        Assert.All(answers.Where(a => a.Sent == Phase.Gap && a.Received == Phase.Gap), a => Assert.Equal(HttpStatusCode.ServiceUnavailable, a.Status));
        // Once the database answered again, it answers every write.
        Assert.All(answers.Where(a => a.Sent == Phase.After).GroupBy(a => a.Writer),
            writes => Assert.DoesNotContain(writes.SkipWhile(a => a.Status != HttpStatusCode.NoContent), a => a.Status != HttpStatusCode.NoContent));

        // Each write answered with 204 must be in the database with its value; a lost key reads as
        // null and fails the comparison. The reverse is not checked, because a write answered with
        // 503 may still have been committed if the connection broke before the confirmation came
        // back.
        for (var writer = 0; writer < Writers; writer++)
        {
            var stored = await ReadOwnDataAsync(http, sessions[writer]);
            foreach (var acknowledged in answers.Where(a => a.Writer == writer && a.Status == HttpStatusCode.NoContent))
                Assert.Equal(acknowledged.Key.ToString(), stored.GetValueOrDefault("K" + acknowledged.Key));
        }
        using (var health = await http.GetAsync("health"))
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);

        Assert.Contains(logs.Lines, line => line.Contains("is not reachable"));
        Assert.Contains(logs.Lines, line => line.Contains("reachable again"));
        // The database password is part of the configured URL, so this checks that logging the
        // outage does not reveal it.
        Assert.DoesNotContain(logs.Lines, line => line.Contains(_cluster.Password));
    }

    [Theory]
    [InlineData("fast")]
    [InlineData("immediate")]
    public async Task Writes_right_after_a_restart_that_no_request_saw_succeed_at_the_first_try(string stopMode)
    {
        var settings = new Dictionary<string, string?> { ["Quorrel:Database"] = _cluster.Url(await _cluster.CreateDatabaseAsync()) };
        await using var server = await TestServer.StartAsync(settings);
        using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        // Several requests at once leave several pooled connections, which the restart kills unseen.
        var sessions = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => LoginAsync(http, Guid.NewGuid().ToString())));

        // Nothing is sent between the stop and the start, so the writes below are the test's first
        // requests to meet the dead connections.
        await _cluster.StopAsync(stopMode);
        await _cluster.StartAgainAsync();

        var writes = await Task.WhenAll(sessions.Select(async session =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Put, "v1/users/me/data")
            {
                Content = JsonContent.Create(new { data = new Dictionary<string, string> { ["Coins"] = "5000" }, publicRead = true }),
            };
            request.Headers.Authorization = new("Bearer", session.SessionToken);
            using var response = await http.SendAsync(request);
            // The body is compared along with the status, so a failed assertion also shows the
            // server's error text.
            return (response.StatusCode, Body: await response.Content.ReadAsStringAsync());
        }));
        Assert.All(writes, answer => Assert.Equal((HttpStatusCode.NoContent, ""), answer));
    }

    /// <summary>
    /// Throws on an error status, so a failed login ends the test here and not later as a puzzling
    /// refusal of a write.
    /// </summary>
    private static async Task<LoginResponse> LoginAsync(HttpClient http, string customId)
    {
        using var response = await http.PostAsJsonAsync("v1/auth/custom", new CustomIdLoginRequest(TestServer.TitleId, customId, true));
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<LoginResponse>())!;
    }

    /// <summary>
    /// Throws on an error status, so a failed read is not mistaken for an account that has lost its
    /// data.
    /// </summary>
    private static async Task<IReadOnlyDictionary<string, string>> ReadOwnDataAsync(HttpClient http, LoginResponse session)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"v1/users/{session.AccountId}/data");
        request.Headers.Authorization = new("Bearer", session.SessionToken);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<UserDataResponse>())!.Data;
    }
}
