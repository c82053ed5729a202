/*
 * Checks that the invitation text one player sends can be read back by another with the same name,
 * bet and room. The tests build a text with Message and then Format, feed it or a hand-written one
 * to TryParse, and compare the invitation or the refusal reason.
 */
using Quorrel.Game.Account;

namespace Quorrel.Game.Tests.Account;

public class InvitationTextTests
{
    [Theory]
    [InlineData("Ann", 5000, "04711930")]
    [InlineData("Ann;Lee", 500, "12345678")]
    [InlineData(";;", 2000, "00000001")]
    [InlineData("Dana ✨ 🎲", 10000, "99999999")]
    [InlineData("عمر الشريف", 250000, "31415926")]
    [InlineData("A sixty-four character name, which is the longest a name may be.", 5000000, "27182818")]
    [InlineData("", 0, "00000000")]
    public void Every_name_sends_the_bet_and_the_room_it_was_sent_with(string name, int bet, string room)
    {
        var text = InvitationText.Format(name, InvitationText.Message(bet, room));

        // The parser's own reason is passed as the assertion message, so a failing row shows why
        // its text was refused.
        Assert.True(InvitationText.TryParse(text, out var invitation, out var problem), problem);
        // The expected bet text is made with the invariant culture, so the result does not depend
        // on the machine's regional settings.
        Assert.Equal(new Invitation(name, bet.ToString(System.Globalization.CultureInfo.InvariantCulture), bet, room), invitation);
    }

    [Fact]
    public void Names_without_a_semicolon_give_the_text_other_devices_have_always_sent()
    {
        Assert.Equal("INVITE_TO_PLAY_PRIVATE;Ann;5000;04711930", InvitationText.Format("Ann", InvitationText.Message(5000, "04711930")));
        Assert.True(InvitationText.TryParse("INVITE_TO_PLAY_PRIVATE;Ann;5000;04711930", out var invitation, out _));
        Assert.Equal(("Ann", 5000, "04711930"), (invitation!.InviterName, invitation.Bet, invitation.RoomName));
    }

    /// <summary>
    /// 99999999999 is made of digits but exceeds int.MaxValue (2147483647), so it is refused like a
    /// word. A trailing semicolon gives an empty room field, which has its own reason, unlike a
    /// missing field.
    /// </summary>
    [Theory]
    [InlineData("Hello there", "it does not hold a name, a bet and a room")]
    [InlineData("INVITE_TO_PLAY_PRIVATE;Ann;5000", "it does not hold a name, a bet and a room")]
    [InlineData("INVITE_TO_PLAY_PRIVATE", "it does not hold a name, a bet and a room")]
    [InlineData("INVITE_TO_PLAY_PRIVATE;Ann;lots;04711930", "the bet \"lots\" is not a number of coins")]
    [InlineData("INVITE_TO_PLAY_PRIVATE;Ann;-5;04711930", "the bet \"-5\" is not a number of coins")]
    [InlineData("INVITE_TO_PLAY_PRIVATE;Ann;99999999999;04711930", "the bet \"99999999999\" is not a number of coins")]
    [InlineData("INVITE_TO_PLAY_PRIVATE;Ann;5000;", "the room name is empty")]
    public void A_malformed_invitation_is_refused_with_the_reason(string text, string reason)
    {
        Assert.False(InvitationText.TryParse(text, out var invitation, out var problem));
        Assert.Null(invitation);
        Assert.Equal(reason, problem);
    }
}
