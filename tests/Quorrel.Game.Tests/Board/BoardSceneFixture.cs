using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Board;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Board;

/// <summary>The table's side as the board sees it, remembering each call with the game time it came at.</summary>
internal sealed class RecordingTable : Component, IBoardTable
{
    public int CurrentPlayerIndex { get; set; }
    public List<(string call, double time)> Calls { get; } = [];
    public SoundClip? myTurnSource { get; } = new("my turn", 8000, new float[8]);

    private void Record(string call) => Calls.Add((call, Device.Time.Time));
    public void PauseTimers() => Record(nameof(PauseTimers));
    public void restartTimer() => Record(nameof(restartTimer));
    public void SendFinishTurn() => Record(nameof(SendFinishTurn));
    public void FinishedGame() => Record(nameof(FinishedGame));
    public int GetCurrentPlayerIndex() => CurrentPlayerIndex;

    public double[] TimesOf(string call) => [.. Calls.Where(c => c.call == call).Select(c => c.time)];
}

/// <summary>
/// A headless game scene with the board's objects: one marker per square in a row, four seats of pawns and dice,
/// and a recording table, with the players of the given ids seated as the table seats them.
/// </summary>
internal sealed class BoardSceneFixture
{
    public Device Device { get; }
    public GameTestHost Host { get; }
    public LudoGameController Board { get; }
    public RecordingTable Table { get; }
    public List<(string sound, double time)> Sounds { get; } = [];

    /// <param name="botMoves">The room's bot move list, read as a joined room's would be.</param>
    /// <param name="host">Runs the frames; by default a host of a new device of its own, else its first device is used.</param>
    /// <param name="localPlayer">The device's own player, who sits at seat 0; by default the first person.</param>
    public BoardSceneFixture(MyGameMode mode, string[] playerIds, string? botMoves = null, GameTestHost? host = null,
        int device = 0, int? localPlayer = null)
    {
        Host = host ?? new GameTestHost(new Device());
        Device = Host.Devices[device];
        Device.Audio.Played += (clip, _) => Sounds.Add((clip.Name, Device.Time.Time));
        using var entered = Device.Enter();
        var state = GameManager.Instance;
        state.mode = mode;
        state.playerObjects = [.. playerIds.Select(id => new PlayerObject(id, id, null))];
        int me = localPlayer ?? Math.Max(0, Array.FindIndex(playerIds, id => !id.Contains(PlayerObject.BotIdMarker)));
        state.myPlayerIndex = me;
        if (botMoves != null) new BackendManager().extractBotMoves(botMoves);

        var gui = Device.CreateObject("GameGui");
        Table = gui.AddComponent<RecordingTable>();
        var boardObject = Device.CreateObject(LudoGameController.ObjectName);
        var markers = new LudoPathObjectController[BoardGeometry.SquareCount];
        for (int square = 0; square < markers.Length; square++)
        {
            var marker = boardObject.AddChild($"Square{square}");
            marker.LocalPosition = new Vector2(square * 10, 0);
            markers[square] = marker.AddComponent<LudoPathObjectController>();
            markers[square].squareIndex = square;
        }

        var seats = new LudoPawnController[BoardGeometry.SeatCount][];
        var dice = new GameDiceController[BoardGeometry.SeatCount];
        // As the table seats them: the local player at seat 0, a two-player opponent across the board.
        int[] seatOfPlayer = [.. Enumerable.Range(0, playerIds.Length)
            .Select(p => playerIds.Length == 2 ? (p == me ? 0 : 2) : (p - me + BoardGeometry.SeatCount) % BoardGeometry.SeatCount)];
        for (int seat = 0; seat < seats.Length; seat++)
        {
            var diceObject = Device.CreateObject($"Dice{seat}");
            diceObject.AddComponent<Button>();
            dice[seat] = diceObject.AddComponent<GameDiceController>();
            dice[seat].isMyDice = seat == 0;
            dice[seat].LudoController = boardObject;
            seats[seat] = new LudoPawnController[BoardPlayer.PawnCount];
            for (int k = 0; k < BoardPlayer.PawnCount; k++)
            {
                var pawnObject = Device.CreateObject($"Pawn{seat}.{k}");
                pawnObject.LocalPosition = new Vector2(-100 - seat * 40 - k * 10, 300);
                pawnObject.AddComponent<Button>();
                var pawn = pawnObject.AddComponent<LudoPawnController>();
                pawn.index = k;
                pawn.dice = diceObject;
                pawn.sound = [new SoundClip("step", 8000, new float[8])];
                seats[seat][k] = pawn;
            }
        }
        for (int player = 0; player < playerIds.Length; player++)
            foreach (var pawn in seats[seatOfPlayer[player]]) pawn.setPlayerIndex(player);

        Board = boardObject.AddComponent<LudoGameController>();
        Board.GameGui = gui;
        Board.squares = markers;
        Board.dice = dice;
        (Board.Pawns1, Board.Pawns2, Board.Pawns3, Board.Pawns4) = (seats[0], seats[1], seats[2], seats[3]);
        _ = Board.Core;
        Host.RunFrames(2);
    }

    public LudoPawnController Pawn(int player, int k) => Board.ControllerOf(Board.Core.Pawn(player, k));

    /// <summary>Gives the turn to a player as the table would.</summary>
    public void GiveTurn(int player)
    {
        using var entered = Device.Enter();
        Table.CurrentPlayerIndex = player;
        GameManager.Instance.currentPlayer = GameManager.Instance.playerObjects![player];
        GameManager.Instance.isMyTurn = player == GameManager.Instance.myPlayerIndex;
    }

    public void Do(Action action)
    {
        using var entered = Device.Enter();
        action();
    }
}
