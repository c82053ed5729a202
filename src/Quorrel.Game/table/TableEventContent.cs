using System.Globalization;

namespace Quorrel.Game.Table;

/// <summary>
/// Reads the contents of received table events. The room stamps every event with its sender; a content that names
/// an id or player index other than the sender's own, or that lacks, adds or stretches fields, is refused with a
/// reason for the log, so a misbehaving peer can neither speak for another player nor break this table.
/// </summary>
public static class TableEventContent
{
    /// <summary>A phrase event: "phrase;senderId"; the phrase may itself hold ";" (":D" packs do).</summary>
    public static bool TryReadChat(string? content, string senderId, IReadOnlySet<string> knownPhrases,
        out string phrase, out string error)
    {
        phrase = "";
        if (!TrySplitSender(content, senderId, out var payload, out error)) return false;
        if (!knownPhrases.Contains(payload))
        {
            error = $"chat phrase \"{payload}\" is not one of the game's phrases";
            return false;
        }
        phrase = payload;
        return true;
    }

    /// <summary>An emoji event: "index;senderId" with an index into the emoji table.</summary>
    public static bool TryReadEmoji(string? content, string senderId, int emojiCount, out int emoji, out string error)
    {
        emoji = -1;
        if (!TrySplitSender(content, senderId, out var payload, out error)) return false;
        if (!int.TryParse(payload, NumberStyles.None, CultureInfo.InvariantCulture, out emoji) || emoji >= emojiCount)
        {
            error = $"emoji \"{payload}\" is not an index from 0 to {emojiCount - 1}";
            emoji = -1;
            return false;
        }
        return true;
    }

    /// <summary>A friend request: "senderId;sender name;targetId"; the name may hold ";".</summary>
    public static bool TryReadAddFriend(string? content, string senderId, out string senderName, out string targetId,
        out string error)
    {
        senderName = targetId = "";
        var text = content ?? "";
        var first = text.IndexOf(';');
        var last = text.LastIndexOf(';');
        if (first < 0 || last == first)
        {
            error = $"friend request \"{text}\" does not have sender, name and target";
            return false;
        }
        var claimed = text[..first];
        if (claimed != senderId)
        {
            error = $"friend request names sender \"{claimed}\" but came from \"{senderId}\"";
            return false;
        }
        targetId = text[(last + 1)..];
        if (targetId.Length == 0)
        {
            error = "friend request has an empty target";
            return false;
        }
        senderName = text[(first + 1)..last];
        error = "";
        return true;
    }

    /// <summary>A finish report: the finishing player's id, which only that player's own device may send.</summary>
    public static bool TryReadFinished(string? content, string senderId, out string error)
    {
        error = content == senderId ? "" : $"finish report names \"{content}\" but came from \"{senderId}\"";
        return error.Length == 0;
    }

    /// <summary>A turn end: the player index of the sender, whose turn ended.</summary>
    public static bool TryReadTurnEnd(int? content, int senderPlayerIndex, out string error)
    {
        error = content == senderPlayerIndex
            ? ""
            : $"turn end names player {content?.ToString(CultureInfo.InvariantCulture) ?? "(none)"} but came from player {senderPlayerIndex}";
        return error.Length == 0;
    }

    private static bool TrySplitSender(string? content, string senderId, out string payload, out string error)
    {
        payload = "";
        var text = content ?? "";
        var last = text.LastIndexOf(';');
        if (last <= 0)
        {
            error = $"content \"{text}\" lacks the payload or the sender id";
            return false;
        }
        var claimed = text[(last + 1)..];
        if (claimed != senderId)
        {
            error = $"content names sender \"{claimed}\" but came from \"{senderId}\"";
            return false;
        }
        payload = text[..last];
        error = "";
        return true;
    }
}
