using LapLot.Sim.Soak;

namespace LapLot.Tests.Simulation;

/// <summary>
/// The random player for an hour of the player's clock a seed, with restarts, area switches, time away and
/// clock changes, every minute checked. A failure names the seed and minute, and the command that replays it.
/// </summary>
[Collection("World")]
public sealed class SoakTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void An_hour_of_random_play_keeps_every_rule_of_the_lot(int seed)
    {
        var folder = Directory.CreateTempSubdirectory("laplot-soak-").FullName;
        try
        {
            var result = SoakRun.Run(seed, hours: 1, folder);
            Assert.True(result.Passed, result.Summary);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
