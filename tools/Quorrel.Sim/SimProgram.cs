/*
 * Maps the first argument to a command and the outcome to an exit code. Trace and bench receive
 * the parsed options, while query works from the input reader. Bad arguments surface as
 * SimArgumentException, which becomes a message plus the usage text and code 2; other exception
 * types pass through to the caller.
 */
namespace Quorrel.Sim;

/// <summary>The command line: picks the command and reports bad arguments on the error stream.</summary>
public static class SimProgram
{
    public const string Usage =
        "usage: Quorrel.Sim trace --mode Classic|Master|Quick --players 2|3|4 --fp F --bt \"BT\"\n" +
        "       Quorrel.Sim query   (JSON lines on standard input)\n" +
        "       Quorrel.Sim bench --games N --mode Classic|Master|Quick --players 2|3|4 [--seed S]";

    /// <returns>0 on success, 2 for bad arguments.</returns>
    public static int Run(string[] args, TextReader input, TextWriter output, TextWriter error)
    {
        if (args.Length == 0)
        {
            error.WriteLine(Usage);
            return 2;
        }
        try
        {
            // Runs before the command is looked at, so a parse failure is reported ahead of an
            // unknown command.
            var options = SimOptions.Parse(args.AsSpan(1));
            switch (args[0])
            {
                case "trace":
                    TraceCommand.Run(options, output);
                    return 0;
                case "query":
                    // Query reads no options, so this check comes straight after parsing.
                    options.RejectUnused();
                    QueryCommand.Run(input, output);
                    return 0;
                case "bench":
                    BenchCommand.Run(options, output, error);
                    return 0;
                default:
                    throw new SimArgumentException($"unknown command \"{args[0]}\"");
            }
        }
        catch (SimArgumentException bad)
        {
            error.WriteLine($"error: {bad.Message}");
            error.WriteLine(Usage);
            return 2;
        }
    }
}
