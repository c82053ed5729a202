using Quorrel.Server.Storage;

try
{
    await Quorrel.Server.Hosting.QuorrelServer.RunAsync(args);
    return 0;
}
catch (StoreOpenException e)
{
    // A wrong --database value or a database that never answered: one plain line instead of a stack trace.
    Console.Error.WriteLine($"Quorrel.Server: {e.Message}");
    return 1;
}
