/*
 * Hands the arguments and console streams to SimProgram and returns its result as the exit code.
 */
using Quorrel.Sim;

return SimProgram.Run(args, Console.In, Console.Out, Console.Error);
