using System.Text.Json;
using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Social;

/// <summary>
/// The player's social-network friends who do not play yet, fetched for the friends list's invite rows. Only a
/// player logged in to the social network has them.
/// </summary>
public static class InvitableFriends
{
    public const string GraphPath = "/me/invitable_friends?limit=5000&fields=id,name,picture.width(100).height(100)";

    /// <summary>Asks the social network for the invitable friends and adds a row for each to <paramref name="menu"/>.</summary>
    public static void getSocialInvitableFriends(Device device, FriendsMenu menu)
    {
        if (device.Services.TryGet<ISocialNetwork>() is not { IsLoggedIn: true } social) return;
        social.GraphRequest(GraphPath, result =>
        {
            if (!string.IsNullOrEmpty(result.Error))
            {
                Debug.Log("Invitable friends request failed: " + result.Error);
                return;
            }
            if (menu.IsDestroyed) return;
            foreach (var (name, id, picture) in Read(result.RawResult ?? "")) menu.AddSocialFriend(name, id, picture);
        });
    }

    /// <summary>The entries of the answer's "data" list: name, id and picture address; a malformed answer gives none.</summary>
    public static List<(string? Name, string Id, string? PictureUrl)> Read(string json)
    {
        var friends = new List<(string?, string, string?)>();
        try
        {
            using var document = JsonDocument.Parse(json);
            if (!document.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array) return friends;
            foreach (var entry in data.EnumerateArray())
            {
                if (Text(entry, "id") is not { Length: > 0 } id) continue;
                var picture = entry.TryGetProperty("picture", out var p) && p.ValueKind == JsonValueKind.Object
                    && p.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Object ? Text(d, "url") : null;
                friends.Add((Text(entry, "name"), id, picture));
            }
        }
        catch (JsonException e)
        {
            Debug.Log("Invitable friends answer could not be read: " + e.Message);
        }
        return friends;
    }

    private static string? Text(JsonElement element, string property) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;
}
