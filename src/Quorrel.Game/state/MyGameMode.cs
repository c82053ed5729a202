namespace Quorrel.Game.State;

/// <summary>Rule set of a table. The names travel as text in the room property "m".</summary>
public enum MyGameMode
{
    Classic = 0,
    Master = 1,
    Quick = 2,
}
