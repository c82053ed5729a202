using System.Collections;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Board;

/// <summary>
/// The board of the game scene. It binds the seats' pawns and the square markers to the rules, decides what a shown
/// roll allows, plays the bots from the shared lists, animates what the rules decide, and replays the other devices'
/// board events. The table drives it through <see cref="IMiniGame"/>.
/// </summary>
public sealed class LudoGameController : Component, IMiniGame, IBoardListener
{
    /// <summary>Name of the scene object that carries the board; pawns find it by this name.</summary>
    public const string ObjectName = "GameSpecific";

    /// <summary>The seats' dice; entry 0 is the local player's.</summary>
    public GameDiceController?[] dice = new GameDiceController?[BoardGeometry.SeatCount];
    public LudoPawnController[] Pawns1 = [];
    public LudoPawnController[] Pawns2 = [];
    public LudoPawnController[] Pawns3 = [];
    public LudoPawnController[] Pawns4 = [];
    /// <summary>The square markers of the board, each naming its square.</summary>
    public LudoPathObjectController[] squares = [];
    public ScreenObject? GameGui;
    public IBoardTable? gUIController;
    /// <summary>Board units per layout unit of a shared square, for boards drawn larger than the layout's units.</summary>
    public float layoutUnit = 1f;

    private readonly Dictionary<BoardPawn, LudoPawnController> controllers = [];
    // Other devices' events in the order they came: board events to replay and table events to handle after them.
    private readonly Queue<Action> replayQueue = new();
    private readonly LudoPathObjectController?[] markerOf = new LudoPathObjectController?[BoardGeometry.SquareCount];
    private LudoBoard? core;
    private BoardTurnController? turns;
    private IRoomService? room;

    /// <summary>The rules of this table, built from the seated pawns on first use.</summary>
    public LudoBoard Core => core ?? Bind().board;

    public BoardTurnController Turns => turns ?? Bind().turns;

    public int steps
    {
        get => Core.steps;
        set => Core.steps = value;
    }

    public bool nextShotPossible
    {
        get => Core.nextShotPossible;
        set => Core.nextShotPossible = value;
    }

    public int SixStepsCount => Core.SixStepsCount;

    public int botCounter => Turns.botCounter;

    /// <summary>The current player's pawns that the latest roll lets move.</summary>
    public IReadOnlyList<LudoPawnController> botPawns
    {
        get
        {
            var movable = new List<LudoPawnController>();
            foreach (var pawn in Turns.botPawns) movable.Add(controllers[pawn]);
            return movable;
        }
    }

    protected override void Awake()
    {
        GameManager.Instance.miniGame = this;
        room = Device.Services.TryGet<IRoomService>();
        if (room != null) room.EventReceived += OnRoomEvent;
    }

    protected override void Start() => StartCoroutine(FindTable());

    private IEnumerator FindTable()
    {
        yield return null;
        gUIController ??= GameGui?.GetComponent<IBoardTable>();
    }

    protected override void OnDestroy()
    {
        if (room != null) room.EventReceived -= OnRoomEvent;
        if (ReferenceEquals(GameManager.Instance.miniGame, this)) GameManager.Instance.miniGame = null;
    }

    public LudoPawnController ControllerOf(BoardPawn pawn) => controllers[pawn];

    private LudoPawnController[] PawnsOfSeat(int seat) => seat switch
    {
        0 => Pawns1,
        1 => Pawns2,
        2 => Pawns3,
        _ => Pawns4,
    };

