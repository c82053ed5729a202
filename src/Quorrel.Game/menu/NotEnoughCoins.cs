using System.Globalization;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>What a player is told when a table's bet is above the coin balance.</summary>
public static class NotEnoughCoins
{
    public static string Message(int bet, int coins) =>
        $"This table's bet is {Number(bet)} coins and you have {Number(coins)}. Win coins at a smaller table or spin the fortune wheel.";

    /// <summary>Shows the menu's not-enough-coins dialog; false when this scene has none.</summary>
    public static bool TryShowMenuDialog()
    {
        if (GameManager.Instance.dialog is not { IsDestroyed: false } dialog) return false;
        dialog.SetActive(true);
        return true;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
