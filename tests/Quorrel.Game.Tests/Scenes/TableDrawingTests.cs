/*
 * Checks the drawn table by measuring screen objects in world space, not by comparing pictures.
 * Each test builds a table with one person, plays it up to the point where the game is running,
 * changes something inside device 0's context through Within, and then reads rectangles, texts or
 * active flags. WorldRect and IsWithin do the measuring that the tests share.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Board;
using Quorrel.Game.Art.Catalogue;
using Quorrel.Game.Table;
using Quorrel.Game.Tests.Table;

namespace Quorrel.Game.Tests.Scenes;

/// <summary>How the table draws what it shows: stars, pawns on their squares, bubbles, names and the end window.</summary>
public class TableDrawingTests
{
    /// <summary>
    /// Carries two opposite corners into world space and sorts them by axis, since a turn or a
    /// negative scale can swap them. Two corners bound the rectangle for quarter turns; at other
    /// angles all four would be needed.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) WorldRect(ScreenObject obj)
    {
        var min = Vector2.Transform(obj.LocalRectMin, obj.WorldMatrix);
        var max = Vector2.Transform(obj.LocalRectMin + obj.Size, obj.WorldMatrix);
        return (Vector2.Min(min, max), Vector2.Max(min, max));
    }

    /// <summary>
    /// Climbs from the parent, so an object does not count as being within itself.
    /// </summary>
    private static bool IsWithin(ScreenObject obj, ScreenObject ancestor)
    {
        for (var node = obj.Parent; node is not null; node = node.Parent)
            if (ReferenceEquals(node, ancestor)) return true;
        return false;
    }

    [Fact]
    public void The_stars_stand_upright_over_the_turned_board_picture_which_has_none_of_its_own()
    {
        var table = new TableFixture(people: 1, bots: 3).UntilPlaying();
        var device = table.Devices[0];
        var picture = table.Table(0).ludoBoard!;
        // A quarter turn makes the check tell: a star hanging under the picture would turn with
        // it.
        table.Within(0, () => picture.Rotation = -90);
        var stars = device.Find(LudoGameController.ObjectName)!.GetComponentsInChildren<Image>()
            .Where(i => i.Owner.Name is "Star" or "CentreStar").ToList();

        Assert.Equal(GameArt.Shared.BoardWithoutStars, picture.GetComponent<Image>()!.Picture);
        Assert.Equal(9, stars.Count);
        Assert.All(stars, star =>
        {
            Assert.False(IsWithin(star.Owner, picture));
            // The angle of the transformed x axis, taken from the first matrix row; zero to three
            // decimals means upright.
            Assert.Equal(0, MathF.Atan2(star.Owner.WorldMatrix.M12, star.Owner.WorldMatrix.M11), 3);
        });
    }

    [Fact]
    public void A_lone_pawn_stands_inside_its_square_and_three_on_one_square_are_counted()
    {
        var table = new TableFixture(people: 1, bots: 3).UntilPlaying();
        var board = table.Devices[0].FindComponent<LudoGameController>()!;
        var core = board.Core;
        LudoPawnController Place(int player, int pawn, int position)
        {
            // Two steps are needed: PlacePawn changes the rule core, and RepositionPawns brings
            // the drawing of that square up to date.
            core.PlacePawn(core.Pawn(player, pawn), position);
            var controller = board.ControllerOf(core.Pawn(player, pawn));
            controller.RepositionPawns(0, position);
            return controller;
        }
        table.Within(0, () =>
        {
            var lone = Place(0, 0, 20);
            var square = WorldRect(lone.path[20].Owner);
            var pawn = WorldRect(lone.Owner);
            // The 0.01 margin allows for rounding in the matrix products.
            Assert.True(pawn.Min.X >= square.Min.X - 0.01f && pawn.Max.X <= square.Max.X + 0.01f, $"{pawn} in {square}");
            Assert.True(pawn.Min.Y >= square.Min.Y - 0.01f && pawn.Max.Y <= square.Max.Y + 0.01f, $"{pawn} in {square}");

            var first = Place(0, 1, 8);
            Place(0, 2, 8);
            var marker = first.path[8];
            // Two pawns on square 8 show no badge; the third one, placed next, brings it up with
            // the text "3".
            Assert.False(marker.stackCountBadge!.ActiveSelf);
            Place(0, 3, 8);
            Assert.True(marker.stackCountBadge.ActiveSelf);
            Assert.Equal("3", marker.stackCountText!.Value);

            // The pawn leaves square 8 in the core, and a pawn still standing there redraws it.
            // The count falls from three to two, so the badge must go.
            core.PlacePawn(core.Pawn(0, 3), 9);
            first.RepositionPawns(0, 8);
            Assert.False(marker.stackCountBadge.ActiveSelf);
        });
    }

    [Fact]
    public void An_emoji_bubble_is_narrow_and_a_phrase_bubble_wide_with_the_tail_kept_in_place()
    {
        var table = new TableFixture(people: 1, bots: 3).UntilPlaying();
        var chat = table.Devices[0].FindComponent<ChatWindowController>()!;
        var bubble = table.Table(0).PlayersChatBubbles[0];

        table.Within(0, () => chat.SendMessageEventEmoji(3));
        // Each bubble gets half a second of frames before it is measured. Both messages use the
        // same bubble object, so its rectangle must be read before the phrase is sent.
        table.Host.RunSeconds(0.5f);
        var emoji = WorldRect(bubble);
        table.Within(0, () => chat.SendMessageEvent("Well played"));
        table.Host.RunSeconds(0.5f);
        var phrase = WorldRect(bubble);

        Assert.True(emoji.Max.X - emoji.Min.X < (phrase.Max.X - phrase.Min.X) / 2);
        // Equal left edges show that the bubble changes width on its right side.
        Assert.Equal(phrase.Min.X, emoji.Min.X, 0.5f);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(1, 1)]
    public void A_finished_players_name_gives_way_to_the_place_and_the_end_window_is_as_tall_as_its_rows(int people, int bots)
    {
        var table = new TableFixture(people, bots, board: _ => new RecordingMiniGame()).UntilPlaying();
        var gui = table.Table(0);
        var finish = gui.GameFinishWindow!.GetComponent<GameFinishWindowController>()!;
        var rows = people + bots;
        // Finishes one bot while the game is still on, so its name must already be blank before
        // the end window opens.
        table.Within(0, () => gui.SetFinishGame("_BOT0", me: false));
        var bot = gui.playerObjects.Single(p => p.id == "_BOT0");
        Assert.Equal("", bot.AvatarObject!.GetComponent<PlayerAvatarController>()!.Name!.Value);

        table.Within(0, gui.StopAndFinishGame);
        // The height follows all players, not just the finished one: 1 person and 3 bots need four
        // row steps, 1 and 1 need two.
        Assert.Equal(finish.HeightWithoutRows + rows * finish.RowStep, finish.Body!.Size.Y);
        var lastRow = WorldRect(finish.AvatarsMain[rows - 1]);
        var leave = WorldRect(finish.Body.Find("LeaveButton")!);
        // A gap of at least 10 keeps the button clear of the last row, and at most 120 keeps it
        // from drifting away when there are few rows.
        Assert.InRange(leave.Min.Y - lastRow.Max.Y, 10f, 120f);
    }
}
