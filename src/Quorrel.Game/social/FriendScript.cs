using Quorrel.Engine;

namespace Quorrel.Game.Social;

/// <summary>What a row of the friends or leaderboard list knows of its player: the backend id and the presence marker.</summary>
public sealed class FriendScript : Component
{
    public string backendID { get; set; } = "";
    /// <summary>The coloured presence marker (a dot).</summary>
    public Graphic? statusIndicator { get; set; }
    public Text? statusIndicatorText { get; set; }
}
