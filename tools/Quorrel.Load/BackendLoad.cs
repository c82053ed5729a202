/*
 * Measures four backend workloads in a fixed order and prints a line of throughput for each. The
 * first logins fill an array of sessions that the later writes and reads depend on, so that phase
 * has to come first. MeasureAsync runs an operation once per index with bounded concurrency, and
 * the index selects the account. A failing status throws and ends the run, so the printed rates
 * cover successful requests only.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Quorrel.Protocol;
using Quorrel.Protocol.Backend;

namespace Quorrel.Load;

/// <summary>Backend throughput: guest logins (new and returning), user-data writes and reads, each a fixed count of requests.</summary>
public sealed class BackendLoad(LoadOptions options, HttpClient http)
{
    public const string TitleId = "10AD7";
    private static readonly ProtocolJsonContext Json = ProtocolJsonContext.Default;

    public async Task RunAsync()
    {
        var customIds = Enumerable.Range(0, options.BackendRequests).Select(_ => Guid.NewGuid().ToString()).ToArray();
        var sessions = new LoginResponse[customIds.Length];
        // Iteration i writes only slot i, so the parallel logins need no lock.
        await MeasureAsync("guest logins, new accounts", customIds.Length, async i => sessions[i] = await LoginAsync(customIds[i]));
        // The same ids again, so the accounts exist by now; the new sessions are dropped and those
        // of the first phase stay in use.
        await MeasureAsync("guest logins, returning", customIds.Length, async i => await LoginAsync(customIds[i]));
        await MeasureAsync("user-data writes", customIds.Length, async i =>
        {
            using var request = Authorized(HttpMethod.Put, "v1/users/me/data", sessions[i]);
            request.Content = JsonContent.Create(new UpdateUserDataRequest(new() { ["Coins"] = "5000", ["PlayerName"] = "Guest" + i }, true), Json.UpdateUserDataRequest);
            using var response = await http.SendAsync(request);
            response.EnsureSuccessStatusCode();
        });
        await MeasureAsync("user-data reads", customIds.Length, async i =>
        {
            // Reads the next account's data with the caller's own session. The modulo wraps the
            // last to the first: with three accounts, 0 reads 1, 1 reads 2 and 2 reads 0.
            using var request = Authorized(HttpMethod.Get, $"v1/users/{sessions[(i + 1) % sessions.Length].AccountId}/data", sessions[i]);
            using var response = await http.SendAsync(request);
            response.EnsureSuccessStatusCode();
        });
    }

    public async Task<LoginResponse> LoginAsync(string customId)
    {
        using var response = await http.PostAsJsonAsync("v1/auth/custom", new CustomIdLoginRequest(TitleId, customId, true), Json.CustomIdLoginRequest);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync(Json.LoginResponse))!;
    }

    public static HttpRequestMessage Authorized(HttpMethod method, string path, LoginResponse session)
    {
        // HttpClient refuses to send the same message twice, so callers need a new one per
        // request, and they dispose it. The path is relative and relies on the client's base
        // address.
        var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session.SessionToken);
        return request;
    }

    private async Task MeasureAsync(string what, int count, Func<int, Task> operation)
    {
        var cpuBefore = ProcessCpu.Used(options.ServerProcessId);
        var databaseBefore = ProcessCpu.UsedWithChildren(options.DatabaseProcessId);
        var watch = Stopwatch.StartNew();
        // Returns once all indexes are done. If an operation throws, no further ones are started
        // and the exception reaches the caller before anything is printed.
        await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = options.Concurrency }, async (i, _) => await operation(i));
        watch.Stop();
        // Null when either reading is missing, which leaves the text empty. Processor time divided
        // by elapsed time gives the average number of busy cores.
        var cores = ProcessCpu.Used(options.ServerProcessId) - cpuBefore is { } cpu ? $", server {cpu / watch.Elapsed:0.00} cores" : "";
        // PostgreSQL serves connections in child processes, so the postmaster's own time would
        // miss most of the work.
        if (ProcessCpu.UsedWithChildren(options.DatabaseProcessId) - databaseBefore is { } database)
            cores += $", database {database / watch.Elapsed:0.00} cores";
        Console.WriteLine($"{what}: {count} in {watch.Elapsed.TotalSeconds:0.00} s = {count / watch.Elapsed.TotalSeconds:0} per second{cores}");
    }
}
