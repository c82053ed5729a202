using Quorrel.Engine;
using Quorrel.Game.Art.Board;
using Quorrel.Game.Art.Faces;
using Quorrel.Game.Art.Pieces;
using Quorrel.Game.Art.Sound;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Art.Ui;

namespace Quorrel.Game.Art.Catalogue;

/// <summary>
/// Every picture and sound of the game, generated once per process on first use. Pictures are shared
/// read-only: copy one before changing its pixels. Seat-indexed lists are in seat order (yellow, green, red, blue).
/// </summary>
public sealed class GameArt
{
    public const int BoardSize = 1024;
    public const int AvatarCount = 16;

    private static readonly Lazy<GameArt> SharedInstance = new(() => new GameArt());

    /// <summary>The process-wide catalogue, painted on first access.</summary>
    public static GameArt Shared => SharedInstance.Value;

    /// <summary>Paints a fresh catalogue; use <see cref="Shared"/> unless a separate copy is needed.</summary>
    public GameArt()
    {
        BoardLayout = new BoardLayout(BoardSize);
        // Pictures are independent of each other, so they are painted side by side.
        var board = Paint(() => BoardPainter.Paint(BoardLayout));
        var emoji = Paint(() => EmojiTable.Paint().ToArray());
        var avatars = Paint(() => AnimalPainter.Animals.Take(AvatarCount).Select(AnimalPainter.Avatar).ToArray());
        var pawns = Paint(() => Enumerable.Range(0, 4).Select(s => PawnPainter.Pawn($"Pawn{s}", ArtPalette.Seat(s))).ToArray());
        var joints = Paint(() => Enumerable.Range(0, 4).Select(s => PawnPainter.Joint($"Joint{s}", ArtPalette.Seat(s))).ToArray());
        var dice = Paint(() =>
        {
            var faces = Enumerable.Range(1, 6).Select(DicePainter.Face).ToArray();
            return faces.Concat(Enumerable.Range(0, DicePainter.RollFrameCount).Select(f => DicePainter.RollFrame(f, faces))).Append(DicePainter.Shade()).ToArray();
        });
        var medals = Paint(() => Enumerable.Range(1, 4).Select(MedalPainter.PlaceBadge)
            .Concat([MedalPainter.Crown(), MedalPainter.Coin(), MedalPainter.Star(), MedalPainter.HomeLock(), MedalPainter.TurnArrow()]).ToArray());
        var controls = Paint(() => new[]
        {
            ControlPainter.Button("ButtonGreen", ArtPalette.Green), ControlPainter.Button("ButtonBlue", ArtPalette.Blue),
            ControlPainter.Button("ButtonOrange", ArtPalette.Orange), ControlPainter.Button("ButtonRed", ArtPalette.Red),
            ControlPainter.Panel(), ControlPainter.ChatBubble(), ControlPainter.TimerRing(), ControlPainter.TimerTrack(),
            PawnPainter.HighlightRing("HighlightRing", 128),
        });
        var icons = Paint(() => new[]
        {
            RoundIcon.Paint("Close", ArtPalette.Red, IconSymbols.Close()),
            RoundIcon.Paint("Back", ArtPalette.Blue, IconSymbols.Back()),
            RoundIcon.Paint("Settings", ArtPalette.Purple, IconSymbols.Gear()),
            RoundIcon.Paint("Share", ArtPalette.Green, IconSymbols.Share()),
            RoundIcon.Paint("Friends", ArtPalette.Orange, IconSymbols.Friends()),
            RoundIcon.Paint("SoundOn", ArtPalette.Teal, IconSymbols.SoundOn()),
            RoundIcon.Paint("SoundOff", Color32.FromHex(0x9AA3B8), IconSymbols.SoundOff()),
            RoundIcon.Paint("Checkmark", ArtPalette.Green, IconSymbols.Check()),
        });
        var logo = Paint(LogoPainter.Paint);
        var wheel = Paint(() => new[] { WheelPainter.Wheel(MedalPainter.Coin("WheelCoin", 64)), WheelPainter.Pointer() });
        var sounds = Task.Run(() => new GameSounds());
        Task.WaitAll(board, emoji, avatars, pawns, joints, dice, medals, controls, icons, logo, wheel, sounds);

        Board = board.Result;
        Emoji = emoji.Result;
        Avatars = avatars.Result;
        Pawns = pawns.Result;
        JointPawns = joints.Result;
        DiceFaces = dice.Result[..6];
        DiceRollFrames = dice.Result[6..^1];
        DiceShade = dice.Result[^1];
        PlaceBadges = medals.Result[..4];
        (Crown, Coin, Star, HomeLock, TurnArrow) = (medals.Result[4], medals.Result[5], medals.Result[6], medals.Result[7], medals.Result[8]);
        (ButtonGreen, ButtonBlue, ButtonOrange, ButtonRed) = (controls.Result[0], controls.Result[1], controls.Result[2], controls.Result[3]);
        (Panel, ChatBubble, TimerRing, TimerTrack, PawnHighlight) = (controls.Result[4], controls.Result[5], controls.Result[6], controls.Result[7], controls.Result[8]);
        (CloseIcon, BackIcon, SettingsIcon, ShareIcon) = (icons.Result[0], icons.Result[1], icons.Result[2], icons.Result[3]);
        (FriendsIcon, SoundOnIcon, SoundOffIcon, Checkmark) = (icons.Result[4], icons.Result[5], icons.Result[6], icons.Result[7]);
        Logo = logo.Result;
        (FortuneWheel, WheelPointer) = (wheel.Result[0], wheel.Result[1]);
        Sounds = sounds.Result;
        AllPictures = ListPictures();
    }

