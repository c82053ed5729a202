using System.Collections;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Board;

/// <summary>
/// One pawn on the screen: it asks the rules whether it may move, starts its moves (the rules update the position at
/// once), walks the steps with their timing and sounds, and hands its arrival back to the rules.
/// </summary>
public sealed class LudoPawnController : Component
{
    /// <summary>Position (0 to 3) in its player's pawns; set in the scene.</summary>
    public int index;
    /// <summary>Player index of the owner, set by the table at set-up; -1 on an unused seat.</summary>
    public int playerIndex = -1;

    /// <summary>Seconds per square of a move.</summary>
    public float singlePathSpeed = 0.13f;
    /// <summary>Seconds of the jump between the base and the start square.</summary>
    public float MoveToStartPositionSpeed = 0.25f;
    /// <summary>A moving pawn is drawn this much larger.</summary>
    public const float MovingScale = 1.2f;

    public ScreenObject? dice;
    public ScreenObject? highlight;
    public ScreenObject? pawnTop;
    public ScreenObject? pawnTopMultiple;
    public SoundClip? killedPawnSound;
    public SoundClip? inHomeSound;
    public SoundClip?[] sound = [];
    public int currentAudioSource;

    public Vector2 initPosition;
    public Vector2 initScale = Vector2.One;

    private Button? button;

    /// <summary>The board this pawn belongs to; found on "GameSpecific" when the pawn starts.</summary>
    public LudoGameController? Board { get; internal set; }

    /// <summary>The pawn's rule state, bound by the board once the players are seated.</summary>
    public BoardPawn? Pawn { get; internal set; }

    /// <summary>The markers of this pawn's path, start square first.</summary>
    public LudoPathObjectController[] path { get; internal set; } = [];

    public GameDiceController? DiceController { get; private set; }

    public int currentPosition => Pawn?.currentPosition ?? -1;
    public bool isOnBoard => Pawn?.isOnBoard ?? false;
    public bool mainInJoint => Pawn?.mainInJoint ?? false;
    public bool myTurn => Pawn?.myTurn ?? false;
    public bool canMakeJoint => GameManager.Instance.mode == MyGameMode.Master;
    public LudoPawnController? pawnInJoint => Pawn?.pawnInJoint is { } partner ? Board?.ControllerOf(partner) : null;

    public void setPlayerIndex(int playerIndex) => this.playerIndex = playerIndex;

    protected override void Start()
    {
        button = Owner.GetComponent<Button>();
        button?.AddListener(MakeMove);
        DiceController = dice?.GetComponent<GameDiceController>();
        Board ??= Device.Find(LudoGameController.ObjectName)?.GetComponent<LudoGameController>();
        initPosition = Owner.WorldPosition;
        initScale = Owner.Scale;
        if (button != null) button.Interactable = false;
    }

    /// <summary>Whether this pawn may move <paramref name="steps"/>; a pawn that may is highlighted.</summary>
    public bool CheckIfCanMove(int steps)
    {
        bool can = Pawn?.CheckIfCanMove(steps) ?? false;
        if (can) Highlight(true);
        return can;
    }

    public int GetMoveScore(int steps) => Pawn?.GetMoveScore(steps) ?? 0;

    /// <summary>Shows the ring and makes the pawn tappable; never for a bot's turn.</summary>
    public void Highlight(bool active)
    {
        bool show = active && GameManager.Instance.currentPlayer?.isBot != true;
        if (button != null) button.Interactable = show;
        highlight?.SetActive(show);
    }

    /// <summary>The local player moves this pawn: tells the other devices, then moves.</summary>
    public void MakeMove()
    {
        if (Board == null || Pawn == null) return;
        var table = Board.gUIController;
        int mover = table?.GetCurrentPlayerIndex() ?? playerIndex;
        Board.SendBoardEvent(BoardEvent.PawnMove(index, mover, Board.steps));
        var move = Board.Core.MakeMove(Pawn);
        GameManager.Instance.diceShot = true;
        table?.PauseTimers();
        Board.Unhighlight();
        Board.Animate(move);
    }

