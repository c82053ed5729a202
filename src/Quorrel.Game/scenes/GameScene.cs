/*
 * Assembles the whole table screen and wires it to one GameGUIController on the "GUI" object. The
 * order matters: the seats are built first, the board then adds pawns and home locks to those same
 * seat objects, and only after that does BindSeats copy the seats' parts into the controller's
 * arrays. The bars, chat, windows and voice follow, with the controller's methods as their
 * actions. Seat 0 is the local player throughout.
 */
using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Table;
using static Quorrel.Game.Scenes.GameSceneWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>
/// The game scene: a portrait table with the board in the middle, the four seats at its corners, the prizes and
/// leave control on top, the chat below, and the windows of the table over everything.
/// </summary>
public static class GameScene
{
    public const string Name = "GameScene";

    /// <summary>
    /// Only hands Build over as a delegate; nothing is built at registration.
    /// </summary>
    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build(Device device)
    {
        var stage = device.Stage;
        var background = Fill(stage, "Background");
        AddImage(background, GameScenePictures.Art.GameBackground, preserveAspect: false);
        var gui = Fill(stage, "GUI");
        var canvas = Fill(gui, "Canvas");

        // The board needs these seats as input, so they come first although they are drawn above
        // it.
        var seats = GameSceneSeats.Build(canvas, GameSceneDice.Build);
        // The board is a root object drawn below the seats, so bubbles and rolling dice pass over it.
        var board = GameSceneBoard.Build(stage, seats, out var boardImage);
        // The board was added last and would cover the GUI. Moved to the index after the
        // background, the three end up in the order background, board, GUI.
        board.Owner.SetSiblingIndex(background.SiblingIndex + 1);
        var table = gui.AddComponent<GameGUIController>();
        board.GameGui = gui;
        table.ludoBoard = boardImage;
        table.colorYellow = ArtPalette.Yellow;
        table.colorGreen = ArtPalette.Green;
        table.colorRed = ArtPalette.Red;
        table.colorBlue = ArtPalette.Blue;
        // Must follow the board: HomeLock, Pawns, PawnImages and PawnMultiple are set on the seats
        // only while the board is built.
        BindSeats(table, seats);

        // Built early, so the windows added to the stage further down would cover it; the last
        // step of Build brings it back to the front.
        var leaveConfirm = GameSceneWindows.LeaveConfirm(stage, table);
        table.LeaveConfirmWindow = leaveConfirm;
        GameSceneHud.BuildTopBar(canvas, table, table.AskToLeave);
        // With no window of the table open, the back key asks to leave, as the leave button does.
        gui.AddComponent(new BackKeyHandler { OnBack = table.AskToLeave });
        var chatLabel = GameSceneHud.BuildBottomBar(canvas, table);
        table.ChatButton = chatLabel;
        var art = GameScenePictures.Art;
        table.emojiSprites = [.. art.Emoji];
        table.WinSound = art.Sounds.Win;
        table.oppoTurnSource = art.Sounds.OpponentTurn;
        table.myTurnSource = art.Sounds.MyTurn;
        // Needs the label from the bottom bar and the emoji array set above, so both come before
        // it.
        table.ChatWindow = GameSceneChat.Build(canvas, chatLabel, seats[0], table.emojiSprites);
        table.ChatWindow.AddComponent(new BackKeyHandler { OnBack = table.ShowHideChatWindow });
        table.PlayerInfoWindow = GameSceneWindows.PlayerCard(stage, table);
        table.GameFinishWindow = GameSceneWindows.FinishWindow(stage, table, table.ShareScreenShot);
        table.addedFriendWindow = GameSceneWindows.Notice(stage, "AddedFriendWindow", GameGUIController.FriendRequestSent);
        // Takes the notice window as an argument, so that window has to be created first.
        table.invitiationDialog = InvitationDialogView.FriendRequest(stage, table.addedFriendWindow);
        GameSceneVoice.Build(stage, canvas, table);
        leaveConfirm.BringToFront();
    }

    /// <summary>
    /// Spreads the seats over parallel arrays that all use the seat number as index, so entry 2 of
    /// each belongs to the same seat. The arrays hold what the seats hold at this moment; a part
    /// replaced on a seat later does not reach them.
    /// </summary>
    private static void BindSeats(GameGUIController table, GameSceneSeat[] seats)
    {
        table.Players = [.. seats.Select(s => s.Panel)];
        table.PlayersTimers = [.. seats.Select(s => s.Timer)];
        table.PlayersDices = [.. seats.Select(s => s.Dice)];
        table.PlayersPawns = [.. seats.Select(s => s.Pawns)];
        table.HomeLockObjects = [.. seats.Select(s => s.HomeLock!)];
        table.PlayersChatBubbles = [.. seats.Select(s => s.Bubble)];
        table.PlayersChatBubblesText = [.. seats.Select(s => s.BubbleText)];
        table.PlayersChatBubblesImage = [.. seats.Select(s => s.BubbleImage)];
        table.PlayersAvatarsButton = [.. seats.Select(s => s.AvatarButton)];
        table.diceBackgrounds = [.. seats.Select(s => s.DiceBackground)];
        table.playersPawnsColors = [.. seats.Select(s => s.PawnImages)];
        table.playersPawnsMultiple = [.. seats.Select(s => s.PawnMultiple)];
        for (var seat = 0; seat < seats.Length; seat++)
        {
            var ring = seats[seat].Timer.AddComponent<UpdatePlayerTimer>();
            ring.timer = seats[seat].Timer.GetComponent<Image>();
            ring.GUIController = table;
            // True for the local seat only, which lets the ring tell its own player's timer from
            // the others.
            ring.myTimer = seat == 0;
            ring.audioSources = [GameScenePictures.Art.Sounds.TimeWarning];
            seats[seat].Timer.SetActive(false);
        }
        // The local player's avatar opens their own card, so this listener goes on seat 0 alone.
        seats[0].AvatarButton.GetComponent<Button>()!.AddListener(table.ShowOwnCard);
    }
}
