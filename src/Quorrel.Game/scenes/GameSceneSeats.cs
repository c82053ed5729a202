using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Table;
using static Quorrel.Game.Scenes.GameSceneWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>
/// The four seats around the board: seat 0 bottom-left (always the local player), then clockwise. Each has an
/// avatar with its timer ring and name, the dice on the side toward the middle, and a chat bubble.
/// </summary>
internal static class GameSceneSeats
{
    public const float PanelWidth = 500;
    public const float PanelHeight = 230;
    private const float AvatarSize = 150;
    private const float DiceSize = 150;

    /// <summary>Centre of each seat's panel on the canvas.</summary>
    public static Vector2 SeatCentre(int seat) => seat switch
    {
        0 => new(270, 1578),
        1 => new(270, 302),
        2 => new(810, 302),
        _ => new(810, 1578),
    };

    private static bool OnLeft(int seat) => seat is 0 or 1;
    private static bool AtTop(int seat) => seat is 1 or 2;

    public static GameSceneSeat[] Build(ScreenObject canvas, Func<ScreenObject, float, float, ScreenObject> buildDice)
    {
        var players = Fill(canvas, "Players");
        var seats = new GameSceneSeat[GameGUIController.Seats];
        for (var seat = 0; seat < seats.Length; seat++) seats[seat] = BuildSeat(players, seat, buildDice);
        return seats;
    }

    private static GameSceneSeat BuildSeat(ScreenObject players, int seat, Func<ScreenObject, float, float, ScreenObject> buildDice)
    {
        var centre = SeatCentre(seat);
        var panel = Place(players, "Player" + (seat + 1), centre.X, centre.Y, PanelWidth, PanelHeight);
        var avatarX = OnLeft(seat) ? 110f : PanelWidth - 110f;
        var diceX = OnLeft(seat) ? 340f : PanelWidth - 340f;

        var main = Place(panel, "Player", avatarX, 105, 220, 220);
        var plate = Place(main, "Plate", 110, 95, AvatarSize + 24, AvatarSize + 24);
        AddPanel(plate, Color32.White, Color32.FromHex(0xE4DDF5), (AvatarSize + 24) / 2).BorderColor = ArtPalette.Ink.Fade(0.25f);
        var avatar = Place(main, "Avatar", 110, 95, AvatarSize, AvatarSize);
        // Shown until the player's own picture is known, and for players without one.
        var avatarImage = AddImage(avatar, GameScenePictures.DefaultAvatar);
        Place(avatar, "Mask", AvatarSize / 2, AvatarSize / 2, AvatarSize, AvatarSize);
        var track = Place(main, "TimerTrack", 110, 95, AvatarSize + 44, AvatarSize + 44);
        AddImage(track, GameScenePictures.Art.TimerTrack, preserveAspect: false);
        var timer = Place(main, "Timer", 110, 95, AvatarSize + 44, AvatarSize + 44);
        var ring = AddImage(timer, GameScenePictures.Art.TimerRing, preserveAspect: false);
        ring.FillMethod = FillMethod.Radial360;
        var nameText = Label(main, "Name", "", 110, 205, 260, 46, 36, Color32.White, bold: true);
        nameText.OutlineColor = ArtPalette.Ink;

        var left = Place(panel, "LeftRoom", avatarX, 95, 200, 70);
        AddPanel(left, ArtPalette.Ink.Fade(0.85f), radius: 35);
        AddText(Fill(left, "Text"), "LEFT", 38, Color32.White, bold: true);
        left.SetActive(false);
        var reconnecting = BuildReconnectingMark(panel, avatarX);
        var crown = Place(panel, "Crown", avatarX, -2, 110, 90);
        AddImage(crown, GameScenePictures.Art.Crown);
        crown.SetActive(false);
        // Beside the avatar's lower edge and clear of the name, which a finished player keeps.
        var badge = Place(panel, "Position", avatarX + (OnLeft(seat) ? 78 : -78), 138, 76, 76);
        AddImage(badge, null);
        badge.SetActive(false);

        var button = Place(panel, "AvatarButton", avatarX, 95, AvatarSize + 20, AvatarSize + 20);
        button.AddComponent<Button>();

        var dice = buildDice(panel, diceX, 100);
        // Under the dice and part of it, so a finished or departed player's dice goes with its backing.
        var diceBack = Place(dice, "DiceBackground", dice.Size.X / 2, dice.Size.Y / 2, DiceSize + 20, DiceSize + 20);
        diceBack.SetSiblingIndex(0);
        var diceBackPanel = AddPanel(diceBack, Color32.White, Color32.White.Darken(0.1f), 36);
        diceBackPanel.BorderColor = Color32.White.Fade(0.7f);
        diceBackPanel.BorderWidth = 5;
        diceBackPanel.RaycastTarget = false;

        var controller = panel.AddComponent<PlayerAvatarController>();
        controller.Name = nameText;
        controller.Avatar = avatarImage;
        controller.MainObject = main;
        controller.leftRoomObject = left;
        controller.reconnectingObject = reconnecting;
        controller.Crown = crown;
        controller.Position = badge.GetComponent<Image>();
        controller.PositionSprites = [.. GameScenePictures.Art.PlaceBadges];
        controller.PlayerLeftRoomAudio = GameScenePictures.Art.Sounds.PlayerLeft;

        var (bubble, bubbleText, bubbleImage) = BuildBubble(panel, seat, avatarX);
        return new GameSceneSeat
        {
            Panel = panel, Timer = timer, Dice = dice, DiceBackground = diceBackPanel,
            Bubble = bubble, BubbleText = bubbleText, BubbleImage = bubbleImage, AvatarButton = button,
        };
    }

