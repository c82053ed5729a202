using Quorrel.Game.State;

namespace Quorrel.Game.Board;

/// <summary>
/// A board event between devices. <see cref="Value"/> is the roll for DiceRoll and the steps for PawnMove;
/// <see cref="Pawn"/> is unused (-1) for DiceRoll.
/// </summary>
public readonly record struct BoardEvent(EnumGame Code, int Player, int Pawn, int Value)
{
    public static BoardEvent DiceRoll(int value, int player) => new(EnumGame.DiceRoll, player, -1, value);

    public static BoardEvent PawnMove(int pawn, int player, int steps) => new(EnumGame.PawnMove, player, pawn, steps);

    public static BoardEvent PawnRemove(int player, int pawn) => new(EnumGame.PawnRemove, player, pawn, 0);

    /// <summary>The event's content text: "value;player", "pawn;player;steps" or "player;pawn".</summary>
    public string Content => Code switch
    {
        EnumGame.DiceRoll => $"{Value};{Player}",
        EnumGame.PawnMove => $"{Pawn};{Player};{Value}",
        EnumGame.PawnRemove => $"{Player};{Pawn}",
        _ => throw new InvalidOperationException($"{Code} is not a board event."),
    };
}
