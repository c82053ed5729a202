using Quorrel.Load;

LoadOptions options;
try
{
    options = LoadOptions.Parse(args);
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}

using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Concurrency }) { BaseAddress = options.Server };
Console.WriteLine($"Load against {options.Server} on {Environment.ProcessorCount} cores, .NET {Environment.Version}");
if (options.Phases.Contains("backend"))
    await new BackendLoad(options, http).RunAsync();
if (options.Phases.Contains("rooms"))
    await new RoomLoad(options, http).RunAsync();
if (options.Phases.Contains("media"))
    await new MediaLoad(options, http).RunAsync();
if (options.Phases.Contains("call"))
    await new CallMeasurement(options, http).RunAsync();

if (options.Phases.Contains("matchmaking"))
{
    using var matchmaking = new Quorrel.Load.Matchmaking.MatchmakingLoad(options);
    await matchmaking.RunAsync();
}
if (options.Phases.Contains("failover"))
    await new ClusterFailover(options).RunAsync();

if (options.Phases.Contains("attacks"))
    await Quorrel.Load.Attacks.AttackPhase.RunAsync(options);
return 0;
