using Quorrel.Game.Account;
using Quorrel.Game.State;

namespace Quorrel.Game.Table;

/// <summary>The phrases a player may send at the table: the free ones and those of the packs the record owns.</summary>
public static class ChatPhrases
{
    /// <summary>Every phrase of the game, free or sold; a received phrase must be one of them.</summary>
    public static IReadOnlySet<string> All { get; } =
        new HashSet<string>(StaticStrings.chatMessages.Concat(StaticStrings.chatMessagesExtended.SelectMany(pack => pack)));

    /// <summary>The free phrases, then each owned pack's phrases in pack order.</summary>
    public static List<string> Available(MyPlayerData record)
    {
        var phrases = new List<string>(StaticStrings.chatMessages);
        var bought = record.data?.GetValueOrDefault(MyPlayerData.ChatsKey);
        if (string.IsNullOrEmpty(bought)) return phrases;
        for (var pack = 0; pack < StaticStrings.chatMessagesExtended.Length; pack++)
            if (MyPlayerData.OwnsPack(bought, pack)) phrases.AddRange(StaticStrings.chatMessagesExtended[pack]);
        return phrases;
    }

    /// <summary>Emoji indexes in the picker: pack 0 is free, pack p is owned when the record holds p - 1 (shop item p - 1).</summary>
    public static List<int> AvailableEmoji(MyPlayerData record, int emojiPerPack, int packsCount)
    {
        var emoji = new List<int>();
        var bought = record.data?.GetValueOrDefault(MyPlayerData.EmojiKey);
        for (var pack = 0; pack < packsCount; pack++)
        {
            if (pack > 0 && (bought is null || !MyPlayerData.OwnsPack(bought, pack - 1))) continue;
            for (var k = 0; k < emojiPerPack; k++) emoji.Add(pack * emojiPerPack + k);
        }
        return emoji;
    }
}
