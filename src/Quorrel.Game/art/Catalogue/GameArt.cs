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

    // Light grey rather than white, so a tinted pawn keeps its shading and its white sheen reads as light.
    private static readonly Color32 TintBase = Color32.FromHex(0xD9D9D9);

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
        var tintable = Paint(() => new[] { PawnPainter.Pawn("PawnTintable", TintBase), PawnPainter.Joint("JointTintable", TintBase), DicePainter.Plate() });
        var dice = Paint(() =>
        {
            var faces = Enumerable.Range(1, 6).Select(DicePainter.Face).ToArray();
            return faces.Concat(Enumerable.Range(0, DicePainter.RollFrameCount).Select(DicePainter.RollFrame)).Append(DicePainter.Shade()).ToArray();
        });
        var medals = Paint(() => Enumerable.Range(1, 4).Select(MedalPainter.PlaceBadge)
            .Concat([MedalPainter.Crown(), MedalPainter.Coin(), MedalPainter.Star(), MedalPainter.HomeLock(), MedalPainter.TurnArrow()]).ToArray());
        var controls = Paint(() => new[]
        {
            ControlPainter.Button("ButtonGreen", ArtPalette.Green), ControlPainter.Button("ButtonBlue", ArtPalette.Blue),
            ControlPainter.Button("ButtonOrange", ArtPalette.Orange), ControlPainter.Button("ButtonRed", ArtPalette.Red),
            ControlPainter.Panel(), ControlPainter.ChatBubble(), ControlPainter.TimerRing(), ControlPainter.TimerTrack(),
            PawnPainter.HighlightRing("HighlightRing", 128), ControlPainter.Switch(true), ControlPainter.Switch(false),
            ControlPainter.Sparkle(),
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
            RoundIcon.Paint("Plus", ArtPalette.Green, IconSymbols.Plus()),
            RoundIcon.Paint("Minus", ArtPalette.Red, IconSymbols.Minus()),
            RoundIcon.Paint("Chat", ArtPalette.Blue, IconSymbols.Chat()),
            RoundIcon.Paint("MicOn", ArtPalette.Teal, IconSymbols.Microphone()),
            RoundIcon.Paint("MicOff", Color32.FromHex(0x9AA3B8), IconSymbols.MicrophoneOff()),
            RoundIcon.Paint("CameraOn", ArtPalette.Teal, IconSymbols.Camera()),
            RoundIcon.Paint("CameraOff", Color32.FromHex(0x9AA3B8), IconSymbols.CameraOff()),
            RoundIcon.Paint("AddFriend", ArtPalette.Green, IconSymbols.AddFriend()),
            RoundIcon.Paint("Leaderboard", ArtPalette.Orange, IconSymbols.Leaderboard()),
            RoundIcon.Paint("Video", ArtPalette.Pink, IconSymbols.Play()),
            RoundIcon.Paint("Exit", ArtPalette.Red, IconSymbols.Exit()),
            RoundIcon.Paint("Info", ArtPalette.Blue, IconSymbols.Info()),
            RoundIcon.Paint("Shop", ArtPalette.Purple, IconSymbols.Shop()),
        });
        var logo = Paint(LogoPainter.Paint);
        var wheel = Paint(() => new[] { WheelPainter.Wheel(MedalPainter.Coin("WheelCoin", 64)), WheelPainter.Pointer() });
        var tables = Task.Run(async () =>
        {
            var (p, m, d) = (await pawns, await medals, await dice);
            return new[] { TablePainter.TwoPlayers(p), TablePainter.FourPlayers(p), TablePainter.Private(p, m[7]), TablePainter.Offline(p, d[5]) };
        });
        var sounds = Task.Run(() => new GameSounds());
        Task.WaitAll(board, emoji, avatars, pawns, joints, tintable, dice, medals, controls, icons, logo, wheel, tables, sounds);

        Board = board.Result;
        Emoji = emoji.Result;
        Avatars = avatars.Result;
        Pawns = pawns.Result;
        JointPawns = joints.Result;
        (TintablePawn, TintableJoint, DicePlate) = (tintable.Result[0], tintable.Result[1], tintable.Result[2]);
        DiceFaces = dice.Result[..6];
        DiceRollFrames = dice.Result[6..^1];
        DiceShade = dice.Result[^1];
        PlaceBadges = medals.Result[..4];
        (Crown, Coin, Star, HomeLock, TurnArrow) = (medals.Result[4], medals.Result[5], medals.Result[6], medals.Result[7], medals.Result[8]);
        (ButtonGreen, ButtonBlue, ButtonOrange, ButtonRed) = (controls.Result[0], controls.Result[1], controls.Result[2], controls.Result[3]);
        (Panel, ChatBubble, TimerRing, TimerTrack, PawnHighlight) = (controls.Result[4], controls.Result[5], controls.Result[6], controls.Result[7], controls.Result[8]);
        (SwitchOn, SwitchOff, Sparkle) = (controls.Result[9], controls.Result[10], controls.Result[11]);
        (CloseIcon, BackIcon, SettingsIcon, ShareIcon) = (icons.Result[0], icons.Result[1], icons.Result[2], icons.Result[3]);
        (FriendsIcon, SoundOnIcon, SoundOffIcon, Checkmark) = (icons.Result[4], icons.Result[5], icons.Result[6], icons.Result[7]);
        (PlusIcon, MinusIcon, ChatIcon, MicOnIcon, MicOffIcon) = (icons.Result[8], icons.Result[9], icons.Result[10], icons.Result[11], icons.Result[12]);
        (CameraOnIcon, CameraOffIcon, AddFriendIcon, LeaderboardIcon) = (icons.Result[13], icons.Result[14], icons.Result[15], icons.Result[16]);
        (VideoIcon, ExitIcon, InfoIcon, ShopIcon) = (icons.Result[17], icons.Result[18], icons.Result[19], icons.Result[20]);
        (TableTwoPlayers, TableFourPlayers, TablePrivate, TableOffline) = (tables.Result[0], tables.Result[1], tables.Result[2], tables.Result[3]);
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
    /// <summary>A white pawn and joint for screens that tint pawns with their seat's colour.</summary>
    public Picture TintablePawn { get; }
    public Picture TintableJoint { get; }
    public Picture PawnHighlight { get; }
    /// <summary>Faces 1 to 6: entry v − 1 shows v.</summary>
    public IReadOnlyList<Picture> DiceFaces { get; }
    /// <summary>Frames of the rolling animation, played in order and looped.</summary>
    public IReadOnlyList<Picture> DiceRollFrames { get; }
    /// <summary>The grey overlay of a dice not in use, on the same frame as a face.</summary>
    public Picture DiceShade { get; }
    /// <summary>The plate behind a seat's dice, white so it can be tinted with the seat's colour.</summary>
    public Picture DicePlate { get; }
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
    public Picture PlusIcon { get; }
    public Picture MinusIcon { get; }
    public Picture ChatIcon { get; }
    public Picture MicOnIcon { get; }
    public Picture MicOffIcon { get; }
    public Picture CameraOnIcon { get; }
    public Picture CameraOffIcon { get; }
    public Picture AddFriendIcon { get; }
    public Picture LeaderboardIcon { get; }
    /// <summary>The rewarded-video button's play symbol.</summary>
    public Picture VideoIcon { get; }
    public Picture ExitIcon { get; }
    public Picture InfoIcon { get; }
    public Picture ShopIcon { get; }
    public Picture SwitchOn { get; }
    public Picture SwitchOff { get; }
    /// <summary>The twinkle of the menu decoration.</summary>
    public Picture Sparkle { get; }
    /// <summary>Menu cards choosing the kind of table; the screen writes their titles.</summary>
    public Picture TableTwoPlayers { get; }
    public Picture TableFourPlayers { get; }
    public Picture TablePrivate { get; }
    public Picture TableOffline { get; }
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
        list.AddRange([("PawnTintable", TintablePawn), ("JointPawnTintable", TintableJoint)]);
        list.Add(("HighlightRing", PawnHighlight));
        list.AddRange(DiceFaces.Select((p, i) => ($"Dice{i + 1}", p)));
        list.AddRange(DiceRollFrames.Select((p, i) => ($"DiceRoll{i + 1}", p)));
        list.AddRange(PlaceBadges.Select((p, i) => ($"Place{i + 1}", p)));
        list.AddRange([("DiceShade", DiceShade), ("DicePlate", DicePlate), ("TurnArrow", TurnArrow), ("Crown", Crown), ("Coin", Coin), ("Star", Star), ("HomeLock", HomeLock), ("Checkmark", Checkmark),
            ("TimerRing", TimerRing), ("TimerTrack", TimerTrack), ("ButtonGreen", ButtonGreen), ("ButtonBlue", ButtonBlue),
            ("ButtonOrange", ButtonOrange), ("ButtonRed", ButtonRed), ("Panel", Panel), ("ChatBubble", ChatBubble),
            ("CloseIcon", CloseIcon), ("BackIcon", BackIcon), ("SettingsIcon", SettingsIcon), ("ShareIcon", ShareIcon),
            ("FriendsIcon", FriendsIcon), ("SoundOnIcon", SoundOnIcon), ("SoundOffIcon", SoundOffIcon), ("PlusIcon", PlusIcon),
            ("MinusIcon", MinusIcon), ("ChatIcon", ChatIcon), ("MicOnIcon", MicOnIcon), ("MicOffIcon", MicOffIcon),
            ("CameraOnIcon", CameraOnIcon), ("CameraOffIcon", CameraOffIcon), ("AddFriendIcon", AddFriendIcon),
            ("LeaderboardIcon", LeaderboardIcon), ("VideoIcon", VideoIcon), ("ExitIcon", ExitIcon), ("InfoIcon", InfoIcon),
            ("ShopIcon", ShopIcon), ("SwitchOn", SwitchOn), ("SwitchOff", SwitchOff), ("Sparkle", Sparkle),
            ("TableTwoPlayers", TableTwoPlayers), ("TableFourPlayers", TableFourPlayers), ("TablePrivate", TablePrivate),
            ("TableOffline", TableOffline)]);
        list.AddRange(Avatars.Select((p, i) => ($"Avatar{i}-{p.Name}", p)));
        list.AddRange(Emoji.Select((p, i) => ($"Emoji{i}-{p.Name}", p)));
        return list.ToArray();
    }
}
