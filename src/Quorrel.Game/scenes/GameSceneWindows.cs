/*
 * Builds the table's windows once, hidden, and returns the shade of each for the caller to show.
 * The player card and the end-of-game window hand their texts, pictures and buttons to a
 * controller component on the shade, which has to fill them in, since they start with empty texts
 * and the default avatar. The leave confirmation and the notices have no controller: their wording
 * is fixed here and their buttons act directly. Whatever concerns the game itself, such as leaving
 * or adding a friend, is passed on to the table controller.
 */
using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Platform;
using Quorrel.Game.State;
using Quorrel.Game.Table;
using static Quorrel.Game.Scenes.GameSceneWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>The table's windows: the player card, the end of the game, the leave confirmation and the friend notices.</summary>
internal static class GameSceneWindows
{
    public static ScreenObject PlayerCard(ScreenObject stage, GameGUIController table)
    {
        var shade = Window(stage, "PlayerInfoWindow", 900, 1000, out var body);
        var card = shade.AddComponent<PlayerInfoController>();
        card.window = shade;
        var avatarFrame = Place(body, "AvatarFrame", 450, 190, 230, 230);
        AddPanel(avatarFrame, Accent.Lighten(0.3f), Accent, 115);
        card.avatar = AddImage(Place(avatarFrame, "Avatar", 115, 115, 200, 200), GameScenePictures.DefaultAvatar);
        card.playername = Label(body, "Name", "", 450, 350, 800, 70, 56, Ink, bold: true);

        (string Caption, Action<Text> Bind)[] figures =
        [
            ("Coins", t => card.CurrentMoneyValue = t),
            ("Total earnings", t => card.TotalEarningsValue = t),
            ("Games played", t => card.GamesPlayedValue = t),
            ("Games won", t => card.GamesWonValue = t),
            ("Win rate", t => card.WinRateValue = t),
            ("Two-player wins", t => card.TwoPlayerWinsValue = t),
            ("Four-player wins", t => card.FourPlayerWinsValue = t),
        ];
        // Rows 58 high at a step of 66 leave gaps of 8. The seventh is centred at 836 and ends at
        // 865, just above the buttons, which begin at 870, so an eighth row would run into them.
        for (var k = 0; k < figures.Length; k++)
        {
            var row = Place(body, "Row" + k, 450, 440 + k * 66, 780, 58);
            AddPanel(row, k % 2 == 0 ? Accent.Fade(0.08f) : Color32.Transparent, radius: 20);
            var caption = Place(row, "Caption", 220, 29, 400, 58);
            AddText(caption, figures[k].Caption, 34, Ink.Fade(0.75f)).Align = TextAlign.Left;
            var value = AddText(Place(row, "Value", 590, 29, 340, 58), "", 36, Ink, bold: true);
            value.Align = TextAlign.Right;
            // Each entry carries its own setter, so a caption and the card's field for its value
            // cannot drift apart when rows are reordered.
            figures[k].Bind(value);
            // The card also gets the last row's caption, found by position: the four-player entry
            // has to stay at the end of the list.
            if (k == figures.Length - 1) card.FourPlayerWinsText = caption;
        }
        // This button and the next share one spot, so the card holds both and only one can be
        // usefully visible at a time.
        card.addFriendButton = TextButton(body, "AddFriendButton", "Add friend", 450, 920, 420, 100, ArtPalette.Green,
            table.AddFriendButtonClick).Owner;
        card.editProfileButton = TextButton(body, "EditProfileButton", "Edit profile", 450, 920, 420, 100, Accent, () =>
        {
            // The card goes first, so it is not left open when the profile editor appears.
            shade.SetActive(false);
            EditProfileView.Open(stage.Device);
        }).Owner;
        CloseButton(body, shade);
        return shade;
    }

