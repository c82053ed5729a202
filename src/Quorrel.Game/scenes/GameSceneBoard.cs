using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Board;
using Quorrel.Game.Board;
using Quorrel.Game.Table;
using static Quorrel.Game.Scenes.GameSceneWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>
/// The board object "GameSpecific" in the middle of the screen: the board picture (turned for the colour scheme)
/// and, not turned, a marker over every square, the home-lock markers and the pawns, placed by the art's layout.
/// </summary>
internal static class GameSceneBoard
{
    public const float Size = 1000;
    public const float CentreY = 940;
    private const float PawnWidth = 62;
    private const float PawnHeight = 82;
    private const float PawnFoot = 0.85f;

    public static LudoGameController Build(ScreenObject stage, GameSceneSeat[] seats, out ScreenObject boardImage)
    {
        var board = Place(stage, LudoGameController.ObjectName, stage.Size.X / 2, CentreY, Size, Size);
        boardImage = Fill(board, "Board");
        AddImage(boardImage, GameScenePictures.Art.Board, preserveAspect: false);
        var layout = GameScenePictures.Art.BoardLayout;
        var scale = Size / layout.SizePixels;

        var markers = Fill(board, "Squares");
        var squares = new LudoPathObjectController[BoardGeometry.SquareCount];
        for (var square = 0; square < squares.Length; square++)
        {
            var at = SquareCentre(layout, square) * scale;
            var marker = Place(markers, "Square" + square, at.X, at.Y, layout.CellSize * scale, layout.CellSize * scale);
            squares[square] = marker.AddComponent<LudoPathObjectController>();
            squares[square].squareIndex = square;
        }

        var locks = Fill(board, "HomeLocks");
        for (var seat = 0; seat < seats.Length; seat++)
        {
            var at = layout.HomeColumnSquare(seat, 0) * scale;
            var marker = Place(locks, "HomeLock" + seat, at.X, at.Y, 60, 60);
            AddImage(marker, GameScenePictures.Art.HomeLock);
            marker.SetActive(false);
            seats[seat].HomeLock = marker;
        }

        var pawns = Fill(board, "Pawns");
        var controllers = new LudoPawnController[seats.Length][];
        for (var seat = 0; seat < seats.Length; seat++)
            controllers[seat] = BuildPawns(pawns, seats[seat], seat, layout, scale);

        var game = board.AddComponent<LudoGameController>();
        game.squares = squares;
        (game.Pawns1, game.Pawns2, game.Pawns3, game.Pawns4) = (controllers[0], controllers[1], controllers[2], controllers[3]);
        game.layoutUnit = layout.CellSize * scale / SquareLayout.Spread;
        for (var seat = 0; seat < seats.Length; seat++)
        {
            var dice = seats[seat].Dice.GetComponent<GameDiceController>()!;
            dice.LudoController = board;
            dice.isMyDice = seat == 0;
            game.dice[seat] = dice;
        }
        return game;
    }

    /// <summary>Track squares first, then per seat its home column and its home square, as the rules number them.</summary>
    private static Vector2 SquareCentre(BoardLayout layout, int square)
    {
        if (square < BoardGeometry.TrackLength) return layout.TrackSquare(square);
        var seat = (square - BoardGeometry.TrackLength) / (BoardGeometry.HomeColumnLength + 1);
        var k = (square - BoardGeometry.TrackLength) % (BoardGeometry.HomeColumnLength + 1);
        return k < BoardGeometry.HomeColumnLength ? layout.HomeColumnSquare(seat, k) : layout.HomeSquare(seat);
    }

    private static LudoPawnController[] BuildPawns(ScreenObject parent, GameSceneSeat seat, int seatIndex, BoardLayout layout, float scale)
    {
        var sounds = GameScenePictures.Art.Sounds;
        var objects = new ScreenObject[BoardLayout.BaseSpotCount];
        var images = new ScreenObject[objects.Length];
        var multiple = new ScreenObject[objects.Length];
        var controllers = new LudoPawnController[objects.Length];
        for (var k = 0; k < objects.Length; k++)
        {
            var at = layout.BaseSpot(seatIndex, k) * scale;
            var pawn = Place(parent, $"Pawn{seatIndex}_{k}", at.X, at.Y, PawnWidth, PawnHeight);
            pawn.Pivot = new Vector2(0.5f, PawnFoot);
            var highlight = Place(pawn, "Highlight", PawnWidth / 2, PawnHeight * PawnFoot, 92, 92);
            AddImage(highlight, GameScenePictures.Art.PawnHighlight);
            highlight.SetActive(false);
            var single = Fill(pawn, "Single");
            AddImage(single, GameScenePictures.Pawn);
            var joint = Fill(pawn, "Joint");
            AddImage(joint, GameScenePictures.Joint);
            joint.SetActive(false);
            var button = pawn.AddComponent<Button>();
            button.Interactable = false;
            button.GreyWhenNotInteractable = false;
            var controller = pawn.AddComponent<LudoPawnController>();
            controller.index = k;
            controller.dice = seat.Dice;
            controller.highlight = highlight;
            controller.pawnTop = single;
            controller.pawnTopMultiple = joint;
            controller.killedPawnSound = sounds.Capture;
            controller.inHomeSound = sounds.Home;
            controller.sound = [.. sounds.PawnSteps];
            objects[k] = pawn;
            images[k] = single;
            multiple[k] = joint;
            controllers[k] = controller;
        }
        seat.Pawns = new ObjectGroup(objects);
        seat.PawnImages = new ObjectGroup(images);
        seat.PawnMultiple = new ObjectGroup(multiple);
        return controllers;
    }
}
