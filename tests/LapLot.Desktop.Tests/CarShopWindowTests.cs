using System.Text.Json;
using LapLot.Core;
using LapLot.Desktop.Tests.Harness;
using LapLot.Media;

namespace LapLot.Desktop.Tests;

/// <summary>The car shop and the free-car offer in the real window, on a fixed step, with the instant channel SDK.</summary>
public sealed class CarShopWindowTests
{
    /// <summary>The canvas height of the first row's buy button with the list at its top.</summary>
    const float FirstRowAtTop = 499;

    /// <summary>From one row of the list to the next.</summary>
    const float RowStep = Scenes.ShopScreen.RowHeight + Scenes.ShopScreen.RowGap;

    static JsonElement Car(JsonDocument dump, int spot) => dump.RootElement.GetProperty("spots")[spot].GetProperty("car");

    static float CentreY(JsonDocument dump, string name) =>
        dump.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == name).GetProperty("y").GetSingle();

    /// <summary>A saved game at car level 7 (the shop open, rows 1 to 3 buyable) with this much money; answers row 3's price without and with the discount.</summary>
    static (Value Full, Value Discounted) Prepare(string dir, double money) =>
        SavedPlayerLevel.WriteGame(dir, (world, game) =>
        {
            for (var level = 1; level <= 6; level++)
                game.UnlockCar(level, false);
            game.CurrCurrency = money;
            var full = game.GetShopCarPrice(2);
            game.carDiscountCounter[2] = 1;
            var discounted = game.GetShopCarPrice(2);
            game.carDiscountCounter[2] = 0;
            return (full, discounted);
        });

    static string NewDir() => Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));

    /// <summary>300 fixed frames of the saved game in <paramref name="dir"/>, every video watched at once.</summary>
    static DesktopRunResult Run(string dir, IReadOnlyList<string> script) =>
        DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 300,
            DataDir = dir,
            Args = ["--instant-sdk"],
            Script = script,
        });

    [SkippableFact]
    public void The_shop_gives_ten_percent_off_for_a_video_sells_a_car_at_that_price_and_scrolls_by_wheel_and_drag()
    {
        var dir = NewDir();
        var (full, discounted) = Prepare(dir, 100_000);
        string Shot(string name) => Path.Combine(dir, name);

        var run = Run(dir,
        [
            "30 click shopButton",
            $"70 screenshot {Shot("shop-open.png")}",
            "80 click shopVideoButton2",
            $"100 screenshot {Shot("shop-discount.png")}",
            "110 click shopBuyButton2",
            $"170 screenshot {Shot("shop-bought.png")}",
            "180 wheel shopScroll -4",
            $"190 screenshot {Shot("shop-wheel.png")}",
            "200 drag 540,1500 540,700 20",
            $"240 screenshot {Shot("shop-drag.png")}",
        ]);

        Assert.True(run.ExitCode == 0, run.ToString());
        using var dump = run.Dump!;
        Assert.Equal(["CarShop"], run.Popups);
        // The car of row 3 came at 10% off: the balance is what was left after the discounted price.
        Assert.Equal(2, Car(dump, 0).GetProperty("level").GetInt32());
        Assert.True(discounted < full);
        Assert.Equal(((Value)100_000 - discounted).ValueString, run.TextOf("currency"));
        Assert.Equal(run.TextOf("currency"), run.TextOf("shopCurrency"));
        // Buying the level ended its discount; the next one costs the full, grown price.
        Assert.Null(run.TextOf("shopDiscountText2"));
        // The shop opened at row 3, the highest on sale (two rows of 244 down the list); then four notches of
        // the wheel (150 each) and a drag 800 units up.
        Assert.Equal(FirstRowAtTop - (2 * RowStep) - 600 - 800, CentreY(dump, "shopBuyButton0"), 0.5f);
        foreach (var shot in new[] { "shop-open.png", "shop-discount.png", "shop-bought.png", "shop-wheel.png", "shop-drag.png" })
            Assert.True(File.Exists(Shot(shot)), shot);
    }

    [SkippableFact]
    public void Short_of_money_the_buy_button_and_the_shop_offer_the_car_for_a_video_that_brings_it()
    {
        var dir = NewDir();
        Prepare(dir, 10);
        // Closing the free car would otherwise ask for a rating over the shop.
        SavedPlayerLevel.AnswerRateUs(dir);
        string Shot(string name) => Path.Combine(dir, name);

        var run = Run(dir,
        [
            "30 click buyButton",
            $"70 screenshot {Shot("freecar-offer.png")}",
            "80 click freeCarVidBtn",
            $"90 screenshot {Shot("freecar-granted.png")}",
            "160 click shopButton",
            "200 click shopBuyButton2",
            $"240 screenshot {Shot("shop-freecar.png")}",
            "250 key escape",
        ]);

        Assert.True(run.ExitCode == 0, run.ToString());
        using var dump = run.Dump!;
        // The buy button sells car 3 here; the video brought one unpaid. The shop's row 3 offered its own.
        Assert.Equal(2, Car(dump, 0).GetProperty("level").GetInt32());
        Assert.Equal("10", run.TextOf("currency"));
        // Escape closed the offer over the shop, and left the shop.
        Assert.Equal(["CarShop"], run.Popups);
        foreach (var shot in new[] { "freecar-offer.png", "freecar-granted.png", "shop-freecar.png" })
            Assert.True(File.Exists(Shot(shot)), shot);
    }
    [SkippableTheory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("ru")]
    public void At_car_15_the_shop_opens_at_its_best_row_on_sale_and_the_locked_rows_below_name_the_car_that_opens_them(string code)
    {
        var dir = NewDir();
        SavedPlayerLevel.WriteGame(dir, (world, game) =>
        {
            for (var level = 1; level <= 14; level++)
                game.UnlockCar(level, false);
            game.areaUnlocked = true;
            game.CurrCurrency = 1e12;
            return 0;
        });
        var texts = LanguageFiles.Find(code)!.Texts;
        string Shot(string name) => Path.Combine(dir, $"{code}-{name}.png");

        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 120,
            DataDir = dir,
            Args = ["--instant-sdk", "--language", code],
            Script = ["30 click shopButton", $"90 screenshot {Shot("shop-car15")}"],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        using var dump = run.Dump!;
        Assert.Equal(["CarShop"], run.Popups);
        // Row 11 (car 11) is the highest on sale: it is the first row in view.
        Assert.Equal(FirstRowAtTop, CentreY(dump, "shopBuyButton10"), 0.5f);
        Assert.Equal(texts["Car {0}"].Replace("{0}", "16", StringComparison.Ordinal), run.TextOf("shopHintLevel11"));
        Assert.Equal(texts["Car {0}"].Replace("{0}", "19", StringComparison.Ordinal), run.TextOf("shopHintLevel14"));
        Assert.Equal(texts["Unlocks with"], run.TextOf("shopUnlockHint11"));
        Assert.DoesNotContain("No installed font draws", run.Log, StringComparison.Ordinal);
        Assert.True(File.Exists(Shot("shop-car15")));
    }
}
