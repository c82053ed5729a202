using System.Globalization;

namespace Quorrel.Game.Account;

/// <summary>An invitation to a private table as a private message carries it: who invites, the bet and the room.</summary>
public sealed record Invitation(string InviterName, string BetText, int Bet, string RoomName);

/// <summary>
/// The invitation private message: "INVITE_TO_PLAY_PRIVATE;" + the inviter's name + ";" + the bet + ";" + the room
/// name. The bet and the room are read from the end of the text, so an inviter whose name holds ";" still sends
/// the right table; for names without ";" the text is the same as it always was.
/// </summary>
public static class InvitationText
{
    public const string Marker = "INVITE_TO_PLAY_PRIVATE";

    /// <summary>The text sent to a friend; <paramref name="message"/> is the bet and the room name joined by ";".</summary>
    public static string Format(string? inviterName, string message) => Marker + ";" + inviterName + ";" + message;

    /// <summary>The invitation message of a bet and a room, as the friends list and the table choice send it.</summary>
    public static string Message(int bet, string roomName) => bet.ToString(CultureInfo.InvariantCulture) + ";" + roomName;

    public static bool IsInvitation(string text) => text.Contains(Marker, StringComparison.Ordinal);

    /// <summary>Reads an invitation; false (with the reason) when the text lacks a field or the bet is not a number.</summary>
    public static bool TryParse(string text, out Invitation? invitation, out string problem)
    {
        invitation = null;
        var first = text.IndexOf(';');
        var last = text.LastIndexOf(';');
        var beforeLast = last > 0 ? text.LastIndexOf(';', last - 1) : -1;
        if (!IsInvitation(text) || first < 0 || beforeLast <= first)
        {
            problem = "it does not hold a name, a bet and a room";
            return false;
        }
        var betText = text[(beforeLast + 1)..last];
        var room = text[(last + 1)..];
        if (!int.TryParse(betText, NumberStyles.None, CultureInfo.InvariantCulture, out var bet))
        {
            problem = $"the bet \"{betText}\" is not a number of coins";
            return false;
        }
        if (room.Length == 0)
        {
            problem = "the room name is empty";
            return false;
        }
        invitation = new Invitation(text[(first + 1)..beforeLast], betText, bet, room);
        problem = "";
        return true;
    }
}
