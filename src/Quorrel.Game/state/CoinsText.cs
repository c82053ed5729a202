using System.Globalization;

namespace Quorrel.Game.State;

/// <summary>Coin amounts as the screens show them: thousands grouped with spaces, such as 100 000.</summary>
public static class CoinsText
{
    /// <summary>The amount in the format "0,0" (so at least two digits) with every comma replaced by a space.</summary>
    public static string Grouped(int coins) => coins.ToString("0,0", CultureInfo.InvariantCulture).Replace(',', ' ');

    /// <summary>A balance: as <see cref="Grouped"/>, but 0 as "0".</summary>
    public static string Balance(int coins) => coins == 0 ? "0" : Grouped(coins);
}
