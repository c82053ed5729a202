/*
 * Builds the board and everything standing on it, and returns the LudoGameController that holds
 * the squares, pawns and dice. Positions come from the art's BoardLayout in picture pixels and are
 * multiplied by one scale to fit the board's Size. Layers are added from bottom to top: picture,
 * square markers, home locks, pawns, stack counts. The work also writes into the seats passed in,
 * giving each its HomeLock and three pawn groups, and it expects each seat's dice to exist
 * already.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Board;
using Quorrel.Game.Art.Pieces;
using Quorrel.Game.Board;
using Quorrel.Game.Table;
using static Quorrel.Game.Scenes.GameSceneWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>
/// The board object "GameSpecific" in the middle of the screen: the board picture (turned for the colour scheme)
/// and, not turned, a marker over every square, the stars, the home-lock markers and the pawns, placed by the art's
/// layout. The stars stand on the turned board upright: its safe squares and middle are the same whichever way it turns.
/// </summary>
internal static class GameSceneBoard
{
    public const float Size = 1000;
    public const float CentreY = 940;
    // The ring of a pawn that may move reaches a little past its square.
    private const float HighlightCells = 1.3f;

    /// <summary>
    /// Needs four seats: with fewer, the assignment of the four pawn arrays below reads past the
    /// end of controllers. The picture object is handed back separately so that it can be turned
    /// without turning the markers and pawns, which are its siblings.
    /// </summary>
    public static LudoGameController Build(ScreenObject stage, GameSceneSeat[] seats, out ScreenObject boardImage)
    {
        var board = Place(stage, LudoGameController.ObjectName, stage.Size.X / 2, CentreY, Size, Size);
        boardImage = Fill(board, "Board");
        AddImage(boardImage, GameScenePictures.Art.BoardWithoutStars, preserveAspect: false);
        var layout = GameScenePictures.Art.BoardLayout;
        // Converts picture pixels to board units: a picture 2000 pixels wide would give 0.5, so a
        // point at 600 lands on 300.
        var scale = Size / layout.SizePixels;

        var markers = Fill(board, "Squares");
        // The array position equals squareIndex, so a square number from the rules can be used
        // directly as an index.
        var squares = new LudoPathObjectController[BoardGeometry.SquareCount];
        for (var square = 0; square < squares.Length; square++)
        {
            var at = SquareCentre(layout, square) * scale;
            var marker = Place(markers, "Square" + square, at.X, at.Y, layout.CellSize * scale, layout.CellSize * scale);
            squares[square] = marker.AddComponent<LudoPathObjectController>();
            squares[square].squareIndex = square;
            if (square < BoardGeometry.TrackLength && BoardLayout.IsSafeSquare(square))
                AddImage(Fill(marker, "Star"), BoardLayout.IsStartSquare(square) ? GameScenePictures.Art.StartStar : GameScenePictures.Art.SafeStar);
        }
        // Twice the cell size in both directions, centred on the board, so it covers two cells by
        // two.
        var centreStar = Place(markers, "CentreStar", Size / 2, Size / 2, 2 * layout.CellSize * scale, 2 * layout.CellSize * scale);
        AddImage(centreStar, GameScenePictures.Art.CentreStar);

        var locks = Fill(board, "HomeLocks");
        for (var seat = 0; seat < seats.Length; seat++)
        {
            // Index 0 is the first square of the seat's home column, so the marker sits where that
            // column begins.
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

        // Over the pawns: the count of a square where three or more stand and overlap.
        var counts = Fill(board, "StackCounts");
        // The badges go in a layer of their own above the pawns. Both layers fill the board, so a
        // marker's local position is valid in either.
        foreach (var marker in squares) AddStackCount(counts, marker, layout.CellSize * scale);

        var game = board.AddComponent<LudoGameController>();
        game.squares = squares;
        (game.Pawns1, game.Pawns2, game.Pawns3, game.Pawns4) = (controllers[0], controllers[1], controllers[2], controllers[3]);
        // Divided by Spread so that a distance of Spread layout units comes out as exactly one
        // cell.
        game.layoutUnit = layout.CellSize * scale / SquareLayout.Spread;
        for (var seat = 0; seat < seats.Length; seat++)
        {
            // Fails if the seat's dice object has no GameDiceController, so the seats must be
            // built with complete dice before the board.
            var dice = seats[seat].Dice.GetComponent<GameDiceController>()!;
            dice.LudoController = board;
            dice.isMyDice = seat == 0;
            game.dice[seat] = dice;
        }
        return game;
    }

    /// <summary>
    /// Puts a round badge at the upper right of a square, hidden until it is needed. With a cell of
    /// 60 and a marker at (300, 300), the badge is 30 wide and centred on (324, 273), since y grows
    /// downwards.
    /// </summary>
    private static void AddStackCount(ScreenObject parent, LudoPathObjectController marker, float cell)
    {
        var at = marker.Owner.LocalPosition + new Vector2(cell * 0.4f, -cell * 0.45f);
        var badge = Place(parent, "Count" + marker.squareIndex, at.X, at.Y, cell * 0.5f, cell * 0.5f);
        var disc = AddPanel(badge, Ink, radius: cell * 0.25f);
        disc.BorderColor = Color32.White;
        disc.BorderWidth = 3;
        marker.stackCountText = AddText(Fill(badge, "Text"), "", cell * 0.32f, Color32.White, bold: true);
        marker.stackCountBadge = badge;
        badge.SetActive(false);
    }

    /// <summary>Track squares first, then per seat its home column and its home square, as the rules number them.</summary>
    private static Vector2 SquareCentre(BoardLayout layout, int square)
    {
        // Track squares return here, so the arithmetic below sees only numbers from TrackLength
        // upwards.
        if (square < BoardGeometry.TrackLength) return layout.TrackSquare(square);
        // Each seat owns a block of HomeColumnLength + 1 squares. With a track of 52 and a column
        // of 5, square 63 gives 11, so seat 11 / 6 = 1 and k = 11 % 6 = 5, which is that seat's
        // home square; square 58 gives seat 1 and k = 0, the start of its column.
        var seat = (square - BoardGeometry.TrackLength) / (BoardGeometry.HomeColumnLength + 1);
        var k = (square - BoardGeometry.TrackLength) % (BoardGeometry.HomeColumnLength + 1);
        return k < BoardGeometry.HomeColumnLength ? layout.HomeColumnSquare(seat, k) : layout.HomeSquare(seat);
    }

    /// <summary>
    /// Creates the seat's pawns on their base spots. The same k numbers a pawn in the returned
    /// controllers and in all three groups stored on the seat, so the loop must fill every array at
    /// that index.
    /// </summary>
    private static LudoPawnController[] BuildPawns(ScreenObject parent, GameSceneSeat seat, int seatIndex, BoardLayout layout, float scale)
    {
        var sounds = GameScenePictures.Art.Sounds;
        // A pawn stands within its square, foot and head, centred on it, so it never covers the square above.
        var cell = layout.CellSize * scale;
        // The pawn is one cell high, and its width follows from the painter's proportions, so the
        // picture is not distorted.
        var (pawnWidth, pawnHeight) = (cell * PawnPainter.Width / PawnPainter.Height, cell);
        var objects = new ScreenObject[BoardLayout.BaseSpotCount];
        var images = new ScreenObject[objects.Length];
        var multiple = new ScreenObject[objects.Length];
        var controllers = new LudoPawnController[objects.Length];
        for (var k = 0; k < objects.Length; k++)
        {
            var at = layout.BaseSpot(seatIndex, k) * scale;
            var pawn = Place(parent, $"Pawn{seatIndex}_{k}", at.X, at.Y, pawnWidth, pawnHeight);
            var highlight = Place(pawn, "Highlight", pawnWidth / 2, pawnHeight / 2, cell * HighlightCells, cell * HighlightCells);
            AddImage(highlight, GameScenePictures.Art.PawnHighlight);
            highlight.SetActive(false);
            var single = Fill(pawn, "Single");
            AddImage(single, GameScenePictures.Pawn);
            // Fills the same area as the single picture and starts hidden; the controller gets
            // both so it can swap between them.
            var joint = Fill(pawn, "Joint");
            AddImage(joint, GameScenePictures.Joint);
            joint.SetActive(false);
            var button = pawn.AddComponent<Button>();
            // Pawns cannot be pressed at first. The next setting keeps their colours unchanged
            // while they are disabled, which is their usual state.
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
        // The groups exist only after the loop has filled the arrays, and they must be on the seat
        // before the table controller collects its seat arrays.
        seat.Pawns = new ObjectGroup(objects);
        seat.PawnImages = new ObjectGroup(images);
        seat.PawnMultiple = new ObjectGroup(multiple);
        return controllers;
    }
}
