namespace Quorrel.Server.Hosting;

/// <summary>
/// Settings of the services, bound from the configuration section "Quorrel". The defaults are the production
/// values; tests and the load tool shorten or raise them through configuration.
/// </summary>
public sealed class ServerSettings
{
    public const string Section = "Quorrel";

    /// <summary>Folder of the database, the signing key and the mail outbox.</summary>
    public string DataDirectory { get; set; } = "";
    /// <summary>
    /// "sqlite" for the SQLite file in the data folder, or a PostgreSQL URL or connection string. It holds the
    /// database password, so it is never logged.
    /// </summary>
    public string Database { get; set; } = Storage.StoreFactory.Sqlite;
    /// <summary>Base64 signing secret; generated into the data folder when absent.</summary>
    public string? SigningKey { get; set; }
    /// <summary>Address that reset links in mails point at; the server's own address when unset.</summary>
    public string? PublicBaseUrl { get; set; }

    public int PasswordIterations { get; set; } = 210_000;
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(1);
    public TimeSpan RefreshLifetime { get; set; } = TimeSpan.FromDays(30);
    public TimeSpan RoomTokenLifetime { get; set; } = TimeSpan.FromHours(24);
    public TimeSpan SocialTokenLifetime { get; set; } = TimeSpan.FromDays(60);
    public TimeSpan PasswordResetLifetime { get; set; } = TimeSpan.FromHours(1);
    /// <summary>Failed logins for one account from one address within the window; an address gets four times as many over all accounts.</summary>
    public int LoginFailureLimit { get; set; } = 5;
    public TimeSpan LoginFailureWindow { get; set; } = TimeSpan.FromMinutes(15);
    /// <summary>Registrations (game backend and social network each) one address may make within the login window.</summary>
    public int RegistrationsPerAddress { get; set; } = 10;
    /// <summary>Passwords hashed at the same time; further logins and registrations wait their turn, so a flood cannot take every core.</summary>
    public int MaxConcurrentPasswordHashes { get; set; } = Math.Max(1, Environment.ProcessorCount / 4);

    /// <summary>HTTP requests per second for one account (or, before login, one address), with bursts of twice that.</summary>
    public int RequestsPerSecond { get; set; } = 50;
    public int MaxUserDataKeys { get; set; } = 300;
    public int MaxUserDataKeyLength { get; set; } = 64;
    public int MaxUserDataValueLength { get; set; } = 8192;

    /// <summary>Largest WebSocket message, in bytes; a bigger one closes the connection.</summary>
    public int MaxMessageBytes { get; set; } = 8192;
    /// <summary>Messages per second one realtime connection may send, with bursts of twice that.</summary>
    public int MessagesPerSecond { get; set; } = 60;
    /// <summary>Outgoing messages and bytes queued for one connection; a client that falls this far behind is dropped.</summary>
    public int OutgoingQueueLength { get; set; } = 1024;
    public long MaxOutgoingQueueBytes { get; set; } = 2 * 1024 * 1024;
    /// <summary>Authenticated connections one account may hold on each of the room and chat services.</summary>
    public int MaxConnectionsPerAccount { get; set; } = 4;
    /// <summary>Rooms one account may sit in at once, over all its connections and game versions.</summary>
    public int MaxRoomsPerAccount { get; set; } = 2;
    /// <summary>Ping interval and pong deadline: a client whose network died is dropped after at most their sum.</summary>
    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(5);
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(5);
    /// <summary>Whether the room service also listens for reliable UDP, on the UDP port of the same number as the HTTP port.</summary>
    public bool Udp { get; set; } = true;
    /// <summary>Sockets sharing the UDP port, each with a thread that receives and one that sends; one per core (at most 4) when unset.</summary>
    public int? UdpSockets { get; set; }
    /// <summary>
    /// How often the UDP transport pings its clients, and the silence after which one counts as gone (its seat then held
    /// for a rejoin): the transport's pings cost a few bytes, so a lost network is noticed sooner than over WebSocket.
    /// </summary>
    public TimeSpan UdpPingInterval { get; set; } = TimeSpan.FromSeconds(2);
    public TimeSpan UdpDisconnectTimeout { get; set; } = TimeSpan.FromSeconds(6);
    /// <summary>How often the UDP transport sends what waits for its clients (acknowledgements and resends included).</summary>
    public TimeSpan UdpSendInterval { get; set; } = TimeSpan.FromMilliseconds(5);
    /// <summary>Time a new connection has to authenticate.</summary>
    public TimeSpan AuthenticateTimeout { get; set; } = TimeSpan.FromSeconds(10);
    public TimeSpan LobbyListInterval { get; set; } = TimeSpan.FromSeconds(1);
    public int MaxLobbyListedRooms { get; set; } = 500;
    /// <summary>Largest lobby list message, well under the 1 MiB a client reads; rooms beyond it are left out of the list.</summary>
    public int MaxLobbyListBytes { get; set; } = 256 * 1024;
    /// <summary>Longest text value of a lobby-listed property (other properties may have <see cref="MaxPropertyValueLength"/>).</summary>
    public int MaxLobbyPropertyLength { get; set; } = 64;
    public int MaxRoomPlayers { get; set; } = 16;
    public int MaxRoomProperties { get; set; } = 16;
    public int MaxPropertyValueLength { get; set; } = 2048;
    public int MaxNameLength { get; set; } = 64;
    /// <summary>Events each room keeps in memory, newest last, bounded in number and bytes, and in bytes over all rooms.</summary>
    public int RoomEventLogLength { get; set; } = 256;
    /// <summary>How long a seat whose connection dropped (without leaving) waits for its owner to rejoin; zero releases it at once.</summary>
    public TimeSpan RoomSeatGracePeriod { get; set; } = TimeSpan.FromSeconds(20);
    public int MaxRoomEventLogBytes { get; set; } = 32 * 1024;
    public long MaxEventLogBytes { get; set; } = 64 * 1024 * 1024;
    public int MaxChatFriends { get; set; } = 1000;
    public int MaxChatMessageLength { get; set; } = 1024;
}
