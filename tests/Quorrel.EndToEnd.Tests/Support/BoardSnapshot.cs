using System.Text;
using Quorrel.Engine;
using Quorrel.Game.Board;
using Quorrel.Game.Table;

namespace Quorrel.EndToEnd.Tests.Support;

/// <summary>A device's board as text: whose turn it is and where every pawn stands, to compare devices with.</summary>
public static class BoardSnapshot
{
    public static string Of(Device device, GameGUIController gui)
    {
        var board = device.FindComponent<LudoGameController>()!.Core;
        var text = new StringBuilder($"turn {gui.currentPlayerIndex}:");
        foreach (var player in board.players)
        {
            text.Append($" p{player.playerIndex} home{player.PawnsHome()} [");
            foreach (var pawn in player.pawns) text.Append(pawn.currentPosition).Append(pawn.pawnInJoint is null ? " " : "j ");
            text.Append(']');
        }
        return text.ToString();
    }
}