    /// <summary>Builds the rules from the seats whose pawns the table gave a player index, and binds pawns and markers.</summary>
    private (LudoBoard board, BoardTurnController turns) Bind()
    {
        var state = GameManager.Instance;
        var seatOf = new Dictionary<int, int>();
        for (int seat = 0; seat < BoardGeometry.SeatCount; seat++)
            foreach (var pawn in PawnsOfSeat(seat))
                if (pawn.playerIndex >= 0) seatOf[pawn.playerIndex] = seat;
        int players = state.playerObjects?.Count ?? seatOf.Count;
        var seats = new int[players];
        for (int player = 0; player < players; player++)
            seats[player] = seatOf.TryGetValue(player, out int seat)
                ? seat
                : throw new InvalidOperationException($"No seat's pawns were given player index {player}.");

        var board = new LudoBoard(state.mode, seats) { Listener = this };
        for (int player = 0; player < players; player++)
            board.Player(player).isBot = state.playerObjects?[player].isBot ?? false;

        foreach (var marker in squares)
        {
            marker.Square = board.Squares[marker.squareIndex];
            markerOf[marker.squareIndex] = marker;
        }
        for (int player = 0; player < players; player++)
        {
            int seat = seats[player];
            var path = new LudoPathObjectController[BoardGeometry.PathLength];
            for (int position = 0; position < path.Length; position++)
                path[position] = markerOf[BoardGeometry.SquareAt(seat, position)]
                    ?? throw new InvalidOperationException($"The board has no marker for square {BoardGeometry.SquareAt(seat, position)}.");
            foreach (var pawn in PawnsOfSeat(seat))
            {
                pawn.Board = this;
                pawn.Pawn = board.Pawn(player, pawn.index);
                pawn.path = path;
                controllers[pawn.Pawn] = pawn;
            }
        }

        core = board;
        turns = new BoardTurnController(board, SharedBotMoves(state));
        return (core, turns);
    }

    /// <summary>The room's bot lists; a table without usable lists plays the fixed fallback, the same on every device.</summary>
    private static BotMoveList SharedBotMoves(GameManager state)
    {
        if (state.botDelays.Count > 0 && state.botDelays.Count == state.botDiceValues.Count
            && state.botDiceValues.All(v => v is >= 1 and <= 6))
            return new BotMoveList(state.botDiceValues, state.botDelays);
        if (state.playerObjects?.Any(p => p.isBot) == true)
            Debug.LogWarning("The table has bots but no usable bot move list; playing the fixed fallback list.");
        return BotMoveList.Fallback;
    }

    /// <summary>
    /// The rules follow whose turn the table says it is. The table tells the board nothing when a remote person's
    /// turn begins, so every entry point asks before the rules act.
    /// </summary>
    internal void SyncCurrentPlayer()
    {
        var state = GameManager.Instance;
        int current = gUIController?.GetCurrentPlayerIndex()
            ?? (state.currentPlayer is { } player ? state.playerObjects?.IndexOf(player) ?? -1 : -1);
        if (current >= 0 && current < Core.players.Count) Core.SetCurrentPlayer(current);
    }

    private GameDiceController? DiceOfPlayer(int player) => dice[Core.Player(player).Seat];

    // The table's side of a turn.

    /// <summary>A person at this device has the turn: their dice (the local player's is seat 0's) invites a roll.</summary>
    public void setMyTurn()
    {
        SyncCurrentPlayer();
        Core.ResetTurnCounters();
        GameManager.Instance.diceShot = false;
        DiceOfPlayer(Core.CurrentPlayer.playerIndex)?.EnableShot();
    }

    /// <summary>The turn of a person at this device is over: their dice and pawns go quiet.</summary>
    public void setOpponentTurn()
    {
        SyncCurrentPlayer();
        var ending = DiceOfPlayer(Core.CurrentPlayer.playerIndex);
        Core.ResetTurnCounters();
        GameManager.Instance.diceShot = false;
        ending?.DisableShot();
        Unhighlight();
    }

    /// <summary>Not used by this game: the table never calls it.</summary>
    public void CheckShot() { }

    /// <summary>The current player, a bot, rolls after its thinking delay.</summary>
    public void BotTurn(bool first)
    {
        SyncCurrentPlayer();
        float delay = Turns.BotTurn(first);
        Invoke(nameof(RollDiceWithDelay), delay, RollDiceWithDelay);
    }

    public void RollDiceWithDelay()
    {
        int value = Turns.BotDiceValue();
        DiceOfPlayer(Core.CurrentPlayer.playerIndex)?.RollDiceBot(value);
    }

