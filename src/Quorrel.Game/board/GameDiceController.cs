using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Board;

/// <summary>
/// A seat's dice. The local player's dice draws and announces its rolls; the others only show rolls of remote players
/// (from their events) and of bots (from the shared list). When the roll animation ends the value goes to the board.
/// </summary>
public sealed class GameDiceController : Component
{
    /// <summary>Faces: entry v - 1 shows the value v.</summary>
    public Picture?[] diceValueSprites = new Picture?[6];
    public ScreenObject? diceValueObject;
    /// <summary>Carries the animator whose "RollDiceAnimation" state ends the roll.</summary>
    public ScreenObject? diceAnim;
    public ScreenObject? arrowObject;
    public ScreenObject? notInteractable;
    /// <summary>Only the dice of seat 0, the local player's, can be tapped.</summary>
    public bool isMyDice;
    public ScreenObject? LudoController;
    public LudoGameController? controller;
    public Button? button;
    /// <summary>Passed to the board with every roll; the board does not use it.</summary>
    public int player = 1;
    /// <summary>The value of the latest roll, 1 to 6.</summary>
    public int steps;
    public SoundClip? rollSound;

    protected override void Start()
    {
        controller ??= LudoController?.GetComponent<LudoGameController>();
        button = Owner.GetComponent<Button>();
        if (button == null) return;
        button.AddListener(RollDice);
        button.Interactable = false;
    }

    private IBoardTable? Table => controller?.gUIController;

    private static bool CurrentPlayerIsBot => GameManager.Instance.currentPlayer?.isBot == true;

    // A roll outside a turn of this window's people would be shown, sent and played in the name of whoever's turn it is.
    private static bool IsLocalPlayersTurn => GameManager.Instance.isMyTurn;

    /// <summary>The local player taps the dice; out of the local player's turn it does nothing.</summary>
    public void RollDice()
    {
        if (!isMyDice || controller == null || !IsLocalPlayersTurn) return;
        controller.nextShotPossible = false;
        Table?.PauseTimers();
        if (button != null) button.Interactable = false;
        arrowObject?.SetActive(false);
        steps = Device.Random.Range(1, 7);
        RollDiceStart(steps);
        int roller = Table?.GetCurrentPlayerIndex() ?? GameManager.Instance.myPlayerIndex;
        controller.SendBoardEvent(BoardEvent.DiceRoll(steps, roller));
    }

    /// <summary>Shows a roll of <paramref name="value"/>: the local player's or a remote player's.</summary>
    public void RollDiceStart(int value)
    {
        Device.Audio.Play(rollSound);
        steps = value;
        diceValueObject?.SetActive(false);
        var animator = diceAnim?.GetComponent<Animator>();
        if (animator == null || !animator.HasState(DiceController2.RollAnimation))
        {
            SetDiceValue();
            return;
        }
        diceAnim!.SetActive(true);
        animator.Play(DiceController2.RollAnimation);
    }

    /// <summary>A bot's roll; nothing is sent, every device plays the same value from the shared list.</summary>
    public void RollDiceBot(int value)
    {
        if (controller != null) controller.nextShotPossible = false;
        Table?.PauseTimers();
        RollDiceStart(value);
    }

    /// <summary>The roll animation has ended: show the face and, for the local player or a bot, hand the value to the board.</summary>
    public void SetDiceValue()
    {
        if (diceValueObject?.GetComponent<Image>() is { } face && steps is >= 1 and <= 6)
            face.Picture = diceValueSprites[steps - 1];
        diceValueObject?.SetActive(true);
        diceAnim?.SetActive(false);
        Table?.restartTimer();
        if (isMyDice || CurrentPlayerIsBot) controller?.HighlightPawnsToMove(player, steps);
    }

    /// <summary>The current player may roll with this dice: a bot rolls by itself, the local player is invited to tap.</summary>
    public void EnableShot()
    {
        if (CurrentPlayerIsBot)
        {
            GameManager.Instance.miniGame?.BotTurn(false);
            notInteractable?.SetActive(false);
            return;
        }
        if (Device.Preferences.IsSettingOn(PreferenceKeys.EnableVibrations))
            Device.Services.TryGet<IDeviceServices>()?.Vibrate();
        Device.Audio.Play(Table?.myTurnSource);
        notInteractable?.SetActive(false);
        if (button != null) button.Interactable = true;
        arrowObject?.SetActive(true);
    }

    /// <summary>The local player may no longer roll: the overlay shows, the dice cannot be tapped and the arrow goes.</summary>
    public void DisableShot()
    {
        notInteractable?.SetActive(true);
        if (button != null) button.Interactable = false;
        arrowObject?.SetActive(false);
    }

    public void EnableDiceShadow() => notInteractable?.SetActive(true);

    public void DisableDiceShadow() => notInteractable?.SetActive(false);
}
