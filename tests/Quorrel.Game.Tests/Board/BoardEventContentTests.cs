/*
 * Pins the text form of board events and the strict reading of it. The field order depends on the
 * event: a roll is value;player, a move is pawn;player;value and a removal is player;pawn. Reading
 * also takes the sender's player index, and an event that names another player is refused even
 * when its text is well formed.
 */
using Quorrel.Game.Board;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Board;

public class BoardEventContentTests
{
    [Fact]
    public void Contents_are_decimal_fields_joined_by_semicolons()
    {
        Assert.Equal("4;2", BoardEvent.DiceRoll(4, 2).Content);
        Assert.Equal("3;2;4", BoardEvent.PawnMove(3, 2, 4).Content);
        Assert.Equal("0;2", BoardEvent.PawnRemove(0, 2).Content);
    }

    /// <summary>
    /// Fields an event does not carry get fixed values: a roll reads back with pawn -1 and a
    /// removal with value 0. "3;1;4" becomes pawn 3 of player 1 moving 4.
    /// </summary>
    [Theory]
    [InlineData(EnumGame.DiceRoll, "6;1", 1, 1, -1, 6)]
    [InlineData(EnumGame.PawnMove, "3;1;4", 1, 1, 3, 4)]
    [InlineData(EnumGame.PawnRemove, "1;2", 1, 1, 2, 0)]
    public void Well_formed_contents_from_their_own_player_are_read(
        EnumGame code, string content, int sender, int player, int pawn, int value)
    {
        Assert.True(BoardEventContent.TryParse(code, content, 4, sender, out var read, out _));
        Assert.Equal(new BoardEvent(code, player, pawn, value), read);
    }

    /// <summary>
    /// Player 1 is the sender in each row. The space and plus sign are refused although int.Parse
    /// accepts both by default, and 99999999999 does not fit an int. Rolls 0 and 7 lie just outside
    /// 1 to 6, pawns -1 and 4 just outside 0 to 3.
    /// </summary>
    [Theory]
    [InlineData(EnumGame.DiceRoll, "6;2")]      // another player's roll
    [InlineData(EnumGame.PawnMove, "0;0;3")]    // another player's pawn
    [InlineData(EnumGame.PawnRemove, "0;2")]
    [InlineData(EnumGame.DiceRoll, "6")]        // missing field
    [InlineData(EnumGame.DiceRoll, "6;1;0")]    // extra field
    [InlineData(EnumGame.PawnMove, "0;1")]
    [InlineData(EnumGame.PawnMove, "0;1;3;")]
    [InlineData(EnumGame.DiceRoll, "")]
    [InlineData(EnumGame.DiceRoll, null)]
    [InlineData(EnumGame.DiceRoll, "x;1")]      // not numbers
    [InlineData(EnumGame.DiceRoll, " 6;1")]
    [InlineData(EnumGame.DiceRoll, "+6;1")]
    [InlineData(EnumGame.DiceRoll, "99999999999;1")]
    [InlineData(EnumGame.DiceRoll, "7;1")]      // out of range
    [InlineData(EnumGame.DiceRoll, "0;1")]
    [InlineData(EnumGame.PawnMove, "4;1;3")]
    [InlineData(EnumGame.PawnMove, "0;1;0")]
    [InlineData(EnumGame.PawnRemove, "1;-1")]
    [InlineData(EnumGame.PawnRemove, "5;1")]    // not seated
    [InlineData((EnumGame)53, "1;1")]           // not a board event
    public void Malformed_or_foreign_contents_are_refused_with_a_reason(EnumGame code, string? content)
    {
        Assert.False(BoardEventContent.TryParse(code, content, 4, senderPlayerIndex: 1, out _, out string error));
        Assert.NotEmpty(error);
    }
}