    /// <summary>A roll of the local player or of a bot has been shown: highlight what may move and move when there is no choice.</summary>
    public void HighlightPawnsToMove(int player, int steps)
    {
        SyncCurrentPlayer();
        gUIController?.restartTimer();
        var decision = Turns.HighlightPawnsToMove(steps);
        foreach (var pawn in Turns.botPawns) controllers[pawn].Highlight(true);
        bool bot = Core.CurrentPlayer.isBot;
        switch (decision.Kind)
        {
            case RollDecisionKind.ThirdSix:
                Invoke(nameof(sendFinishTurnWithDelay), 1.0f, sendFinishTurnWithDelay);
                break;
            case RollDecisionKind.NoMove:
                gUIController?.PauseTimers();
                Invoke(nameof(sendFinishTurnWithDelay), 1.0f, sendFinishTurnWithDelay);
                break;
            case RollDecisionKind.MoveNow when bot:
                StartCoroutine(movePawn(controllers[decision.Pawn!], delay: false));
                break;
            case RollDecisionKind.MoveNow:
                controllers[decision.Pawn!].MakeMove();
                break;
            case RollDecisionKind.BotChoice:
                StartCoroutine(movePawn(controllers[decision.Pawn!], delay: true));
                break;
        }
    }

    /// <summary>Moves a pawn for a bot, after the bot's thinking delay when it had a choice.</summary>
    public IEnumerator movePawn(LudoPawnController pawn, bool delay)
    {
        if (delay) yield return Wait.Seconds(Turns.TakeBotDelay());
        pawn.MakeMovePC();
    }

    public void Unhighlight()
    {
        foreach (var seat in new[] { Pawns1, Pawns2, Pawns3, Pawns4 })
            foreach (var pawn in seat) pawn.Highlight(false);
    }

    public void sendFinishTurnWithDelay() => gUIController?.SendFinishTurn();

    // What the rules decided, shown.

    internal void Animate(MoveStart move)
    {
        if (move.Partner is { } partner) Walk(controllers[partner], move);
        Walk(controllers[move.Pawn], move);
    }

    private static void Walk(LudoPawnController pawn, MoveStart move)
    {
        if (move.FromBase) pawn.GoToStartPosition();
        else pawn.MoveBySteps(move.From);
    }

    /// <summary>Carries out how the turn goes on after an arrival.</summary>
    internal void Arrived(LudoPawnController pawn, ArrivalResult result)
    {
        MirrorFinishedPawns(pawn.Pawn!.Owner);
        ReplayWaitingEvents();
        switch (result)
        {
            case ArrivalResult.PlayerFinished:
                gUIController?.FinishedGame();
                break;
            case ArrivalResult.EndTurn:
                StartCoroutine(pawn.CheckTurnDelay());
                break;
            case ArrivalResult.RollAgain:
                DiceOfPlayer(Core.CurrentPlayer.playerIndex)?.EnableShot();
                gUIController?.restartTimer();
                break;
            case ArrivalResult.RestartTimer:
                gUIController?.restartTimer();
                break;
        }
    }

    private static void MirrorFinishedPawns(BoardPlayer player)
    {
        if (GameManager.Instance.playerObjects is { } seated && player.playerIndex < seated.Count)
            seated[player.playerIndex].finishedPawns = player.finishedPawns;
    }

    /// <summary>Places the pawns standing on a marker side by side, the local player's on top.</summary>
    internal void LayOut(LudoPathObjectController marker)
    {
        var arrivals = marker.pawns;
        int count = arrivals.Length;
        marker.ShowStackCount(count);
        if (count == 0) return;
        Span<BoardPawn> order = new BoardPawn[count];
        SquareLayout.DrawingOrder(arrivals, GameManager.Instance.myPlayerIndex, order);
        var centre = marker.Owner.WorldPosition;
        for (int k = 0; k < count; k++)
        {
            var pawn = controllers[order[k]];
            pawn.UpdatePosition(centre + new Vector2(SquareLayout.Offset(k, count) * layoutUnit, 0));
            pawn.Owner.Scale = pawn.initScale * SquareLayout.Scale(count);
            pawn.Owner.BringToFront();
        }
    }

