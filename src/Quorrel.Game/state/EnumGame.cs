namespace Quorrel.Game.State;

/// <summary>Codes of the board events that devices at a table exchange.</summary>
public enum EnumGame : byte
{
    DiceRoll = 50,
    PawnMove = 51,
    PawnRemove = 52,
}
