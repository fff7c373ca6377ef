/*
 * Runs the game twice over one data folder and compares the state dumps the two runs leave. The
 * first run follows a script that buys cars, drags one spot onto another and drags a third to the
 * race start. The second is given the first's DataDir and no script, so what it shows comes from
 * what was stored.
 */
using System.Globalization;
using System.Text.Json;
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>Closing the window and starting again brings the same level back.</summary>
public sealed class RestartWindowTests
{
    /// <summary>
    /// The label is grouped text such as "1,000"; NumberStyles.Number with the invariant culture
    /// reads that as 1000 on a machine of any culture.
    /// </summary>
    static double Balance(DesktopRunResult run) =>
        double.Parse(run.TextOf("currency")!, NumberStyles.Number, CultureInfo.InvariantCulture);

    [SkippableFact]
    public void The_lot_the_money_and_the_racing_car_survive_a_restart()
    {
        var first = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 300,
            Script =
            [
                "10 click buyButton",
                "20 click buyButton",
                "30 click buyButton",
                "90 drag ParkingSpot1 ParkingSpot0 20",
                "180 key escape",
                "200 drag ParkingSpot2 raceStartObject 20",
            ],
        });
        Assert.True(first.ExitCode == 0, first.ToString());

        var second = DesktopRun.Start(new DesktopRunOptions { Frames = 40, DataDir = first.DataDir });
        Assert.True(second.ExitCode == 0, second.ToString());

        using var before = first.Dump!;
        using var after = second.Dump!;
        Assert.Equal("Main", after.RootElement.GetProperty("scene").GetString());
        for (var i = 0; i < 4; i++)
        {
            var was = before.RootElement.GetProperty("spots")[i].GetProperty("car");
            var now = after.RootElement.GetProperty("spots")[i].GetProperty("car");
            // Kinds are compared first, so an empty spot must stay empty; the null check then
            // keeps GetProperty off a null element, where it would throw.
            Assert.Equal(was.ValueKind, now.ValueKind);
            if (was.ValueKind == JsonValueKind.Null)
                continue;
            Assert.Equal(was.GetProperty("level").GetInt32(), now.GetProperty("level").GetInt32());
            Assert.Equal(was.GetProperty("racing").GetBoolean(), now.GetProperty("racing").GetBoolean());
        }
        // The loop would also pass if neither run had a racing car, so this pins that spot 2
        // really holds one.
        Assert.True(after.RootElement.GetProperty("spots")[2].GetProperty("car").GetProperty("racing").GetBoolean());
        // The balance saved includes money still rolling in; the real seconds between the runs pay a little more.
        Assert.InRange(Balance(second), Balance(first) - 1, Balance(first) + 200);
        Assert.Equal(first.TextOf("carPriceText"), second.TextOf("carPriceText"));
    }
}
