/*
 * Checks the house-ads addresses the game calls: a plain-text reply naming an app to advertise,
 * and the pictures for such apps. The reply never offers the calling app itself in these cases, so
 * its content depends on who asks. Each test starts its own server with its own settings.
 */
using System.Net;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Ads;

public sealed class HouseAdsServiceTests
{
    private const string Base = "house-ads/ServerKestiva/";

    [Fact]
    public async Task The_data_request_as_the_game_forms_it_names_another_app_and_the_attempts_in_the_fixed_shape()
    {
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?> { ["Quorrel:HouseAds:Attempts"] = "1-4" });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };

        // The game's address holds a double slash before default.php.
        var reply = await http.GetStringAsync(Base + "/default.php?os=android&calling_app=org.quorrel.words");
        // The part after the semicolon is the Attempts setting as configured, and the closing
        // newline belongs to the expected shape.
        Assert.Equal("API_DATA_BEGIN|org.quorrel.solitaire;1-4|API_DATA_END\n", reply);
        // Having no ad is still a successful reply with its own text, since GetStringAsync throws
        // on an error status.
        Assert.Equal("NO_HOUSE_AD\n", await http.GetStringAsync(Base + "default.php?os=ios&calling_app=org.quorrel.ludo"));

        Assert.Equal((540, 960), AdNetworkServiceTests.PngSize(await http.GetByteArrayAsync(Base + "Android_PNG/Portrait/org.quorrel.solitaire.png")));
        Assert.Equal((960, 540), AdNetworkServiceTests.PngSize(await http.GetByteArrayAsync(Base + "Android_PNG/Landscape/org.quorrel.words.png")));
        // An unknown app, a name with escaped parent-folder steps and an unknown orientation all
        // get the same 404.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(Base + "Android_PNG/Portrait/org.example.unknown.png")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(Base + "Android_PNG/Portrait/..%2F..%2Fquorrel.db")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(Base + "Android_PNG/Sideways/org.quorrel.words.png")).StatusCode);
    }

    [Fact]
    public async Task An_app_with_nothing_else_to_advertise_gets_no_ad_and_a_picture_folder_replaces_the_generated_picture()
    {
        var folder = Directory.CreateTempSubdirectory("quorrel-house-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "Portrait"));
        // These four bytes are no PNG, so getting them back proves that the file is served
        // unchanged in place of a generated picture.
        byte[] own = [1, 2, 3, 4];
        File.WriteAllBytes(Path.Combine(folder, "Portrait", "org.example.only.png"), own);
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Quorrel:HouseAds:Apps:0:StoreAppId"] = "org.example.only",
            ["Quorrel:HouseAds:Apps:0:Name"] = "Only",
            ["Quorrel:HouseAds:PictureFolder"] = folder,
        });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };

        // The caller is the one app on offer, so nothing is left for it; a different caller is
        // offered that app.
        Assert.Equal("NO_HOUSE_AD\n", await http.GetStringAsync(Base + "default.php?os=android&calling_app=org.example.only"));
        Assert.StartsWith("API_DATA_BEGIN|org.example.only;", await http.GetStringAsync(Base + "default.php?os=android&calling_app=org.quorrel.ludo"));
        Assert.Equal(own, await http.GetByteArrayAsync(Base + "Android_PNG/Portrait/org.example.only.png"));
        Directory.Delete(folder, recursive: true);
    }
}
