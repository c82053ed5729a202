namespace Quorrel.Game.State;

/// <summary>Names the preference that records the answer to the consent dialog.</summary>
public static class GDPR_Strings
{
    public const string preferenceKey = PreferenceKeys.GDPR_Dialog_Key;
}