    public BoardLayout BoardLayout { get; }
    public Picture Board { get; }
    /// <summary>One pawn per seat colour, 96 × 128, the pawn's foot at the bottom centre.</summary>
    public IReadOnlyList<Picture> Pawns { get; }
    /// <summary>Two pawns standing together, per seat colour, on the same frame as a pawn.</summary>
    public IReadOnlyList<Picture> JointPawns { get; }
    public Picture PawnHighlight { get; }
    /// <summary>Faces 1 to 6: entry v − 1 shows v.</summary>
    public IReadOnlyList<Picture> DiceFaces { get; }
    /// <summary>Frames of the rolling animation, played in order and looped.</summary>
    public IReadOnlyList<Picture> DiceRollFrames { get; }
    /// <summary>The grey overlay of a dice not in use, on the same frame as a face.</summary>
    public Picture DiceShade { get; }
    /// <summary>The arrow over the local player's dice when it may roll.</summary>
    public Picture TurnArrow { get; }
    public IReadOnlyList<Picture> Avatars { get; }
    /// <summary>The emoji table: 6 packs × 12, pack 0 free.</summary>
    public IReadOnlyList<Picture> Emoji { get; }
    /// <summary>Badges for places 1 to 4: entry k − 1 is place k.</summary>
    public IReadOnlyList<Picture> PlaceBadges { get; }
    public Picture Crown { get; }
    public Picture Coin { get; }
    public Picture Star { get; }
    public Picture HomeLock { get; }
    public Picture Checkmark { get; }
    public Picture TimerRing { get; }
    public Picture TimerTrack { get; }
    public Picture ButtonGreen { get; }
    public Picture ButtonBlue { get; }
    public Picture ButtonOrange { get; }
    public Picture ButtonRed { get; }
    public Picture Panel { get; }
    public Picture ChatBubble { get; }
    public Picture CloseIcon { get; }
    public Picture BackIcon { get; }
    public Picture SettingsIcon { get; }
    public Picture ShareIcon { get; }
    public Picture FriendsIcon { get; }
    public Picture SoundOnIcon { get; }
    public Picture SoundOffIcon { get; }
    public Picture Logo { get; }
    /// <summary>The wheel; see <see cref="WheelPainter"/> for where each sector lies.</summary>
    public Picture FortuneWheel { get; }
    public Picture WheelPointer { get; }
    public GameSounds Sounds { get; }

    /// <summary>Every picture with a unique name, in the order the art sheet shows them.</summary>
    public IReadOnlyList<(string Name, Picture Picture)> AllPictures { get; }

    public IReadOnlyList<(string Name, SoundClip Sound)> AllSounds => Sounds.All;

    private static Task<T> Paint<T>(Func<T> paint) => Task.Run(paint);

    private (string, Picture)[] ListPictures()
    {
        var list = new List<(string, Picture)> { ("Board", Board), ("Logo", Logo), ("FortuneWheel", FortuneWheel), ("WheelPointer", WheelPointer) };
        void Add(string prefix, IReadOnlyList<Picture> pictures) => list.AddRange(pictures.Select((p, i) => ($"{prefix}{i}", p)));
        Add("Pawn", Pawns);
        Add("JointPawn", JointPawns);
        list.Add(("HighlightRing", PawnHighlight));
        list.AddRange(DiceFaces.Select((p, i) => ($"Dice{i + 1}", p)));
        list.AddRange(DiceRollFrames.Select((p, i) => ($"DiceRoll{i + 1}", p)));
        list.AddRange(PlaceBadges.Select((p, i) => ($"Place{i + 1}", p)));
        list.AddRange([("DiceShade", DiceShade), ("TurnArrow", TurnArrow), ("Crown", Crown), ("Coin", Coin), ("Star", Star), ("HomeLock", HomeLock), ("Checkmark", Checkmark),
            ("TimerRing", TimerRing), ("TimerTrack", TimerTrack), ("ButtonGreen", ButtonGreen), ("ButtonBlue", ButtonBlue),
            ("ButtonOrange", ButtonOrange), ("ButtonRed", ButtonRed), ("Panel", Panel), ("ChatBubble", ChatBubble),
            ("CloseIcon", CloseIcon), ("BackIcon", BackIcon), ("SettingsIcon", SettingsIcon), ("ShareIcon", ShareIcon),
            ("FriendsIcon", FriendsIcon), ("SoundOnIcon", SoundOnIcon), ("SoundOffIcon", SoundOffIcon)]);
        list.AddRange(Avatars.Select((p, i) => ($"Avatar{i}-{p.Name}", p)));
        list.AddRange(Emoji.Select((p, i) => ($"Emoji{i}-{p.Name}", p)));
        return list.ToArray();
    }
}