    public static ScreenObject FinishWindow(ScreenObject stage, GameGUIController table, Action share)
    {
        // Back leaves the table, as the window's own Leave does: the game is over.
        var shade = Window(stage, "GameFinishWindow", 940, 1240, out var body, () => table.LeaveGame(finishWindow: true));
        var finish = shade.AddComponent<GameFinishWindowController>();
        finish.Window = shade;
        Label(body, "Title", "Game over", 470, 90, 700, 100, 76, Ink, bold: true);
        var rows = new List<ScreenObject>();
        var images = new List<Image>();
        var names = new List<Text>();
        var backgrounds = new List<ScreenObject>();
        var prizes = new List<ScreenObject>();
        var prizeTexts = new List<Text>();
        var places = new List<ScreenObject>();
        // Indexed by row, so it needs a colour for each of the four places.
        Color32[] medals = [ArtPalette.Gold, ArtPalette.Silver, ArtPalette.Bronze, Accent.Lighten(0.4f)];
        for (var r = 0; r < 4; r++)
        {
            var row = Place(body, "Row" + r, 470, 250 + r * 190, 840, 170);
            AddPanel(row, Accent.Fade(0.08f), radius: 40);
            // Added before the row's other children so that it lies beneath the place, picture and
            // name.
            var highlight = Fill(row, "Background");
            var mark = AddPanel(highlight, ArtPalette.Gold.Fade(0.3f), radius: 40);
            mark.BorderColor = ArtPalette.Gold;
            mark.BorderWidth = 6;
            var place = Place(row, "Place", 80, 85, 110, 110);
            AddPanel(place, medals[r].Lighten(0.2f), medals[r].Darken(0.2f), 55);
            AddText(Fill(place, "Text"), (r + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 60, Ink, bold: true);
            var avatar = Place(row, "Avatar", 220, 85, 130, 130);
            AddPanel(avatar, Color32.White, radius: 65);
            images.Add(AddImage(Fill(avatar, "Picture"), GameScenePictures.DefaultAvatar));
            var name = Label(row, "Name", "", 470, 85, 330, 80, 44, Ink, bold: true);
            name.Align = TextAlign.Left;
            names.Add(name);
            // Only the first two places carry a prize, so the two prize arrays have two entries
            // while the others have four; an index taken from a row must be checked against them.
            if (r < 2)
            {
                var prize = Place(row, "Prize", 735, 85, 190, 90);
                AddPanel(prize, ArtPalette.Gold.Lighten(0.1f), ArtPalette.Orange, 45);
                prizeTexts.Add(AddText(Fill(prize, "Text"), "", 40, Ink, bold: true));
                prizes.Add(prize);
            }
            rows.Add(row);
            backgrounds.Add(highlight);
            places.Add(place);
        }
        // All the arrays follow the order of the rows: index 0 is the top row, marked 1.
        finish.AvatarsMain = [.. rows];
        finish.AvatarsImage = [.. images];
        finish.Names = [.. names];
        finish.Backgrounds = [.. backgrounds];
        finish.PrizeMainObjects = [.. prizes];
        finish.prizeText = [.. prizeTexts];
        finish.placeIndicators = [.. places];
        // Shown only to players logged in with the social network, over the row of places' bottom edge.
        var social = TextButton(body, "SocialShareButton", "Share on Corvane  +" + StaticStrings.rewardCoinsForShareViaSocial,
            470, 1000, 560, 96, ArtPalette.Blue, table.SocialShare, 38);
        // Read once, while the window is built; a later change of login does not alter the button
        // or the room kept for it.
        social.Owner.SetActive(table.CanShareOnSocialNetwork);
        // Without the social button its room goes too.
        var socialRoom = table.CanShareOnSocialNetwork ? 0f : 120f;
        // The buttons keep to the window's bottom, which the controller raises to the rows a game fills.
        foreach (var button in new[]
        {
            TextButton(body, "ShareButton", "Share", 250, 1120, 360, 110, ArtPalette.Teal, share),
            TextButton(body, "LeaveButton", "Leave", 690, 1120, 360, 110, ArtPalette.Red, () => table.LeaveGame(finishWindow: true)),
            social,
        })
        {
            // Anchored to the bottom edge, the buttons follow it when the body's height changes.
            // Subtracting the height of 1240 keeps each where it was placed: Share at 1120 becomes
            // -120, the social button at 1000 becomes -240.
            button.Owner.Anchor = new System.Numerics.Vector2(0, 1);
            button.Owner.LocalPosition -= new System.Numerics.Vector2(0, body.Size.Y);
        }
        finish.Body = body;
        // Must equal the step used to place the rows above, and be set before the next line reads
        // it.
        finish.RowStep = 190;
        // What remains of the height once four rows are taken off: 1240 - 760 = 480, or 360
        // without the social button. A game with two rows then needs 480 + 380 = 860.
        finish.HeightWithoutRows = body.Size.Y - socialRoom - rows.Count * finish.RowStep;
        return shade;
    }

    /// <summary>Asks before leaving a game that is still running: the bet is lost.</summary>
    public static ScreenObject LeaveConfirm(ScreenObject stage, GameGUIController table)
    {
        // No back action is given, so the back key merely hides the question, just as Stay does.
        var shade = Window(stage, "LeaveConfirm", 860, 520, out var body);
        Label(body, "Title", "Leave the table?", 430, 90, 760, 90, 60, Ink, bold: true);
        var text = Label(body, "Text", "If you leave before you finish, your bet is lost.", 430, 230, 740, 140, 40, Ink.Fade(0.8f));
        text.Wrap = true;
        TextButton(body, "StayButton", "Stay", 220, 420, 330, 110, ArtPalette.Green, () => shade.SetActive(false));
        TextButton(body, "LeaveButton", "Leave", 640, 420, 330, 110, ArtPalette.Red, () =>
        {
            // Hidden before the table is left, so the question does not linger while leaving
            // proceeds. The false flag tells LeaveGame that the request did not come from the
            // end-of-game window.
            shade.SetActive(false);
            table.LeaveGame(finishWindow: false);
        });
        return shade;
    }

    /// <summary>
    /// The message is set once, here; OK and the back key both just hide the window. It leaves
    /// Window's notice flag off, so it does not hold the turn clock.
    /// </summary>
    public static ScreenObject Notice(ScreenObject stage, string name, string message)
    {
        var shade = Window(stage, name, 800, 420, out var body);
        var text = Label(body, "Text", message, 400, 150, 700, 180, 44, Ink, bold: true);
        text.Wrap = true;
        TextButton(body, "OkButton", "OK", 400, 330, 300, 100, Accent, () => shade.SetActive(false));
        return shade;
    }

    /// <summary>
    /// Centred 40 in from the top right corner with a half-size of 50, the button overhangs the
    /// body by 10 on both sides. It is given the shade to hide, so the dimming goes with the body.
    /// </summary>
    private static void CloseButton(ScreenObject body, ScreenObject window) =>
        TextButton(body, "CloseButton", "X", body.Size.X - 40, 40, 100, 100, ArtPalette.Red, () => window.SetActive(false), 50);
}
