using Quorrel.Engine;

namespace Quorrel.Game.Board;

/// <summary>
/// The invisible marker over one square of the board picture: where pawns on that square are drawn. The rules'
/// square (its pawns, whether it is safe) is bound by the board.
/// </summary>
public sealed class LudoPathObjectController : Component
{
    /// <summary>Which board square this marker stands for (see <see cref="BoardGeometry"/>); set in the scene.</summary>
    public int squareIndex;

    public BoardSquare? Square { get; internal set; }

    /// <summary>Set in the scene: a badge over the square that counts its pawns when they are too many to tell apart.</summary>
    public ScreenObject? stackCountBadge;
    public Text? stackCountText;

    /// <summary>From this many pawns on one square on, the badge shows how many stand there.</summary>
    public const int CountedFrom = 3;

    public bool isProtectedPlace => BoardGeometry.IsSafeSquare(squareIndex);

    /// <summary>The pawns standing here, in arrival order.</summary>
    public ReadOnlySpan<BoardPawn> pawns => Square is { } square ? square.pawns : [];

    /// <summary>Shows the badge with <paramref name="count"/> when so many pawns share the square; hides it otherwise.</summary>
    public void ShowStackCount(int count)
    {
        stackCountBadge?.SetActive(count >= CountedFrom);
        if (stackCountText is not null && count >= CountedFrom)
            stackCountText.Value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        // The markers only give positions; the board art is one picture below them.
        if (Owner.GetComponent<Image>() is { } image) image.Enabled = false;
    }
}
