/*
 * Pins fixed texts, prices and bet steps, then checks the service identifiers and the stored form
 * of the on and off settings. Identifiers are read through a lookup function passed to Load, so
 * the tests supply values without setting real environment variables. Load takes a value as it
 * comes; Validated is the step that checks the forms and throws.
 */
using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.State;

public class StaticStringsTests
{
    [Fact]
    public void The_bet_ladder_has_eight_steps_with_matching_labels()
    {
        // The two arrays run in parallel: index 2 holds 10000 and "10k", index 5 holds 1000000 and
        // "1M". A step added to one needs its label at the same index in the other.
        Assert.Equal(8, StaticStrings.bidValues.Length);
        Assert.Equal(8, StaticStrings.bidValuesStrings.Length);
        Assert.Equal("10k", StaticStrings.bidValuesStrings[2]);
        Assert.Equal("1M", StaticStrings.bidValuesStrings[5]);
        Assert.Equal(10000, StaticStrings.bidValues[2]);
        Assert.Equal(1000000, StaticStrings.bidValues[5]);
        // Compares the array with a sorted copy of itself, so the bets must not fall from one step
        // to the next.
        Assert.Equal(StaticStrings.bidValues.Order(), StaticStrings.bidValues);
    }

    [Fact]
    public void Phrase_tables_have_their_sizes_and_exact_texts()
    {
        Assert.Equal(18, StaticStrings.chatMessages.Length);
        Assert.Equal("Please don't kill", StaticStrings.chatMessages[0]);
        Assert.Equal("Remove Blockade", StaticStrings.chatMessages[10]);
        Assert.Equal("Nice move", StaticStrings.chatMessages[17]);
        Assert.Equal(6, StaticStrings.chatNames.Length);
        Assert.Equal(6, StaticStrings.chatPrices.Length);
        Assert.All(StaticStrings.chatMessagesExtended, pack => Assert.Equal(6, pack.Length));
        // Index 1 is the Emoticons pack in the names and in the phrases alike, so a pack has to
        // keep the same index in both tables.
        Assert.Equal("Emoticons", StaticStrings.chatNames[1]);
        Assert.Equal(":|", StaticStrings.chatMessagesExtended[1][5]);
        Assert.Equal("O'RLY?!", StaticStrings.chatMessagesExtended[3][3]);
        Assert.Equal([1000, 5000, 10000, 50000, 100000, 250000], StaticStrings.chatPrices.AsEnumerable());
        Assert.Equal([1000, 5000, 10000, 50000, 100000], StaticStrings.emojisPrices.AsEnumerable());
    }

    [Fact]
    public void Shared_texts_are_exact()
    {
        Assert.Equal("I'm playing Quorrel!. Available on Android and iOS.", StaticStrings.socialShareLinkTitle);
        Assert.Equal("Download Quorrel from: ", StaticStrings.SharePrivateLinkMessage2);
        Assert.Equal("GDPR_Dialog_Key", GDPR_Strings.preferenceKey);
        // The spelling is part of the key under which the setting is stored; correcting it would
        // make a saved choice unreadable and the setting would appear on again.
        Assert.Equal("EnablePrivateRoomRequestes", StaticStrings.PrivateRoomKey);
    }

    [Fact]
    public void Service_identifiers_have_their_services_forms_by_default()
    {
        // A lookup that returns null for each variable leaves the defaults in place. 36 is the
        // length of a GUID written with hyphens.
        var ids = ServiceIdentifiers.Load(_ => null).Validated();
        Assert.Equal(5, ids.BackendTitleID.Length);
        Assert.Equal(36, ids.RoomServiceAppID.Length);
        Assert.Equal(38, ids.adNetworkAndroidID.Length);
        Assert.Equal(ids.BackendTitleID, StaticStrings.BackendTitleID);
    }

    [Fact]
    public void An_environment_variable_replaces_its_identifier_and_a_wrong_form_is_named()
    {
        // Answers for one variable and gives null for the others, which keep their defaults, so
        // validation of the whole set still succeeds.
        var ids = ServiceIdentifiers.Load(name => name == ServiceIdentifiers.BackendTitleIdVariable ? "ABC12" : null);
        Assert.Equal("ABC12", ids.Validated().BackendTitleID);

        var wrong = ServiceIdentifiers.Load(name => name == ServiceIdentifiers.RoomServiceAppIdVariable ? "not-a-guid" : null);
        // Loading the wrong value did not throw; validation does, and its message gives both the
        // identifier's name and the value found.
        var error = Assert.Throws<InvalidOperationException>(() => wrong.Validated());
        Assert.Contains("RoomServiceAppID \"not-a-guid\"", error.Message);
    }

    /// <summary>
    /// The stored number is the reverse of what one might expect: 0 means on and 1 means off. A key
    /// that was never written therefore reads as on.
    /// </summary>
    [Theory]
    [InlineData(StaticStrings.SoundsKey)]
    [InlineData(StaticStrings.VibrationsKey)]
    [InlineData(StaticStrings.NotificationsKey)]
    [InlineData(StaticStrings.FriendsRequestesKey)]
    [InlineData(StaticStrings.PrivateRoomKey)]
    public void On_off_settings_start_on_and_store_one_for_off(string key)
    {
        var preferences = new Preferences();
        Assert.True(preferences.IsSettingOn(key));

        preferences.SetSettingOn(key, false);
        // The fallback of -1 tells a stored number from a missing key; with 0 as the fallback, a
        // setting that was never saved would look like one saved as on.
        Assert.Equal(1, preferences.GetInt(key, -1));
        Assert.False(preferences.IsSettingOn(key));

        preferences.SetSettingOn(key, true);
        Assert.Equal(0, preferences.GetInt(key, -1));
        Assert.True(preferences.IsSettingOn(key));
    }
}
