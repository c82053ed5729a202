/*
 * Writes the invite reward, a number from StaticStrings, into its own object's Text once at start,
 * and does nothing without a Text.
 */
using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>The invite button's label: what an invite earns.</summary>
public sealed class InviteRewardTextScript : Component
{
    protected override void Start()
    {
        if (Owner.GetComponent<Text>() is { } text)
            text.Value = "Earn " + StaticStrings.rewardCoinsForFriendInvite.ToString(CultureInfo.InvariantCulture) + " coins";
    }
}
