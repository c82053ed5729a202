namespace Quorrel.Game.State;

/// <summary>Every key the game uses in the device's preferences store. Switching the user deletes them all.</summary>
public static class PreferenceKeys
{
    // On/off settings (int, stored inverted: 0 on, 1 off, missing = on).
    public const string EnableSounds = "EnableSounds";
    public const string EnableVibrations = "EnableVibrations";
    public const string EnableNotifications = "EnableNotifications";
    public const string EnableFriendsRequestes = "EnableFriendsRequestes";
    public const string EnablePrivateRoomRequestes = "EnablePrivateRoomRequestes";

    // Login and identity (text).
    /// <summary>Which login the next launch performs: "Guest", "Corvane" or "EmailAccount".</summary>
    public const string LoggedType = "LoggedType";
    public const string UniqueIdentifier = "unique_identifier";
    public const string EmailAccount = "email_account";
    /// <summary>Kept only in the secure credential storage, never in the plain preferences file.</summary>
    public const string Password = "password";
    public const string MyTessarinID = "MyTessarinID";
    public const string GuestPlayerName = "GuestPlayerName";

    // Seating of the current table for the voice/video chat.
    public const string SonariChannelID = "SonariChannelID";
    public const string ActivePlayerCount = "ActivePlayerCount";
    public const string MyIndex = "MyIndex";
    public const string Opponent1 = "opponent1";
    public const string Opponent2 = "opponent2";
    public const string Opponent3 = "opponent3";
    public const string Opponent1TSID = "opponent1TSID";
    public const string Opponent2TSID = "opponent2TSID";
    public const string Opponent3TSID = "opponent3TSID";

    /// <summary>The key of opponent k's seat number (k from 1 to 3).</summary>
    public static string OpponentSeat(int k) => "opponent" + (char)('0' + k);
    /// <summary>The key of opponent k's backend id (k from 1 to 3).</summary>
    public static string OpponentBackendId(int k) => OpponentSeat(k) + "TSID";

    // Menu, wheel, house ads and consent counters.
    public const string CookiesDialog = "CookiesDialog";
    /// <summary>Games left, counted to time the rate prompt; reads 1 when missing.</summary>
    public const string GamesPlayed = "GamesPlayed";
    public const string GameRated = "GameRated";
    public const string LastFreeTurnTimeTicks = "LastFreeTurnTimeTicks";
    public const string HouseTryLoad = "HouseTryLoad";
    public const string GPDR_DIALOG = "GPDR_DIALOG";
    public const string GDPR_Dialog_Key = "GDPR_Dialog_Key";

    /// <summary>Values of <see cref="LoggedType"/>; also stored under "LoggedType" in the player record.</summary>
    public const string LoggedTypeGuest = "Guest";
    public const string LoggedTypeSocial = "Corvane";
    public const string LoggedTypeEmail = "EmailAccount";
}
