using System.Net;
using System.Net.Http.Json;
using Quorrel.Protocol.Backend;

namespace Quorrel.Server.Tests.Support;

/// <summary>The backend's HTTP API without the client library, for tests that handle tokens themselves.</summary>
public sealed class RawBackend(TestServer server) : IDisposable
{
    private readonly HttpClient _http = new() { BaseAddress = server.BaseAddress };

    public async Task<LoginResponse> GuestAsync(string? customId = null)
    {
        using var response = await _http.PostAsJsonAsync("v1/auth/custom",
            new { titleId = TestServer.TitleId, customId = customId ?? Guid.NewGuid().ToString(), createAccount = true });
        return (await response.EnsureSuccessStatusCode().Content.ReadFromJsonAsync<LoginResponse>())!;
    }

    /// <summary>The status of an authorized read of the own record with this bearer token.</summary>
    public async Task<HttpStatusCode> ReadOwnDataAsync(string bearer)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "v1/users/me/data");
        request.Headers.Authorization = new("Bearer", bearer);
        using var response = await _http.SendAsync(request);
        return response.StatusCode;
    }

    public async Task<string> RoomTokenAsync(string sessionToken, string appId = TestServer.AppId)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/room-token") { Content = JsonContent.Create(new { appId }) };
        request.Headers.Authorization = new("Bearer", sessionToken);
        using var response = await _http.SendAsync(request);
        return (await response.EnsureSuccessStatusCode().Content.ReadFromJsonAsync<RoomTokenResponse>())!.Token;
    }

    /// <summary>A new login for the refresh token, or null when it is refused.</summary>
    public async Task<LoginResponse?> RefreshAsync(string refreshToken)
    {
        using var response = await _http.PostAsJsonAsync("v1/auth/refresh", new { refreshToken });
        return response.StatusCode == HttpStatusCode.OK ? await response.Content.ReadFromJsonAsync<LoginResponse>() : null;
    }

    public async Task LogoutAsync(string sessionToken)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/auth/logout");
        request.Headers.Authorization = new("Bearer", sessionToken);
        using var response = await _http.SendAsync(request);
        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
    }

    public void Dispose() => _http.Dispose();
}
