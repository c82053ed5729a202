using System.Security.Claims;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Quorrel.Protocol;
using Quorrel.Server.Accounts;
using Quorrel.Server.Chat;
using Quorrel.Server.Cluster;
using Quorrel.Server.Http;
using Quorrel.Server.Mail;
using Quorrel.Server.Media;
using Quorrel.Server.Realtime;
using Quorrel.Server.Rooms;
using Quorrel.Server.Security;
using Quorrel.Server.Social;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Hosting;

/// <summary>
/// Builds and starts the whole server: the backend API, the room and chat services and the stand-in social
/// network, on one Kestrel host. Used by Program.cs, by programs that embed the server, and by tests.
/// </summary>
public static class QuorrelServer
{
    public const string DatabaseFileName = "quorrel.db";

    private const string HostingDiagnosticsCategory = "Microsoft.AspNetCore.Hosting.Diagnostics";

    /// <summary>Starts an embedded server and returns once it accepts connections.</summary>
    public static async Task<RunningServer> StartAsync(ServerOptions options, CancellationToken cancel = default)
    {
        var settings = new Dictionary<string, string?>(options.Settings)
        {
            [$"{ServerSettings.Section}:{nameof(ServerSettings.DataDirectory)}"] = options.DataDirectory,
            ["urls"] = options.Urls,
        };
        var app = Build([], settings, options.Clock, options.ConfigureLogging);
        await app.StartAsync(cancel);
        return new RunningServer(app);
    }

