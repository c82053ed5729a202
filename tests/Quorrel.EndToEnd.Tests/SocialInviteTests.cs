using System.Net.Http.Headers;
using Quorrel.Client.Social;
using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.Social;
using Quorrel.Server.Tests.Support;

namespace Quorrel.EndToEnd.Tests;

public class SocialInviteTests
{
    [Fact]
    public async Task A_social_network_friend_who_does_not_play_gets_an_invite_row_and_the_invite_earns_the_reward()
    {
        await using var server = await TestServer.StartAsync();
        await using var ann = new OnlineDevice(server.BaseAddress, "ann");
        var host = new GameTestHost(ann.Device);
        using var social = LoggedIn(server, host, "ann");
        using var eve = LoggedIn(server, host, "eve");
        using (var http = new HttpClient { BaseAddress = server.BaseAddress })
        {
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", social.CurrentAccessToken!.TokenString);
            (await http.PutAsync($"social/v1/me/friends/{eve.CurrentAccessToken!.UserId}", null)).EnsureSuccessStatusCode();
        }
        // Registered before the login: the start-up decision waits for the social network, and made later it would
        // log the guest in a second time and reload the menu under the open friends list.
        ann.Device.Services.Set<ISocialNetwork>(social);
        ann.LogInAndLoad(host);

        var menu = ann.Within(() => FriendsMenuView.ShowFriends(ann.Device));
        host.RunUntilWithin(() => menu.friendsObjects.Count == 1, "Eve's invite row");
        var row = menu.friendsObjects[0];
        Assert.StartsWith("eve", row.Find(FriendsMenu.NamePath)!.GetComponent<Text>()!.Value);
        ann.Within(() => row.Find(FriendsMenu.InviteButtonPath)!.GetComponent<Button>()!.Press());

        host.RunUntilWithin(() => ann.ReadServerRecord(host)[MyPlayerData.CoinsKey] == "5250", "the invite reward stored");
        Assert.Equal("Invitation sent: +250 coins.", menu.noticeText!.Value);
    }

    /// <summary>A new account of the stand-in social network, logged in on a client answering on the device's main loop.</summary>
    private static SocialNetworkClient LoggedIn(TestServer server, GameTestHost host, string name)
    {
        var answer = new SocialLoginAnswer(name + Guid.NewGuid().ToString("N")[..8], "secret1", CreateAccount: true);
        var client = new SocialNetworkClient(server.BaseAddress, host.Device.Post, new MemoryCredentials(), reply => reply(answer));
        SocialLoginResult? result = null;
        client.LogInWithReadPermissions(["public_profile"], r => result = r);
        host.RunUntilWithin(() => result is not null, name + "'s social login");
        Assert.Null(result!.Error);
        return client;
    }
}
