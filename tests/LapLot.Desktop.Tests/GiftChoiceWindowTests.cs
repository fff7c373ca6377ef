using LapLot.Desktop.Tests.Harness;
using LapLot.Media;

namespace LapLot.Desktop.Tests;

/// <summary>The gift's two cards in the real window, for a gift of the first car as every new area's starter gifts are.</summary>
public sealed class GiftChoiceWindowTests
{
    static string NewDataDir() => Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));

    /// <summary>A save with only the first car made and a wrapped gift of it; answers the gift's spot.</summary>
    static int SaveWithFirstCarGift(string dir) =>
        SavedPlayerLevel.WriteGame(dir, (world, game) =>
        {
            var gift = game.SpawnNewCar(0, false, true, true) ?? throw new InvalidOperationException("No gift placed");
            return gift.CurrParkingSpotId;
        });

    [SkippableTheory]
    [InlineData("en")]
    [InlineData("zh-CH")]
    [InlineData("ru")]
    public void Both_cards_turned_show_a_better_car_than_the_gift_and_the_line_says_to_take_one(string code)
    {
        var dir = NewDataDir();
        var spot = SaveWithFirstCarGift(dir);
        var texts = LanguageFiles.Find(code)!.Texts;
        string Shot(string name) => Path.Combine(dir, $"{code}-{name}.png");

        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 165,
            DataDir = dir,
            Args = ["--instant-sdk", "--language", code],
            Script =
            [
                $"60 click ParkingSpot{spot}",
                $"90 screenshot {Shot("cards-down")}",
                "92 click giftCard0",
                $"160 screenshot {Shot("cards-up")}",
            ],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("No installed font draws", run.Log, StringComparison.Ordinal);
        Assert.Equal(["GiftCarSelectView"], run.Popups);
        // The gift is the first car; the better card the second, never the gift again.
        Assert.Equal(texts["Lv:{0}"].Replace("{0}", "1", StringComparison.Ordinal), run.TextOf("giftCardLevel0"));
        Assert.Equal(texts["Lv:{0}"].Replace("{0}", "2", StringComparison.Ordinal), run.TextOf("giftCardLevel1"));
        Assert.Equal(texts["Tap the car you want"], run.TextOf("giftHint"));
        foreach (var shot in new[] { "cards-down", "cards-up" })
            Assert.True(File.Exists(Shot(shot)), shot);
    }
}
