using System.Globalization;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Catalogue;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Art.Ui;
using Quorrel.Game.State;
using static Quorrel.Game.Scenes.GameSceneWidgets;

namespace Quorrel.Game.Menu;

/// <summary>
/// The fortune wheel's screen, opened over any scene: the wheel with its eight sectors and the pointer on top,
/// the spin button (free when due, else paid), the countdown to the next free spin and the coin figure.
/// </summary>
public static class FortuneWheelScreen
{
    public const string ObjectName = "FortuneWheel";
    public const int TurnCost = 300;
    public const int WaitingHours = 3;

    /// <summary>Coins and draw weight of each sector, in wheel order; a spin costs slightly more than it gives on average.</summary>
    public static readonly IReadOnlyList<(int Coins, int Weight)> SectorValues =
        [(100, 300), (500, 100), (200, 250), (1000, 50), (150, 250), (2500, 15), (300, 150), (10000, 3)];

    private const float Width = 1000;
    private const float Height = 1600;
    private const float WheelSize = 820;
    // Where the sector values stand: between the coins drawn on the wheel and its rim.
    private const float ValueRadius = WheelSize / 2 * 0.785f;

    /// <summary>Opens the wheel over the current scene; when it is open already (a second tap), that one comes to the front.</summary>
    public static FortuneWheelManager Open(Device device)
    {
        if (device.Stage.Find(ObjectName)?.GetComponent<FortuneWheelManager>() is { IsDestroyed: false, Owner.IsDestroyed: false } open)
        {
            open.Owner.BringToFront();
            return open;
        }
        var art = GameArt.Shared;
        var shade = MenuOverlay.Open(device, ObjectName, "Fortune Wheel", Width, Height, out var body);
        var coins = MenuOverlay.CoinsPill(body, "Coins", Width / 2, 190, 420);
        var delta = Label(body, "DeltaCoins", "", Width / 2 + 330, 190, 240, 90, 64, ArtPalette.Gold, bold: true);
        delta.OutlineColor = Ink;

        var circle = Place(body, "Circle", Width / 2, 720, WheelSize, WheelSize);
        AddImage(circle, art.FortuneWheel);
        // The pointer's tip rests on the rim, above the value of the sector under it.
        var pointer = Place(body, "Pointer", Width / 2, 720 - WheelSize / 2 - 10, 96, 128);
        AddImage(pointer, art.WheelPointer);

        var manager = new FortuneWheelManager
        {
            Circle = circle,
            DeltaCoinsText = delta,
            CurrentCoinsText = coins,
            TurnCost = TurnCost,
            TimerMaxHours = WaitingHours,
            TimerMaxMinutes = 0,
            TimerMaxSeconds = 0,
        };
        for (var i = 0; i < SectorValues.Count; i++)
        {
            var (amount, weight) = SectorValues[i];
            manager.Sectors.Add(new FortuneWheelSector
            {
                ValueTextObject = SectorLabel(circle, i),
                RewardValue = CoinsText.Grouped(amount),
                Probability = weight,
                RewardCallback = () => manager.RewardCoins(amount),
            });
        }

        // The free button lies over the paid one: showing it leaves the paid button where it is.
        manager.PaidTurnButton = TextButton(body, "PaidTurnButton", "Spin for " + TurnCost.ToString(CultureInfo.InvariantCulture),
            Width / 2, 1270, 560, 140, ArtPalette.Orange, manager.TurnWheelButtonClick, 56);
        manager.FreeTurnButton = TextButton(body, "FreeTurnButton", "Spin for free!", Width / 2, 1270, 560, 140, ArtPalette.Green,
            manager.TurnWheelButtonClick, 56);
        foreach (var button in new[] { manager.FreeTurnButton, manager.PaidTurnButton }) button.GreyWhenNotInteractable = false;

        var timer = Place(body, "NextTurnTimer", Width / 2, 1440, 800, 140);
        manager.NextTurnTimerWrapper = timer;
        var ready = Label(timer, "FreeTurnIndicator", "Your free spin is ready!", 400, 70, 780, 80, 46, ArtPalette.Green, bold: true);
        manager.FreeTurnIndicator = ready.Owner;
        var waiting = Place(timer, "TimeToFreeTurnIndicator", 400, 70, 780, 140);
        // The countdown is the indicator's first text, the one the wheel writes.
        Label(waiting, "Time", "", 400, 100, 400, 70, 56, Ink, bold: true);
        Label(waiting, "Caption", "Next free spin in", 400, 35, 700, 60, 38, Ink.Fade(0.75f));
        manager.TimeToFreeTurnIndicator = waiting;
        Label(body, "Cost", "A spin costs " + TurnCost.ToString(CultureInfo.InvariantCulture) + " coins when no free spin is due.",
            Width / 2, 1545, 900, 60, 32, Ink.Fade(0.6f));

        return shade.AddComponent(manager);
    }

    /// <summary>The value of sector <paramref name="sector"/>, turning with the wheel, upright when its sector is under the pointer.</summary>
    private static Text SectorLabel(ScreenObject circle, int sector)
    {
        var angle = WheelPainter.SectorCentreDegrees(sector, SectorValues.Count);
        var radians = angle * MathF.PI / 180f;
        var position = new Vector2(WheelSize / 2 + MathF.Sin(radians) * ValueRadius, WheelSize / 2 - MathF.Cos(radians) * ValueRadius);
        var label = Label(circle, "Value" + sector.ToString(CultureInfo.InvariantCulture), "", position.X, position.Y, 220, 56, 40,
            Color32.White, bold: true);
        label.OutlineColor = Ink;
        label.Owner.Rotation = angle;
        return label;
    }
}
