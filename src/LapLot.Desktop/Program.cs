/*
 * Runs the start-up checks in order and hands over to DesktopApp.Run only when they all pass. A
 * refusal prints its reason to standard error and returns an exit code: 64 for bad arguments, 2
 * for a display problem, 1 for a data folder that cannot be created, 3 for a lock not taken.
 */
using LapLot.Desktop;
using LapLot.Desktop.Hosting;
using LapLot.Desktop.Services;
using LapLot.Engine;

var timeline = new StartupTimeline();

Options options;
try
{
    options = CommandLine.Parse(args);
}
catch (CommandLineException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 64;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.DumpState is { } dumpPath && Directory.Exists(dumpPath))
{
    Console.Error.WriteLine($"--dump-state needs a file to write, but {dumpPath} is a folder.");
    return 64;
}
if (DesktopApp.DisplayProblem(Environment.GetEnvironmentVariable) is { } problem)
{
    Console.Error.WriteLine(problem);
    return 2;
}

var dataFolder = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
try
{
    // Does nothing when the folder already exists, so later starts pass through here too.
    Directory.CreateDirectory(dataFolder);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"The data folder {dataFolder} cannot be created: {e.Message}");
    return 1;
}
// Before anything in the folder is read or written, the log included: a second copy must leave it as it is.
using var folderLock = DataFolderLock.TryTake(dataFolder, out var lockProblem);
if (folderLock is null)
{
    Console.Error.WriteLine(lockProblem);
    return 3;
}
using var signals = new StopSignals();
// Disposal runs in reverse order of declaration, so the log closes before the folder lock is
// released.
using var log = new OpeningLog(dataFolder, options.Verbose, $"LapLot desktop starting; data folder {dataFolder}.");
Log.Sink = log;
return DesktopApp.Run(options, dataFolder, log, timeline, signals, folderLock.ReadOnly);