    /// <summary>A bot's move or a remote player's move replayed from its event.</summary>
    public void MakeMovePC()
    {
        if (Board == null || Pawn == null) return;
        var move = Board.Core.MakeMovePC(Pawn);
        Board.gUIController?.PauseTimers();
        Board.Animate(move);
    }

    /// <summary>Back to the base; <paramref name="removePawn"/> also takes the pawn off its square. <paramref name="callEnd"/> has no effect.</summary>
    public void GoToInitPosition(bool callEnd, bool removePawn)
    {
        if (Board != null && Pawn != null) Board.Core.GoToInitPosition(Pawn, removePawn);
    }

    /// <summary>The jump out of the base onto the start square.</summary>
    internal void GoToStartPosition()
    {
        Owner.BringToFront();
        StartCoroutine(MoveDelayed(0, initPosition, SquarePosition(0), MoveToStartPositionSpeed, last: true, playSound: true));
    }

    /// <summary>Walks from <paramref name="from"/> to the current position, one square per step; the steps follow each other.</summary>
    internal void MoveBySteps(int from)
    {
        Owner.BringToFront();
        int count = currentPosition - from;
        for (int i = 0; i < count; i++)
            StartCoroutine(MoveDelayed(i, SquarePosition(from + i), SquarePosition(from + i + 1), singlePathSpeed,
                last: i == count - 1, playSound: true));
    }

    /// <summary>The jump back to the base after a capture or removal.</summary>
    internal void JumpToBase()
    {
        Device.Audio.Play(killedPawnSound);
        Owner.BringToFront();
        ShowJoint(false);
        StopAllCoroutines();
        StartCoroutine(MoveDelayed(0, Owner.WorldPosition, initPosition, MoveToStartPositionSpeed, last: true, playSound: false));
    }

    /// <summary>One animated step: enlarge, wait for its turn, play a step sound, glide at constant speed, and on the last step arrive.</summary>
    public IEnumerator MoveDelayed(int delay, Vector2 from, Vector2 to, float time, bool last, bool playSound)
    {
        Owner.Scale = initScale * MovingScale;
        if (delay > 0) yield return Wait.Seconds(delay * singlePathSpeed);
        if (playSound && sound.Length > 0)
        {
            Device.Audio.Play(sound[currentAudioSource % sound.Length]);
            currentAudioSource++;
        }
        for (float elapsed = 0; elapsed < time; elapsed += Device.Time.DeltaTime)
        {
            UpdatePosition(Vector2.Lerp(from, to, elapsed / time));
            yield return null;
        }
        UpdatePosition(to);
        if (last) MoveFinished();
    }

    /// <summary>The end of the move's last step: the rules resolve the arrival and say how the turn goes on.</summary>
    public void MoveFinished()
    {
        resetScale();
        if (Board == null || Pawn == null) return;
        Board.SyncCurrentPlayer();
        Board.Arrived(this, Board.Core.MoveFinished(Pawn));
    }

    /// <summary>Lays out the pawns standing on the square at <paramref name="position"/> of this pawn's path.</summary>
    public void RepositionPawns(int otherCount, int position)
    {
        if (Board == null || position < 0 || position >= path.Length) return;
        Board.LayOut(path[position]);
    }

    public void UpdatePosition(Vector2 pos) => Owner.WorldPosition = pos;

    public void resetScale() => Owner.Scale = initScale;

    /// <summary>Waits a second, then asks the table to end the turn; the board runs it, so it outlives this pawn's own steps.</summary>
    public IEnumerator CheckTurnDelay()
    {
        yield return Wait.Seconds(1.0f);
        Board?.gUIController?.SendFinishTurn();
    }

    internal void ShowJoint(bool inJoint)
    {
        pawnTop?.SetActive(!inJoint);
        pawnTopMultiple?.SetActive(inJoint);
    }

    internal void PlayHomeSound() => Device.Audio.Play(inHomeSound);

    private Vector2 SquarePosition(int position) => path[position].Owner.WorldPosition;
}
