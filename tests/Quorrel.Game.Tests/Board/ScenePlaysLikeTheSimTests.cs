/*
 * Plays one bot game twice from the same move list, first in BotTable and then on the board
 * components, and compares finishing order and final pawn positions. In the second run
 * BotsOnlyTable drives the turns: GiveTurn starts a bot, and the board answers through
 * SendFinishTurn or FinishedGame, which passes the turn on or ends the game. The table's board and
 * flags must be set before the first GiveTurn.
 */
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Board;
using Quorrel.Game.State;
using Quorrel.Sim;

namespace Quorrel.Game.Tests.Board;

/// <summary>
/// The board components, with their timed steps and delays, play an all-bot game to the same end as the headless
/// Sim: the scene only presents what the one rule core decides.
/// </summary>
public class ScenePlaysLikeTheSimTests
{
    /// <summary>Just enough table for bots: passes turns in index order and records who finished.</summary>
    private sealed class BotsOnlyTable : Component, IBoardTable
    {
        public LudoGameController? Board;
        public bool[] StillPlaying = [];
        public List<int> Finished { get; } = [];
        public bool Ended { get; private set; }
        private int current;

        public SoundClip? myTurnSource => null;
        public void PauseTimers() { }
        public void restartTimer() { }
        public int GetCurrentPlayerIndex() => current;

        public void GiveTurn(int player)
        {
            current = player;
            // The global current player must change along with the local index before the bot
            // starts.
            GameManager.Instance.currentPlayer = GameManager.Instance.playerObjects![player];
            Board!.BotTurn(true);
        }

        public void SendFinishTurn()
        {
            // Once the game has ended, a late call must not start another turn or append the
            // ranking again.
            if (Ended) return;
            int next = TurnRotation.NextActivePlayer(current, StillPlaying);
            if (FrozenBoard.IsFrozen(Board!.Core, StillPlaying)) End();
            else GiveTurn(next);
        }

        public void FinishedGame()
        {
            // The flag is cleared before counting, so at a table of two the first finisher ends
            // the game and the other player is appended by End.
            StillPlaying[current] = false;
            Finished.Add(current);
            if (StillPlaying.Count(p => p) < 2) End();
            else SendFinishTurn();
        }

        private void End()
        {
            Ended = true;
            Finished.AddRange(FrozenBoard.RankStillPlaying(Board!.Core, StillPlaying));
        }
    }

    [Theory]
    [InlineData(MyGameMode.Quick, 2, 3)]
    [InlineData(MyGameMode.Master, 2, 5)]
    [InlineData(MyGameMode.Classic, 2, 8)]
    [InlineData(MyGameMode.Master, 4, 4)]
    public void An_all_bot_game_on_the_components_ends_as_the_sim_ends_it(MyGameMode mode, int players, int seed)
    {
        var list = BotMoveList.Generate(new SeededRandom(seed), 20f);
        var sim = new BotTable(mode, players, list);
        // A capped run has no real ending to compare with, so the chosen seed must let the game
        // finish.
        Assert.NotEqual(GameEnding.Capped, sim.Play(firstPlayer: 1, trace: null));

        var host = new GameTestHost(new Device()) { FrameTime = 1f / 20 };
        string[] bots = [.. Enumerable.Range(0, players).Select(p => PlayerObject.BotIdMarker + p)];
        var scene = new BoardSceneFixture(mode, bots, list.ToText(), host);
        var table = scene.Table.Owner.AddComponent<BotsOnlyTable>();
        table.Board = scene.Board;
        table.StillPlaying = [.. bots.Select(_ => true)];
        scene.Board.gUIController = table;
        // Player 1 starts here because the Sim run also began with player 1; different starters
        // would use the shared list differently.
        scene.Do(() => table.GiveTurn(1));

        host.RunUntil(() => table.Ended, 400_000, "the end of the game");

        // Finished holds those who got home in order, followed by the ranking of the rest, so the
        // comparison covers both.
        Assert.Equal(sim.FinishingOrder, table.Finished);
        for (int player = 0; player < players; player++)
            for (int pawn = 0; pawn < BoardPlayer.PawnCount; pawn++)
                Assert.Equal(sim.Board.Pawn(player, pawn).currentPosition, scene.Board.Core.Pawn(player, pawn).currentPosition);
    }
}