    /// <summary>
    /// Over the avatar while the player's connection is away: the picture dimmed, a pill saying so, and three dots that
    /// pulse so the seat reads as waiting rather than gone.
    /// </summary>
    private static ScreenObject BuildReconnectingMark(ScreenObject panel, float avatarX)
    {
        var mark = Place(panel, "Reconnecting", avatarX, 95, AvatarSize + 44, AvatarSize + 44);
        var shade = Place(mark, "Shade", (AvatarSize + 44) / 2, (AvatarSize + 44) / 2, AvatarSize, AvatarSize);
        AddPanel(shade, ArtPalette.Ink.Fade(0.55f), radius: AvatarSize / 2).RaycastTarget = false;
        // Narrow enough to stay on the canvas beside a seat at its edge.
        var pill = Place(mark, "Pill", (AvatarSize + 44) / 2, (AvatarSize + 44) / 2 + 6, 224, 54);
        AddPanel(pill, Color32.FromHex(0xF29B38), radius: 27).BorderColor = Color32.White;
        AddText(Fill(pill, "Text"), "RECONNECTING", 24, Color32.White, bold: true);
        var dots = Place(mark, "Dots", (AvatarSize + 44) / 2, (AvatarSize + 44) / 2 - 48, 90, 24);
        for (var i = 0; i < 3; i++)
            AddPanel(Place(dots, "Dot" + (i + 1), 15 + i * 30, 12, 18, 18), Color32.White, radius: 9).RaycastTarget = false;
        var pulse = PulseClip();
        dots.AddComponent<Animator>().AddState(pulse).Play(pulse.Name);
        mark.SetActive(false);
        return mark;
    }

    /// <summary>The dots light one after another, over and over.</summary>
    private static AnimationClip PulseClip() => new("Pulse", 1.2f, (obj, t) =>
    {
        for (var i = 0; i < obj.Children.Count; i++)
        {
            var phase = (t * 3f - i + 3f) % 3f;
            obj.Children[i].Tint = Color32.White.WithAlpha((byte)(phase < 1f ? 255 : 90));
        }
    }, loop: true);

    /// <summary>A speech bubble beside the avatar, toward the board; it pops in, stays a while and fades.</summary>
    private static (ScreenObject Bubble, ScreenObject Text, ScreenObject Image) BuildBubble(ScreenObject panel, int seat, float avatarX)
    {
        var phrase = new Vector2(380, 130);
        var y = AtTop(seat) ? PanelHeight + 70 : -70;
        var x = OnLeft(seat) ? avatarX + 150 : avatarX - 150;
        var bubble = Place(panel, "ChatBubble", x, y, phrase.X, phrase.Y);
        // The tail is on the bubble's left: it keeps its place when an emoji makes the bubble narrow.
        bubble.Pivot = new Vector2(0f, 0.5f);
        bubble.LocalPosition -= new Vector2(phrase.X / 2, 0);
        AddImage(bubble, GameScenePictures.Art.ChatBubble, preserveAspect: false);
        var text = Fill(bubble, "Text");
        var label = AddText(text, "", 40, ArtPalette.Ink, bold: true);
        label.Wrap = true;
        var image = Place(bubble, "Image", phrase.X / 2, phrase.Y / 2, 100, 100);
        AddImage(image, null);
        var fit = bubble.AddComponent<ChatBubbleLayout>();
        (fit.Picture, fit.PhraseSize, fit.PictureSize) = (image, phrase, new Vector2(170, 135));
        bubble.AddComponent<Animator>().AddState(BubbleClip());
        bubble.SetActive(false);
        return (bubble, text, image);
    }

    /// <summary>Pops in over 0.2 s, stays for about 2.5 s and fades out, then hides itself.</summary>
    private static AnimationClip BubbleClip() => new(ChatWindowController.BubbleAnimation, 3f, (obj, t) =>
    {
        var seconds = t * 3f;
        var grow = Math.Min(1f, seconds / 0.2f);
        obj.Scale = new Vector2(Ease.OutBack(grow));
        var fade = seconds > 2.7f ? 1f - (seconds - 2.7f) / 0.3f : 1f;
        obj.Tint = Color32.White.WithAlpha((byte)(255 * Math.Clamp(fade, 0f, 1f)));
        if (t >= 1f) obj.SetActive(false);
    });
}