    void IBoardListener.SquareChanged(BoardSquare square)
    {
        if (markerOf[square.Index] is { } marker) LayOut(marker);
    }

    void IBoardListener.PawnSentToBase(BoardPawn pawn) => controllers[pawn].JumpToBase();

    void IBoardListener.JointChanged(BoardPawn pawn) => controllers[pawn].ShowJoint(pawn.pawnInJoint != null);

    void IBoardListener.PawnReachedHome(BoardPawn pawn) => controllers[pawn].PlayHomeSound();

    void IBoardListener.HomeUnlocked(BoardPlayer player)
    {
        if (GameManager.Instance.playerObjects is not { } seated || player.playerIndex >= seated.Count) return;
        seated[player.playerIndex].canEnterHome = true;
        seated[player.playerIndex].homeLockObjects?.SetActive(false);
    }

    // Board events between devices.

    internal void SendBoardEvent(BoardEvent boardEvent) =>
        room?.RaiseEvent((byte)boardEvent.Code, RoomEventContent.Of(boardEvent.Content));

    private void OnRoomEvent(byte code, RoomEventContent content, int senderActor)
    {
        if (code is < (byte)EnumGame.DiceRoll or > (byte)EnumGame.PawnRemove) return;
        if (GameManager.Instance.playerObjects == null)
        {
            Debug.LogWarning($"Ignored board event {code} from actor {senderActor}: nobody is seated yet.");
            return;
        }
        int sender = SenderPlayerIndex(senderActor);
        if (!BoardEventContent.TryParse((EnumGame)code, content.Text, Core.players.Count, sender, out var boardEvent, out string problem))
        {
            Debug.LogWarning($"Ignored board event {code} from actor {senderActor}: {problem}.");
            return;
        }
        replayQueue.Enqueue(() => Replay(boardEvent));
        ReplayWaitingEvents();
    }

    /// <summary>
    /// Events replay in order once no move is under way here: a late device may still be animating a move when the
    /// mover's next one arrives, and starting a pawn twice would put it on two squares.
    /// </summary>
    private void ReplayWaitingEvents()
    {
        while (Core.MovesInFlight == 0 && replayQueue.TryDequeue(out var waiting)) waiting();
    }

    /// <summary>
    /// Runs a table event of another device once every move that device sent before it has landed here: a turn
    /// end or a finish must not overtake the move that led to it, or the landing would count for the next player.
    /// </summary>
    public void AfterEarlierMoves(Action tableEvent)
    {
        replayQueue.Enqueue(tableEvent);
        ReplayWaitingEvents();
    }

    /// <summary>Player index of the room member with that actor number (its nickname is its account id), or -1.</summary>
    private int SenderPlayerIndex(int actor)
    {
        var member = room?.Players.FirstOrDefault(p => p.ActorNumber == actor);
        if (member == null || GameManager.Instance.playerObjects is not { } seated) return -1;
        return seated.FindIndex(p => p.id == member.NickName);
    }

    /// <summary>Replays another device's roll, move or removal on this board.</summary>
    public void Replay(BoardEvent boardEvent)
    {
        SyncCurrentPlayer();
        var pawn = boardEvent.Code == EnumGame.DiceRoll ? null : Core.Pawn(boardEvent.Player, boardEvent.Pawn);
        switch (boardEvent.Code)
        {
            case EnumGame.DiceRoll:
                gUIController?.PauseTimers();
                Core.steps = boardEvent.Value;
                DiceOfPlayer(boardEvent.Player)?.RollDiceStart(boardEvent.Value);
                break;
            case EnumGame.PawnMove when !pawn!.StaysOnPath(boardEvent.Value):
                Debug.LogWarning($"Ignored a move of {pawn} by {boardEvent.Value}: it would leave the path.");
                break;
            case EnumGame.PawnMove:
                Core.steps = boardEvent.Value;
                controllers[pawn!].MakeMovePC();
                break;
            case EnumGame.PawnRemove:
                controllers[pawn!].GoToInitPosition(callEnd: false, removePawn: true);
                break;
        }
    }
}
