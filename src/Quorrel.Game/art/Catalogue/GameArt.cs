using Quorrel.Engine;
using Quorrel.Game.Art.Board;
using Quorrel.Game.Art.Faces;
using Quorrel.Game.Art.Pieces;
using Quorrel.Game.Art.Raster;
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
    private static readonly Color32 Muted = Color32.FromHex(0x9AA3B8);

    private static readonly Lazy<GameArt> SharedInstance = new(() => new GameArt());

    /// <summary>The process-wide catalogue, painted on first access.</summary>
    public static GameArt Shared => SharedInstance.Value;

    /// <summary>
    /// Starts painting the shared catalogue on a worker thread, so a window can open while it is painted
    /// and the first screen that reads <see cref="Shared"/> finds it ready.
    /// </summary>
    public static Task<GameArt> PreloadInBackground() => Task.Run(() => Shared);

    /// <summary>Paints a fresh catalogue; use <see cref="Shared"/> unless a separate copy is needed.</summary>
    public GameArt()
    {
        BoardLayout = new BoardLayout(BoardSize);
        // Groups of pictures do not depend on each other (except the menu cards), so they are painted side by side.
        var pawns = Paint(() => Enumerable.Range(0, 4).Select(s => PawnPainter.Pawn($"Pawn{s}", ArtPalette.Seat(s))).ToArray());
        var diceFaces = Paint(() => Enumerable.Range(1, 6).Select(DicePainter.Face).ToArray());
        var medals = Paint(() => Enumerable.Range(1, 4).Select(MedalPainter.PlaceBadge)
            .Concat([MedalPainter.Crown(), MedalPainter.Coin(), MedalPainter.Star(), MedalPainter.HomeLock(), MedalPainter.TurnArrow()]).ToArray());
        Task<Picture[]>[] groups =
        [
            Paint(() =>
            {
                var plain = BoardPainter.PaintWithoutStars(BoardLayout, "BoardWithoutStars");
                return new[] { BoardPainter.WithStars(plain, BoardLayout, "Board"), plain, LogoPainter.Paint() };
            }),
            Paint(() => new[]
            {
                BoardPainter.SafeStar(BoardLayout, startSquare: true), BoardPainter.SafeStar(BoardLayout, startSquare: false),
                BoardPainter.CentreStar(BoardLayout),
            }),
            Paint(() => new[] { BackgroundPainter.Menu(), BackgroundPainter.Game() }),
            Paint(() => new[] { WheelPainter.Wheel(MedalPainter.Coin("WheelCoin", 64)), WheelPainter.Pointer() }),
            pawns,
            Paint(() => Enumerable.Range(0, 4).Select(s => PawnPainter.Joint($"JointPawn{s}", ArtPalette.Seat(s)))
                .Concat([PawnPainter.Pawn("PawnTintable", TintBase), PawnPainter.Joint("JointPawnTintable", TintBase),
                    PawnPainter.HighlightRing("HighlightRing", 128)]).ToArray()),
            diceFaces,
            Paint(() => Enumerable.Range(0, DicePainter.RollFrameCount).Select(DicePainter.RollFrame)
                .Concat([DicePainter.Shade(), DicePainter.Plate()]).ToArray()),
            medals,
            Paint(() => new[]
            {
                ControlPainter.Button("ButtonGreen", ArtPalette.Green), ControlPainter.Button("ButtonBlue", ArtPalette.Blue),
                ControlPainter.Button("ButtonOrange", ArtPalette.Orange), ControlPainter.Button("ButtonRed", ArtPalette.Red),
                ControlPainter.Panel(), ControlPainter.ChatBubble(), ControlPainter.TimerRing(), ControlPainter.TimerTrack(),
                ControlPainter.Switch(true), ControlPainter.Switch(false), ControlPainter.Sparkle(),
            }),
            Paint(PaintIcons),
            Paint(() => new[] { VideoFramePainter.Plate(), VideoFramePainter.Ring(), VideoFramePainter.Track() }),
            Task.Run(async () =>
            {
                var (p, m, d) = (await pawns, await medals, await diceFaces);
                var homeLock = m.Single(x => x.Name == "HomeLock");
                return new[] { TablePainter.TwoPlayers(p), TablePainter.FourPlayers(p), TablePainter.Private(p, homeLock), TablePainter.Offline(p, d[5]) };
            }),
        ];
        var emoji = Paint(() => EmojiTable.Paint().ToArray());
        var avatars = Paint(() => AnimalPainter.Animals.Take(AvatarCount).Select(AnimalPainter.Avatar).ToArray());
        var sounds = Task.Run(() => new GameSounds());
        Task.WaitAll([.. groups, emoji, avatars, sounds]);

        var named = groups.SelectMany(g => g.Result).ToDictionary(p => p.Name);
        Picture Named(string name) => named[name];
        Board = Named("Board");
        BoardWithoutStars = Named("BoardWithoutStars");
        StartStar = Named("StartStar");
        SafeStar = Named("SafeStar");
        CentreStar = Named("CentreStar");
        Logo = Named("Logo");
        MenuBackground = Named("MenuBackground");
        GameBackground = Named("GameBackground");
        FortuneWheel = Named("FortuneWheel");
        WheelPointer = Named("WheelPointer");
        Pawns = pawns.Result;
        JointPawns = Enumerable.Range(0, 4).Select(s => Named($"JointPawn{s}")).ToArray();
        TintablePawn = Named("PawnTintable");
        TintableJoint = Named("JointPawnTintable");
        PawnHighlight = Named("HighlightRing");
        DiceFaces = diceFaces.Result;
        DiceRollFrames = Enumerable.Range(1, DicePainter.RollFrameCount).Select(f => Named($"DiceRoll{f}")).ToArray();
        DiceShade = Named("DiceShade");
        DicePlate = Named("DicePlate");
        PlaceBadges = Enumerable.Range(1, 4).Select(k => Named($"Place{k}")).ToArray();
        Crown = Named("Crown");
        Coin = Named("Coin");
        Star = Named("Star");
        HomeLock = Named("HomeLock");
        TurnArrow = Named("TurnArrow");
        ButtonGreen = Named("ButtonGreen");
        ButtonBlue = Named("ButtonBlue");
        ButtonOrange = Named("ButtonOrange");
        ButtonRed = Named("ButtonRed");
        Panel = Named("Panel");
        ChatBubble = Named("ChatBubble");
        TimerRing = Named("TimerRing");
        TimerTrack = Named("TimerTrack");
        VideoFramePlate = Named("VideoFramePlate");
        VideoFrameRing = Named("VideoFrameRing");
        VideoFrameTrack = Named("VideoFrameTrack");
        SwitchOn = Named("SwitchOn");
        SwitchOff = Named("SwitchOff");
        Sparkle = Named("Sparkle");
        CloseIcon = Named("CloseIcon");
        BackIcon = Named("BackIcon");
        SettingsIcon = Named("SettingsIcon");
        ShareIcon = Named("ShareIcon");
        FriendsIcon = Named("FriendsIcon");
        SoundOnIcon = Named("SoundOnIcon");
        SoundOffIcon = Named("SoundOffIcon");
        Checkmark = Named("Checkmark");
        PlusIcon = Named("PlusIcon");
        MinusIcon = Named("MinusIcon");
        ChatIcon = Named("ChatIcon");
        MicOnIcon = Named("MicOnIcon");
        MicOffIcon = Named("MicOffIcon");
        CameraOnIcon = Named("CameraOnIcon");
        CameraOffIcon = Named("CameraOffIcon");
        AddFriendIcon = Named("AddFriendIcon");
        LeaderboardIcon = Named("LeaderboardIcon");
        VideoIcon = Named("VideoIcon");
        ExitIcon = Named("ExitIcon");
        InfoIcon = Named("InfoIcon");
        ShopIcon = Named("ShopIcon");
        TableTwoPlayers = Named("TableTwoPlayers");
        TableFourPlayers = Named("TableFourPlayers");
        TablePrivate = Named("TablePrivate");
        TableOffline = Named("TableOffline");
        Avatars = avatars.Result;
        Emoji = emoji.Result;
        Sounds = sounds.Result;
        AllPictures =
        [
            .. groups.SelectMany(g => g.Result).Select(p => (p.Name, p)),
            .. Avatars.Select((p, i) => ($"Avatar{i}-{p.Name}", p)),
            .. Emoji.Select((p, i) => ($"Emoji{i}-{p.Name}", p)),
        ];
    }

    private static Picture[] PaintIcons() => new (string Name, Color32 Colour, Shape Symbol)[]
    {
        ("CloseIcon", ArtPalette.Red, IconSymbols.Close()),
        ("BackIcon", ArtPalette.Blue, IconSymbols.Back()),
        ("SettingsIcon", ArtPalette.Purple, IconSymbols.Gear()),
        ("ShareIcon", ArtPalette.Green, IconSymbols.Share()),
        ("FriendsIcon", ArtPalette.Orange, IconSymbols.Friends()),
        ("SoundOnIcon", ArtPalette.Teal, IconSymbols.SoundOn()),
        ("SoundOffIcon", Muted, IconSymbols.SoundOff()),
        ("Checkmark", ArtPalette.Green, IconSymbols.Check()),
        ("PlusIcon", ArtPalette.Green, IconSymbols.Plus()),
        ("MinusIcon", ArtPalette.Red, IconSymbols.Minus()),
        ("ChatIcon", ArtPalette.Blue, IconSymbols.Chat()),
        ("MicOnIcon", ArtPalette.Teal, IconSymbols.Microphone()),
        ("MicOffIcon", Muted, IconSymbols.MicrophoneOff()),
        ("CameraOnIcon", ArtPalette.Teal, IconSymbols.Camera()),
        ("CameraOffIcon", Muted, IconSymbols.CameraOff()),
        ("AddFriendIcon", ArtPalette.Green, IconSymbols.AddFriend()),
        ("LeaderboardIcon", ArtPalette.Orange, IconSymbols.Leaderboard()),
        ("VideoIcon", ArtPalette.Pink, IconSymbols.Play()),
        ("ExitIcon", ArtPalette.Red, IconSymbols.Exit()),
        ("InfoIcon", ArtPalette.Blue, IconSymbols.Info()),
        ("ShopIcon", ArtPalette.Purple, IconSymbols.Shop()),
    }.Select(icon => RoundIcon.Paint(icon.Name, icon.Colour, icon.Symbol)).ToArray();

    public BoardLayout BoardLayout { get; }
    public Picture Board { get; }
    /// <summary>The board without the stars of its safe squares and middle, for a board turned under upright stars.</summary>
    public Picture BoardWithoutStars { get; }
    /// <summary>One cell large, for the safe squares: <see cref="StartStar"/> on the coloured start squares.</summary>
    public Picture StartStar { get; }
    public Picture SafeStar { get; }
    /// <summary>The star of the middle, two cells large.</summary>
    public Picture CentreStar { get; }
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
    /// <summary>The portrait frames of a private table's video: plate, timer ring and its track.</summary>
    public Picture VideoFramePlate { get; }
    public Picture VideoFrameRing { get; }
    public Picture VideoFrameTrack { get; }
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
    /// <summary>Full-screen backdrops, 540 × 960, meant to be stretched over the 1080 × 1920 canvas.</summary>
    public Picture MenuBackground { get; }
    public Picture GameBackground { get; }
    /// <summary>The wheel; see <see cref="WheelPainter"/> for where each sector lies.</summary>
    public Picture FortuneWheel { get; }
    public Picture WheelPointer { get; }
    public GameSounds Sounds { get; }

    /// <summary>Every picture with a unique name, in the order the art sheet shows them.</summary>
    public IReadOnlyList<(string Name, Picture Picture)> AllPictures { get; }

    public IReadOnlyList<(string Name, SoundClip Sound)> AllSounds => Sounds.All;

    private static Task<Picture[]> Paint(Func<Picture[]> paint) => Task.Run(paint);
}
