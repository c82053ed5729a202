using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Table;

/// <summary>The end-of-game window: one row per placed player in finishing order, then the players still playing.</summary>
public sealed class GameFinishWindowController : Component
{
    public ScreenObject? Window { get; set; }
    public ScreenObject[] AvatarsMain { get; set; } = [];
    public Image[] AvatarsImage { get; set; } = [];
    public Text[] Names { get; set; } = [];
    /// <summary>Highlights the local player's row.</summary>
    public ScreenObject[] Backgrounds { get; set; } = [];
    /// <summary>Prize markers of the first two rows.</summary>
    public ScreenObject[] PrizeMainObjects { get; set; } = [];
    public Text[] prizeText { get; set; } = [];
    public ScreenObject[] placeIndicators { get; set; } = [];
    /// <summary>The window's body: it is as tall as <see cref="HeightWithoutRows"/> plus <see cref="RowStep"/> per row shown.</summary>
    public ScreenObject? Body { get; set; }
    public float RowStep { get; set; }
    public float HeightWithoutRows { get; set; }

    private Picture?[] defaultAvatars = [];

    /// <summary>The rows start hidden; each row's picture from the scene stands in for players without one.</summary>
    protected override void Awake()
    {
        foreach (var row in AvatarsMain) row.SetActive(false);
        defaultAvatars = [.. AvatarsImage.Select(image => image.Picture)];
    }

    public void showWindow(IReadOnlyList<PlayerObject> finished, IReadOnlyList<PlayerObject> others, int first, int second,
        string localId)
    {
        if (first == 0 && PrizeMainObjects.Length > 0) PrizeMainObjects[0].SetActive(false);
        if (second == 0 && PrizeMainObjects.Length > 1) PrizeMainObjects[1].SetActive(false);
        if (prizeText.Length > 0) prizeText[0].Value = first.ToString(CultureInfo.InvariantCulture);
        if (prizeText.Length > 1) prizeText[1].Value = second.ToString(CultureInfo.InvariantCulture);
        Window?.SetActive(true);
        for (var r = 0; r < finished.Count; r++) ShowRow(r, finished[r], localId);
        for (var j = 0; j < others.Count; j++)
        {
            var r = finished.Count + j;
            if (r == 1 && PrizeMainObjects.Length > 1) PrizeMainObjects[1].SetActive(false);
            ShowRow(r, others[j], localId);
            if (others.Count >= 2 && r < placeIndicators.Length) placeIndicators[r].SetActive(false);
        }
        // A two-player game fills two rows: the window is no taller than they need.
        if (Body is not null && RowStep > 0)
            Body.Size = Body.Size with { Y = HeightWithoutRows + RowStep * Math.Min(finished.Count + others.Count, AvatarsMain.Length) };
    }

    private void ShowRow(int r, PlayerObject player, string localId)
    {
        if (r >= AvatarsMain.Length) return;
        AvatarsMain[r].SetActive(true);
        if (r < AvatarsImage.Length) AvatarsImage[r].Picture = player.avatar ?? (r < defaultAvatars.Length ? defaultAvatars[r] : null);
        if (r < Names.Length) Names[r].Value = player.name;
        if (r < Backgrounds.Length) Backgrounds[r].SetActive(player.id == localId);
    }
}
