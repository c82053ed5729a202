using System.Numerics;
using System.Text.RegularExpressions;
using Quorrel.Engine.Testing;

namespace Quorrel.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// Adds a 200 by 100 button that writes its name into clicks. The Panel gives it a surface that
    /// pointer hits can land on.
    /// </summary>
    private static (ScreenObject Obj, Button Button) AddButton(ScreenObject parent, string name, Vector2 position, List<string> clicks)
    {
        var obj = parent.AddChild(name);
        obj.Size = new Vector2(200, 100);
        obj.LocalPosition = position;
        obj.AddComponent<Panel>();
        var button = obj.AddComponent<Button>();
        button.AddListener(() => clicks.Add(name));
        return (obj, button);
    }

    [Fact]
    public void A_click_reaches_only_the_top_most_interactable_object()
    {
        var host = new GameTestHost();
        var clicks = new List<string>();
        var root = host.Device.CreateObject("Canvas");
        root.Size = host.Device.CanvasSize;
        // Below spans -100 to 100 across and Above -50 to 150, so each one covers the other's
        // centre and the order alone decides who gets a tap.
        var (below, _) = AddButton(root, "Below", Vector2.Zero, clicks);
        var (above, aboveButton) = AddButton(root, "Above", new Vector2(50, 0), clicks);

        host.Device.Input.Tap(below);          // the centre of Below lies under Above
        host.RunFrames(1);
        // With Below in front, a tap at Above's centre, 50 to the right, now lands on Below.
        below.BringToFront();
        host.Device.Input.Tap(above);
        host.RunFrames(1);
        // With Below hidden and Above not interactable, the last tap finds no taker and adds
        // nothing to the list.
        below.SetActive(false);
        aboveButton.Interactable = false;
        host.Device.Input.Tap(above);
        host.RunFrames(1);

        Assert.Equal(["Above", "Below"], clicks);
    }

    [Fact]
    public void A_panel_over_a_button_blocks_it_and_a_release_elsewhere_is_no_click()
    {
        var host = new GameTestHost();
        var clicks = new List<string>();
        var root = host.Device.CreateObject("Canvas");
        root.Size = host.Device.CanvasSize;
        var (button, _) = AddButton(root, "Play", Vector2.Zero, clicks);
        var centre = button.WorldPosition;

        host.Device.Input.PointerDown(centre);
        // The release is 500 units away on both axes, far outside the button, so press and release
        // do not make a click.
        host.Device.Input.PointerUp(centre + new Vector2(500, 500));
        host.RunFrames(1);

        // The dialog is added after the button and fills the root, so its Panel takes the tap
        // although it has no listener of its own.
        var modal = root.AddChild("Dialog");
        modal.Size = root.Size;
        modal.AddComponent<Panel>();
        host.Device.Input.Tap(button);
        host.RunFrames(1);

        Assert.Empty(clicks);
    }

    [Fact]
    public void Rotated_and_scaled_objects_are_hit_where_they_are_drawn()
    {
        var host = new GameTestHost();
        var clicks = new List<string>();
        var root = host.Device.CreateObject("Canvas");
        root.Size = host.Device.CanvasSize;
        var (obj, _) = AddButton(root, "Tall", Vector2.Zero, clicks);
        // Scaled by 2 the button is 400 by 200, and the quarter turn makes it 200 wide and 400
        // high. From the centre it reaches 100 sideways and 200 up or down, so 190 is a hit
        // vertically and a miss horizontally.
        obj.Rotation = 90;
        obj.Scale = new Vector2(2, 2);
        var centre = obj.WorldPosition;

        Assert.Same(obj, host.Device.Input.HitTest(centre + new Vector2(0, 190)));
        // The root has no Panel, so a point beside the button hits nothing at all.
        Assert.Null(host.Device.Input.HitTest(centre + new Vector2(190, 0)));
    }

    [Fact]
    public void Typed_text_goes_into_the_focused_field_only_within_its_rules()
    {
        var host = new GameTestHost();
        var (codeObj, code) = AddField(host);
        code.ContentType = TextFieldContent.Digits;
        code.CharacterLimit = 8;
        var ended = new List<string>();
        code.EndEdit += ended.Add;

        host.Device.Input.TypeText("12");      // nothing focused yet
        host.Device.Input.Tap(codeObj);
        host.Device.Input.TypeText("0471a19305");
        host.Device.Input.Press(Key.Backspace);
        host.Device.Input.Press(Key.Enter);
        host.RunFrames(1);

        Assert.Equal("0471193", code.Value);
        Assert.Equal(["0471193"], ended);
        Assert.False(code.IsFocused);
    }

    [Theory]
    // Typed, then one backspace: a whole emoji (a surrogate pair), a letter with the accent typed after it, a letter
    // that is more than one UTF-8 byte.
    [InlineData("Ana😀", "Ana")]
    [InlineData("Rene\u0301", "Ren")]
    [InlineData("Łukasz Ł", "Łukasz ")]
    public void Backspace_removes_the_last_character_whole(string typed, string left)
    {
        var (host, field) = FocusedField();
        host.Device.Input.TypeText(Regex.Unescape(typed));
        host.Device.Input.Press(Key.Backspace);
        host.RunFrames(1);

        Assert.Equal(left, field.Value);
    }

    [Fact]
    public void The_character_limit_never_keeps_half_a_character_and_passwords_mask_each_character_once()
    {
        var (host, field) = FocusedField();
        field.CharacterLimit = 5;
        host.Device.Input.TypeText("Zoë😀😀");
        host.RunFrames(1);
        Assert.Equal("Zoë😀", field.Value);

        field.ContentType = TextFieldContent.Password;
        Assert.Equal("****", field.DisplayValue);
    }

    private static (GameTestHost Host, TextField Field) FocusedField()
    {
        var host = new GameTestHost();
        var (obj, field) = AddField(host);
        host.Device.Input.Tap(obj);
        return (host, field);
    }

    private static (ScreenObject Obj, TextField Field) AddField(GameTestHost host)
    {
        var root = host.Device.CreateObject("Canvas");
        root.Size = host.Device.CanvasSize;
        var obj = root.AddChild("Field");
        obj.Size = new Vector2(400, 100);
        obj.AddComponent<Panel>();
        return (obj, obj.AddComponent<TextField>());
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_instead_of_clicking_a_row_and_hidden_rows_take_no_hits()
    {
        var host = new GameTestHost();
        var clicks = new List<string>();
        var root = host.Device.CreateObject("Canvas");
        root.Size = host.Device.CanvasSize;
        var listObj = root.AddChild("Friends");
        listObj.Size = new Vector2(600, 400);
        var list = listObj.AddComponent<ScrollList>();
        // Ten rows of 100 in a list 400 high leave plenty to scroll; LayoutRows then places them,
        // as all are added at zero.
        for (var i = 0; i < 10; i++) AddButton(list.Content, $"Row{i}", Vector2.Zero, clicks);
        list.LayoutRows();

        var centre = listObj.WorldPosition;
        host.Device.Input.PointerDown(centre);
        // The pointer goes down on a row, but the move of 150 turns the press into a scroll, so
        // the release clicks nothing.
        host.Device.Input.PointerMove(centre - new Vector2(0, 150));
        host.Device.Input.PointerUp(centre - new Vector2(0, 150));
        host.RunFrames(1);

        Assert.Empty(clicks);
        Assert.Equal(150f, list.ScrollOffset);
        // The list ends 200 from its centre, so a row at 300 is cut off and must not be hit.
        Assert.Null(host.Device.Input.HitTest(centre + new Vector2(0, 300)));
        // Scrolling far too far stops at MaxOffset.
        list.ScrollBy(100000);
        Assert.Equal(list.MaxOffset, list.ScrollOffset);
    }

    [Fact]
    public void The_back_key_reaches_its_listeners_in_the_next_frame()
    {
        var host = new GameTestHost();
        var backs = 0;
        host.Device.Input.BackPressed += () => backs++;
        // Back only queues the key: the count is still 0 until a frame has run.
        host.Device.Input.Back();
        Assert.Equal(0, backs);
        host.RunFrames(1);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void The_back_key_goes_to_the_window_in_front_and_past_hidden_ones_to_the_listeners()
    {
        var host = new GameTestHost();
        var device = host.Device;
        var calls = new List<string>();
        device.Input.BackPressed += () => calls.Add("screen");
        // The handler sits on a child of the given parent, so a window can be hidden through its
        // parent as well as directly.
        BackKeyHandler Window(ScreenObject parent, string name) =>
            parent.AddChild(name).AddComponent(new BackKeyHandler { OnBack = () => calls.Add(name) });
        var table = device.CreateObject("Table");
        var chat = Window(table, "Chat");
        var card = Window(device.CreateObject("Cards"), "Card");
        var notice = device.CreateObject("Notice").AddComponent(new BackKeyHandler { IsNotice = true, OnBack = () => calls.Add("Notice") });
        // Created last, so it is in front, and it has no OnBack, which sends the key to the
        // BackPressed listeners.
        var listening = device.CreateObject("ListeningScreen").AddComponent(new BackKeyHandler());

        // Runs one frame for each press, since the key is delivered in the next frame.
        void Press()
        {
            device.Input.Back();
            host.RunFrames(1);
        }

        // A screen in front that listens for the key itself: it goes to the listeners, not to the windows beneath.
        Press();
        Assert.Equal(["screen"], calls);
        listening.Owner.SetActive(false);
        Press();
        // The notice took the key, but its OnBack only records the call, so it is still showing.
        Assert.True(device.Input.IsNoticeShowing);

        notice.Owner.SetActive(false);
        Press();
        // Hides the card through its parent; the key must pass a window whose ancestor is inactive
        // and reach the chat.
        card.Owner.Parent!.SetActive(false);
        Press();
        // A frame runs after Destroy, so the chat is gone before the last press, which then falls
        // through to the screen's listener.
        chat.Owner.Destroy();
        host.RunFrames(1);
        Press();

        Assert.False(device.Input.IsNoticeShowing);
        Assert.Equal(["screen", "Notice", "Card", "Chat", "screen"], calls);
    }
}
