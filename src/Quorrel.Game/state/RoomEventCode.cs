namespace Quorrel.Game.State;

/// <summary>Codes of the table and room events that the clients of a room send each other.</summary>
public enum RoomEventCode : byte
{
    BeginPrivateGame = 171,
    NextPlayerTurn = 172,
    StartWithBots = 173,
    StartGame = 174,
    SendChatMessage = 175,
    SendChatEmojiMessage = 176,
    AddFriend = 177,
    FinishedGame = 178,
    ReadyToPlay = 179,
}
