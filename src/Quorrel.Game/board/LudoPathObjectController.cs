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

    public bool isProtectedPlace => BoardGeometry.IsSafeSquare(squareIndex);

    /// <summary>The pawns standing here, in arrival order.</summary>
    public ReadOnlySpan<BoardPawn> pawns => Square is { } square ? square.pawns : [];

    protected override void Start()
    {
        // The markers only give positions; the board art is one picture below them.
        if (Owner.GetComponent<Image>() is { } image) image.Enabled = false;
    }
}
