using Quorrel.Engine;
using Quorrel.Game.Offline;
using Quorrel.Game.Scenes;
using Quorrel.Game.Social;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>A table of the table selection: a fixed number of players and fee, online or against the computer.</summary>
public sealed class SelectedTabluButtonClicked : Component
{
    /// <summary>The players of the table, also its table number.</summary>
    public int tableNumber;
    public int fee;

    public void startGame()
    {
        var state = GameManager.Instance;
        state.GameScene = GameScene.Name;
        state.requiredPlayers = tableNumber;
        if (state.myPlayerData.GetCoins() < fee)
        {
            state.dialog?.SetActive(true);
            return;
        }
        if (!state.offlineMode)
        {
            state.tableNumber = tableNumber;
            state.payoutCoins = fee;
            state.type = tableNumber == 2 ? MyGameType.TwoPlayer : MyGameType.FourPlayer;
            (state.socialManager as SocialManager)?.startRandomGame();
            return;
        }
        state.payoutCoins = fee;
        // A second press while the table is being seated does nothing.
        if (state.gameSceneStarted) return;
        state.gameSceneStarted = true;
        if (OfflineTable.Start(Device, tableNumber, state.mode, fee) is { } refused)
        {
            state.gameSceneStarted = false;
            Debug.Log("The offline table cannot start: " + refused);
        }
    }
}