    /// <summary>Runs the server as its own program: --urls URL --data DIR --database SETTING [--cluster NAME --cluster-port PORT --cluster-certificate FILE --node-url URL], plus any usual ASP.NET Core configuration.</summary>
    /// <returns>The exit code: 0 after a normal stop, 1 when the server cannot start as configured or stopped itself (<see cref="ServerHalt"/>).</returns>
    public static async Task<int> RunAsync(string[] args)
    {
        WebApplication app;
        try
        {
            app = Build(args, new Dictionary<string, string?>(), TimeProvider.System);
        }
        catch (Exception e) when (e is ServerStartException or StoreOpenException)
        {
            // A broken data folder, a wrong --database value or a database that never answered: one plain line.
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
        await using (app)
        {
            var halt = app.Services.GetRequiredService<ServerHalt>();
            try
            {
                await app.StartAsync();
            }
            catch (IOException e) when (e.InnerException is AddressInUseException)
            {
                // Another program (often a server started earlier) holds the port: say so instead of crashing.
                Console.Error.WriteLine($"error: {e.Message} Stop the program that uses the port, or give this server another one with --urls.");
                return 1;
            }
            catch (Exception) when (halt.Reason is not null)
            {
                // Stopped by a part of the server while it was still starting, which fails the start: the reason is the
                // news. The services that take clients start last, so none had any yet.
                return Halted(halt.Reason);
            }
            await app.WaitForShutdownAsync();
            return halt.Reason is null ? 0 : Halted(halt.Reason);
        }
    }

    private static int Halted(string reason)
    {
        Console.Error.WriteLine($"error: {reason}");
        return 1;
    }

    private static WebApplication Build(string[] args, IReadOnlyDictionary<string, string?> overrides, TimeProvider clock,
        Action<ILoggingBuilder>? configureLogging = null)
    {
        // The slim builder leaves out what this server never uses (IIS, HTTP/3, hosting-startup assemblies, whose scan
        // of our own assembly's attributes loaded the cluster engine's serializer on every node): about 4 MB less code.
        var builder = WebApplication.CreateSlimBuilder(args);
        // What it leaves out that an operator may rely on comes back: HTTPS endpoints from the Kestrel settings and
        // the event-source log that diagnostics tools read.
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.Logging.AddEventSourceLogger();
        builder.Configuration.AddCommandLine(args, new Dictionary<string, string>
        {
            ["--data"] = $"{ServerSettings.Section}:{nameof(ServerSettings.DataDirectory)}",
            ["--database"] = $"{ServerSettings.Section}:{nameof(ServerSettings.Database)}",
            ["--cluster"] = $"{ClusterSettings.Section}:{nameof(ClusterSettings.Name)}",
            ["--cluster-port"] = $"{ClusterSettings.Section}:{nameof(ClusterSettings.Port)}",
            ["--cluster-certificate"] = $"{ClusterSettings.Section}:{nameof(ClusterSettings.Certificate)}",
            ["--node-url"] = $"{ClusterSettings.Section}:{nameof(ClusterSettings.NodeUrl)}",
        });
        builder.Configuration.AddInMemoryCollection(overrides);

        // Request-by-request framework logs are noise at this volume; our own code logs what matters.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Polly", LogLevel.Warning);
        // While this category logs at any level, the host gives every request a trace activity and a log scope, which a
        // room socket then holds for its whole life (about 0.7 KB each). Its request lines stay available by setting it.
        if (builder.Configuration[$"Logging:LogLevel:{HostingDiagnosticsCategory}"] is null)
            builder.Logging.AddFilter(HostingDiagnosticsCategory, LogLevel.None);
        configureLogging?.Invoke(builder.Logging);
        var settings = builder.Configuration.GetSection(ServerSettings.Section).Get<ServerSettings>() ?? new ServerSettings();
        if (string.IsNullOrWhiteSpace(settings.DataDirectory))
            settings.DataDirectory = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Quorrel", "server");
        // The folder holds the database and the signing key, so a new one is readable by its owner only.
        if (!Directory.Exists(settings.DataDirectory))
        {
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(settings.DataDirectory);
            else
                Directory.CreateDirectory(settings.DataDirectory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var folderLock = DataFolderLock.Acquire(settings.DataDirectory);
        // Only the SQLite file lives in the data folder; a PostgreSQL database is judged by its own id.
        var databaseIsNew = StoreFactory.IsSqlite(settings.Database) && !File.Exists(Path.Combine(settings.DataDirectory, DatabaseFileName));
        var hadSigningKey = !string.IsNullOrWhiteSpace(settings.SigningKey) || File.Exists(Path.Combine(settings.DataDirectory, ServerSecret.FileName));
        try
        {
            builder.AddCluster(settings, builder.Configuration.GetSection(ClusterSettings.Section).Get<ClusterSettings>() ?? new ClusterSettings());
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
        AddServices(builder.Services, settings, clock, folderLock);

        WebApplication? app = null;
        try
        {
            app = builder.Build();
            // Open and migrate the database and check the signing key now, while nothing else runs: a broken data
            // folder then stops the start, and no request waits on a half-built singleton.
            app.Services.GetRequiredService<DataFolderLock>();
            app.Services.GetRequiredService<SessionService>();
            app.Services.GetRequiredService<IStore>().PurgeExpiredRevocationsAsync(clock.GetUtcNow()).GetAwaiter().GetResult();
            app.Services.GetService<ClusterSchema>()?.Migrate(clock);
        }
        catch
        {
            if (app is null)
                folderLock.Dispose();
            else
                app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
        if (databaseIsNew && hadSigningKey)
            app.Logger.LogWarning("The database in {Folder} was missing while a signing key exists: a new database was made, and every token issued before it is refused",
                settings.DataDirectory);
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseWebSockets();
        app.UseAuthentication();
        app.UseAuthorization();
        app.UseRateLimiter();
        app.MapHealthChecks("/health");
        app.MapAuthApi();
        app.MapRecoveryApi();
        app.MapAccountApi();
        app.MapUserDataApi();
        app.MapLeaderboardApi();
        app.MapFriendsApi();
        app.MapSocialApi();
        app.MapRoomsApi();
        app.MapChatApi();
        app.MapMediaApi();
        Ads.AdsApi.MapAdsApi(app);
        return app;
    }

    private static string ErrorCodeOf(int? status) => status switch
    {
        StatusCodes.Status401Unauthorized => ErrorCodes.Unauthorized,
        StatusCodes.Status404NotFound or StatusCodes.Status405MethodNotAllowed => ErrorCodes.NotFound,
        StatusCodes.Status413PayloadTooLarge => ErrorCodes.TooLarge,
        StatusCodes.Status429TooManyRequests => ErrorCodes.RateLimited,
        >= 500 => ErrorCodes.InternalError,
        _ => ErrorCodes.InvalidRequest,
    };

    private static void AddServices(IServiceCollection services, ServerSettings settings, TimeProvider clock, DataFolderLock folderLock)
    {
        services.AddSingleton(settings);
        services.AddSingleton(clock);
        services.AddSingleton<ServerHalt>();
        // Made by a factory, so the container releases it when the server is disposed.
        services.AddSingleton(_ => folderLock);
        services.AddSingleton(sp => StoreFactory.Create(settings.Database, Path.Combine(settings.DataDirectory, DatabaseFileName), clock, sp.GetRequiredService<ILoggerFactory>()));
        services.AddSingleton(sp => new TokenSigner(
            ServerSecret.Load(settings.SigningKey, settings.DataDirectory), sp.GetRequiredService<IStore>().GetStoreIdAsync().GetAwaiter().GetResult(), clock));
        services.AddSingleton(new PasswordHasher(settings.PasswordIterations, settings.MaxConcurrentPasswordHashes));
        services.AddSingleton(new LoginThrottle(settings.LoginFailureLimit, settings.LoginFailureWindow, settings.RegistrationsPerAddress, clock));
        services.AddSingleton<SessionService>();
        services.AddSingleton<AccountConnections>();
        services.AddSingleton<SocialNetwork>();
        services.AddSingleton(sp => new Outbox(sp.GetRequiredService<IStore>(), settings.DataDirectory, clock, sp.GetRequiredService<ILogger<Outbox>>()));
        services.AddSingleton<RealtimeAuthenticator>();
        services.AddSingleton<RoomService>();
        services.AddSingleton<PresenceRegistry>();
        services.AddHostedService<LobbyListPublisher>();
        services.AddSingleton<Udp.UdpRoomTransport>();
        services.AddHostedService(sp => sp.GetRequiredService<Udp.UdpRoomTransport>());
        services.AddMediaChannels();

        services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, ProtocolJsonContext.Default));
        services.AddProblemDetails(o => o.CustomizeProblemDetails = context =>
            context.ProblemDetails.Extensions.TryAdd("code", ErrorCodeOf(context.ProblemDetails.Status)));
        services.AddDataProtection().PersistKeysToFileSystem(new DirectoryInfo(Path.Combine(settings.DataDirectory, "data-protection")));
        services.AddAuthentication(SessionAuthenticationHandler.SchemeName)
            .AddScheme<Microsoft.AspNetCore.Authentication.AuthenticationSchemeOptions, SessionAuthenticationHandler>(SessionAuthenticationHandler.SchemeName, null);
        services.AddAuthorization();
        services.AddHealthChecks().AddCheck<StoreHealthCheck>("store");
        services.AddExceptionHandler<StoreErrorHandler>();
        services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.OnRejected = (context, cancel) => new ValueTask(
                ApiProblem.Of(StatusCodes.Status429TooManyRequests, ErrorCodes.RateLimited, "Too many requests; slow down.").ExecuteAsync(context.HttpContext));
            options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                // Health probes are never limited. WebSocket upgrades count like any request of their address: the
                // realtime services limit the messages, this limits how fast sockets are opened.
                if (context.Request.Path.StartsWithSegments("/health"))
                    return RateLimitPartition.GetNoLimiter("");
                var key = context.User.FindFirst(ClaimTypes.NameIdentifier)?.Value ?? "ip:" + context.Connection.RemoteIpAddress;
                return RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = settings.RequestsPerSecond * 2,
                    TokensPerPeriod = settings.RequestsPerSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                });
            });
        });
    }
}

/// <summary>A started embedded server.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    internal RunningServer(WebApplication app)
    {
        _app = app;
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseAddress = new Uri(address.EndsWith('/') ? address : address + "/");
    }

    /// <summary>The bound address, for example http://127.0.0.1:41234/.</summary>
    public Uri BaseAddress { get; }

    public IServiceProvider Services => _app.Services;

    public Task StopAsync(CancellationToken cancel = default) => _app.StopAsync(cancel);

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();
}
