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
if (DesktopApp.DisplayProblem(Environment.GetEnvironmentVariable) is { } problem)
{
    Console.Error.WriteLine(problem);
    return 2;
}

var dataFolder = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
try
{
    Directory.CreateDirectory(dataFolder);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"The data folder {dataFolder} cannot be created: {e.Message}");
    return 1;
}
using var log = new FileLogSink(dataFolder);
Log.Sink = log;
return DesktopApp.Run(options, dataFolder, log, timeline);
