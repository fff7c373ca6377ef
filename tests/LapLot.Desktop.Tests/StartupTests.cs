/*
 * Covers two start-up helpers: the timeline that reports how long each step took, and the code
 * warmer that compiles methods ahead of their first call. The warmer's choice of methods is
 * checked by reflection alone. Its real run is checked in a separate class, because that run
 * writes to the process-wide log, which the class replaces with a capture.
 */
using System.Reflection;
using LapLot.Desktop.Hosting;
using LapLot.Desktop.Rendering;
using LapLot.Engine;
using LapLot.Testing;

namespace LapLot.Desktop.Tests;

public sealed class StartupTests
{
    [Fact]
    public void The_start_up_report_gives_each_step_its_own_duration_in_order()
    {
        var timeline = new StartupTimeline();
        timeline.Mark("window");
        timeline.Mark("first frame");

        var report = timeline.Report();

        Assert.Matches(@"^runtime \d+ ms, window \d+ ms, first frame \d+ ms$", report);
        Assert.True(timeline.Now > 0);
    }

    [Fact]
    public void Compiling_ahead_takes_methods_with_bodies_and_leaves_platform_calls_and_type_initialisers_alone()
    {
        // The warmer yields method handles; turning them back into MethodBase lets the checks
        // below read names and attributes.
        var methods = CodeWarmer.Compilable([typeof(StillLayer).Assembly]).Select(MethodBase.GetMethodFromHandle).ToList();

        Assert.Contains(methods, m => m is { Name: nameof(StillLayer.Update) } && m.DeclaringType == typeof(StillLayer));
        Assert.DoesNotContain(methods, m => m is not null && (m.Attributes & MethodAttributes.PinvokeImpl) != 0);
        Assert.DoesNotContain(methods, m => m is ConstructorInfo { IsStatic: true });
        Assert.DoesNotContain(methods, m => m is null || m.IsAbstract || m.ContainsGenericParameters);
    }

}

/// <summary>Compiling ahead logs when it is done, so it runs with the other tests that replace the log.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class CompileAheadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so a capture lasts for one test and Dispose ends
    /// it.
    /// </summary>
    readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public async Task Compiling_ahead_gets_through_the_whole_game_and_says_how_long_it_took()
    {
        var compiled = await CodeWarmer.Start(typeof(LapLot.Scenes.GameScenes).Assembly, typeof(World).Assembly, typeof(DesktopApp).Assembly);

        // The awaited result is the count of methods, and the log line must open with that same
        // number.
        Assert.True(compiled > 1000, $"{compiled} methods");
        Assert.Contains(log.Sink.Lines, l => l.Message.StartsWith($"{compiled} methods compiled ahead", StringComparison.Ordinal));
    }
}
