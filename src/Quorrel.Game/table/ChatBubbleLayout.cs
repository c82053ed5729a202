using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Table;

/// <summary>
/// Sizes a seat's chat bubble to what it shows: wide for a phrase, just around the picture for an emoji. The bubble's
/// pivot is on its tail's side, so the tail stays by the avatar whatever the size.
/// </summary>
public sealed class ChatBubbleLayout : Component
{
    /// <summary>The bubble's picture part; when it shows, the bubble takes <see cref="PictureSize"/>.</summary>
    public ScreenObject? Picture { get; set; }
    public Vector2 PhraseSize { get; set; }
    public Vector2 PictureSize { get; set; }

    protected override void OnEnable() => Fit();

    // A new message may change what the bubble shows while it is already up.
    protected override void Update() => Fit();

    private void Fit()
    {
        var size = Picture is { ActiveSelf: true } ? PictureSize : PhraseSize;
        if (Owner.Size == size) return;
        Owner.Size = size;
        if (Picture is not null) Picture.LocalPosition = size / 2;
    }
}
