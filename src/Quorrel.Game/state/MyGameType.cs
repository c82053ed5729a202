namespace Quorrel.Game.State;

/// <summary>Kind of table. The names travel as text in the room property "m", so they are part of the wire format.</summary>
public enum MyGameType
{
    TwoPlayer = 0,
    FourPlayer = 1,
    Private = 2,
}
