namespace Quorrel.Game.Table;

/// <summary>Coins paid for the first and second place, from the number of seated players and the bet.</summary>
public readonly record struct TablePrizes(int First, int Second)
{
    public static TablePrizes For(int playerCount, int bet) => playerCount switch
    {
        2 => new(2 * bet, 0),
        3 => new(2 * bet, bet),
        4 => new(3 * bet, bet),
        _ => new(bet, 0),
    };
}
