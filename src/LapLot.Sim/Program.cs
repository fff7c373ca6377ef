/*
 * Hands the command line and console streams to SimProgram; its result becomes the exit code.
 */
using LapLot.Sim;

return SimProgram.Run(args, Console.Out, Console.Error);
