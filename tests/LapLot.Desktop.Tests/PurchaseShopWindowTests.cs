/*
 * Runs the desktop program on a prepared save with a script of clicks, then judges a purchase by
 * what it leaves: screen texts, open popups, stderr, the save and the order file. The save has to
 * be written before the program starts on that folder, and a second run on the same folder acts as
 * a restart. The tests go through a granted pack, a cancelled payment, a special car, a kill
 * between payment and result, the prices and badges, and a car bought while the lot is full.
 * Script steps begin with the frame they act at, so each must leave the popup before it time to
 * open.
 */
using System.Text.Json;
using LapLot.Core;
using LapLot.Desktop.Channel;
using LapLot.Desktop.Tests.Harness;
using LapLot.Persistence;

namespace LapLot.Desktop.Tests;

/// <summary>
/// The purchase shop in the real window, paying through the desktop channel's test payment dialog, and an order
/// whose result never reached the game: the program is killed outright before it, and the next start grants it once.
/// </summary>
public sealed class PurchaseShopWindowTests
{
    /// <summary>
    /// Nothing here sets this amount, so it has to agree with the money in a save made by
    /// SavedPlayerLevel.WriteGame.
    /// </summary>
    const double StartMoney = 1_000;

    /// <summary>Highest car level 3 at player level 1: pack 1 is worth 88,888 × 2 × 3 and pack 2 528,888 × 2 × 3.</summary>
    const int HighestCarLevel = 3;

    /// <summary>
    /// A new name for each call keeps the saves and orders of one test out of another. It only
    /// builds the path and creates nothing.
    /// </summary>
    static string NewDir() => Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));

    /// <summary>A saved first level past the tutorial with this progress.</summary>
    static string Prepare()
    {
        var dir = NewDir();
        SavedPlayerLevel.WriteGame(dir, (world, game) =>
        {
            game.WatchedTutorial = 1;
            // Unlocks levels 1, 2 and 3 in turn; the highest one is a factor in what packs 1 and 2
            // are worth.
            for (var level = 1; level <= HighestCarLevel; level++)
                game.UnlockCar(level, false);
            return 0;
        });
        return dir;
    }

    /// <summary>
    /// The frame count has to lie beyond the script's last step, or that step is not reached: 240
    /// covers a last step at 230, while the test with the full lot ends at 360 and asks for 400.
    /// </summary>
    static DesktopRunResult Run(string dir, IReadOnlyList<string> script, int frames = 240) =>
        DesktopRun.Start(new DesktopRunOptions { Frames = frames, DataDir = dir, Script = script });

    /// <summary>The money of the level's save, read as the game reads it.</summary>
    static double SavedMoney(string dir)
    {
        var record = SaveFile.Read<GameData>(Path.Combine(dir, "data.txt"), EncryptionHelper.Decrypt)
            ?? throw new InvalidOperationException("The level has no readable save.");
        // The save keeps a value and a power of ten, so 1.5 and 3 mean 1,500. Rounding to two
        // decimals removes the floating-point remainder, which lets the tests compare for
        // equality.
        return Math.Round(record.currentCurrencyVal * Math.Pow(10, record.currentCurrencyExp), 2);
    }

    /// <summary>
    /// Loads the record afresh from disk, so it shows what the program left there when it ended or
    /// was killed.
    /// </summary>
    static IReadOnlyList<string> HeldProducts(string dir) =>
        [.. new OrderFile(dir).Held.Select(o => o.ProductId)];

    /// <summary>
    /// A spot whose car is not a JSON object is passed over first, because GetProperty would throw
    /// on it.
    /// </summary>
    static int SpecialCarsShown(JsonDocument dump, int specialLevel) =>
        dump.RootElement.GetProperty("spots").EnumerateArray()
            .Count(s => s.GetProperty("car") is { ValueKind: JsonValueKind.Object } car && car.GetProperty("specialLevel").GetInt32() == specialLevel);

    [SkippableFact]
    public void A_pack_paid_in_the_dialog_is_granted_and_saved_and_its_order_forgotten()
    {
        var dir = Prepare();
        string Shot(string name) => Path.Combine(dir, name);

        var run = Run(dir,
        [
            "20 click purchaseShopButton",
            $"60 screenshot {Shot("purchase-shop.png")}",
            "70 click pack1",
            $"80 screenshot {Shot("purchase-dialog.png")}",
            "90 click sdkConfirmButton",
            $"150 screenshot {Shot("purchase-paid.png")}",
        ]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // 1,000 + 88,888 × 2 × 3 = 534,328.
        var granted = StartMoney + (88_888d * 2 * HighestCarLevel);
        // The screen shows a formatted text, so the expected number goes through Value's
        // formatting too; the save is then checked for the number itself.
        Assert.Equal(((Value)granted).ValueString, run.TextOf("currency"));
        Assert.Equal(granted, SavedMoney(dir));
        // An order still held here would be granted again at the next start.
        Assert.Empty(HeldProducts(dir));
        Assert.Equal(["PurchaseShop"], run.Popups);
        Assert.Contains("channel log: internal_num btn_num=1", run.Stderr, StringComparison.Ordinal);
        Assert.True(File.Exists(Shot("purchase-dialog.png")));
    }

    [SkippableFact]
    public void A_cancelled_payment_grants_nothing()
    {
        var dir = Prepare();
        string Shot(string name) => Path.Combine(dir, name);

        var run = Run(dir,
        [
            "20 click purchaseShopButton",
            "60 click pack4",
            "80 click sdkCancelButton",
            $"140 screenshot {Shot("purchase-cancelled.png")}",
        ]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(((Value)StartMoney).ValueString, run.TextOf("currency"));
        Assert.Equal(StartMoney, SavedMoney(dir));
        // The logged words mean "payment failed".
        Assert.Contains("付费失败", run.Stderr, StringComparison.Ordinal);
        // A cancelled payment must leave no order, or the next start would grant something that
        // was not paid for.
        Assert.Empty(HeldProducts(dir));
        Assert.Equal(["PurchaseShop"], run.Popups);
    }

    [SkippableFact]
    public void A_special_car_paid_in_the_dialog_parks_on_the_lot_and_opens_its_unlock_popup()
    {
        var dir = Prepare();
        string Shot(string name) => Path.Combine(dir, name);

        // The unlock popup opens over the shop, so it is closed first and the shop after it. Both
        // must be gone for the last screenshot to show the lot and for the popup list to end
        // empty.
        var run = Run(dir,
        [
            "20 click purchaseShopButton",
            "60 click specialCar1",
            "80 click sdkConfirmButton",
            $"160 screenshot {Shot("purchase-special-car.png")}",
            "170 click unlockCloseButton",
            "180 click purchaseShopCloseButton",
            $"230 screenshot {Shot("purchase-special-car-parked.png")}",
        ]);

        Assert.True(run.ExitCode == 0, run.ToString());
        using var dump = run.Dump!;
        Assert.Equal(1, SpecialCarsShown(dump, 1));
        Assert.Empty(run.Popups);
        Assert.Contains("channel log: internal_num btn_num=8", run.Stderr, StringComparison.Ordinal);
        Assert.Empty(HeldProducts(dir));
        // Buying a special car changes the lot only; the money stays as it was.
        Assert.Equal(StartMoney, SavedMoney(dir));
    }

    [SkippableFact]
    public void A_pack_paid_just_before_the_program_was_killed_is_granted_once_after_the_restart()
    {
        // Leased for the whole test, so that the display is still there while the game launched on
        // it is killed.
        using var managed = ManagedDisplay.Lease();
        var display = managed.Name;
        var dir = Prepare();
        string Shot(string name) => Path.Combine(dir, name);
        // The frame count is far more than the script needs, so the game cannot end by itself, and
        // shut down in the normal way, before the kill.
        using (var game = DesktopRun.Launch(new DesktopRunOptions
        {
            Display = display,
            DataDir = dir,
            Frames = 100_000,
            Screenshot = false,
            DumpState = false,
            Args = ["--drop-payment-results"],
            Script = ["20 click purchaseShopButton", "60 click pack2", "80 click sdkConfirmButton"],
        }))
        {
            // The payment is on record and its result will never come: the kill lands between the two.
            Assert.True(game.WaitForStderr("the order waits for the next start", TimeSpan.FromSeconds(60)), game.Stderr);
            // Signal 9 cannot be caught, so no shutdown code runs that could save or settle the
            // order. Waiting for the exit makes sure that the process no longer touches the files
            // read next.
            game.Signal(9);
            game.Wait();
        }
        // Pack 2's order is on disk while the saved money is unchanged: paid, but not yet granted.
        Assert.Equal(["JF0112"], HeldProducts(dir));
        Assert.Equal(StartMoney, SavedMoney(dir));

        // 1,000 + 528,888 × 2 × 3 = 3,174,328.
        var granted = StartMoney + (528_888d * 2 * HighestCarLevel);
        // This script opens the shop but pays for nothing, so the added money can only come from
        // the order held on disk.
        var restart = Run(dir, ["20 click purchaseShopButton", $"100 screenshot {Shot("purchase-missed-order.png")}"], frames: 120);
        Assert.True(restart.ExitCode == 0, restart.ToString());
        Assert.Equal(((Value)granted).ValueString, restart.TextOf("currency"));
        Assert.Equal(granted, SavedMoney(dir));
        Assert.Empty(HeldProducts(dir));
        Assert.Contains("Missed order granted: currency pack 2.", restart.Stderr, StringComparison.Ordinal);

        // A third start finds no order left: the money must stay the same and the grant must not
        // be logged again.
        var again = Run(dir, [], frames: 60);
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.Equal(granted, SavedMoney(dir));
        Assert.Equal(((Value)granted).ValueString, again.TextOf("currency"));
        Assert.DoesNotContain("Missed order granted", again.Stderr, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("ru")]
    public void The_shop_and_the_payment_dialog_show_each_products_store_price_and_only_badges_its_coins_bear_out(string code)
    {
        var dir = Prepare();
        var texts = LapLot.Media.LanguageFiles.Find(code)!.Texts;
        string Shot(string name) => Path.Combine(dir, $"{code}-{name}.png");
        // The texts are looked up by their English wording, so this key gives the language's own
        // price pattern. A pattern of "{0},{1} $" with 26 and 99 would give "26,99 $".
        string Price(string dollars, string cents) => texts["${0}.{1}"].Replace("{0}", dollars, StringComparison.Ordinal).Replace("{1}", cents, StringComparison.Ordinal);

        // The dialog is left open at the end, over the shop, so the dump holds both.
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 120,
            DataDir = dir,
            Args = ["--language", code],
            Script =
            [
                "20 click purchaseShopButton",
                $"60 screenshot {Shot("purchase-prices")}",
                "70 click pack4",
                $"100 screenshot {Shot("purchase-dialog-price")}",
            ],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(["PurchaseShop", "TestPayment"], run.Popups);
        Assert.Equal(Price("0", "99"), run.TextOf("packPrice1"));
        Assert.Equal(Price("26", "99"), run.TextOf("packPrice4"));
        Assert.Equal(Price("99", "99"), run.TextOf("packPrice6"));
        // Special cars are numbered from 0 here, packs from 1.
        Assert.Equal(Price("2", "99"), run.TextOf("specialCarPrice0"));
        // Pack 1 holds 533,328 coins for $0.99: pack 3 gives 10% more for its money, pack 4 19% more, and the
        // fixed packs 5 and 6 (8,880K and 28,880K) less, so they wear no badge.
        Assert.Equal("+10%", run.TextOf("packBadgeText3"));
        Assert.Equal("+19%", run.TextOf("packBadgeText4"));
        Assert.Null(run.TextOf("packBadgeText5"));
        Assert.Null(run.TextOf("packBadgeText6"));
        Assert.Null(run.TextOf("packBadgeText2"));
        // The dialog asks for pack 4's coins at pack 4's price.
        Assert.Equal(texts["{0} coins"].Replace("{0}", run.TextOf("packAmount4"), StringComparison.Ordinal), run.TextOf("sdkBought"));
        Assert.Equal(Price("26", "99"), run.TextOf("sdkPrice"));
        // Japanese and Russian need letters beyond the Latin ones, so this catches text that would
        // show as missing characters.
        Assert.DoesNotContain("No installed font draws", run.Log, StringComparison.Ordinal);
        Assert.True(File.Exists(Shot("purchase-prices")));
    }

    [SkippableFact]
    public void A_special_car_paid_with_the_lot_full_waits_with_a_message_and_parks_once_a_merge_frees_a_spot()
    {
        var dir = NewDir();
        SavedPlayerLevel.WriteGame(dir, (world, game) =>
        {
            // A merge of two of them makes a car already unlocked: no popup hides the lot when the spot frees.
            game.UnlockCar(1, false);
            // Puts a level 0 car on each free spot until none is left. The loop ends only because
            // each spawned car takes up the spot it was given.
            while (Lot.ParkingController.Instance!.GetFirstAvailableSpot() is { } spot)
                game.SpawnNewCarFromLoad(spot, 0, Lot.Car.RestRotation);
            return 0;
        });
        string Shot(string name) => Path.Combine(dir, name);

        // The car is paid for at 80 with no spot free. The drag at 210 merges the cars of two
        // spots and so frees one, and the screenshots from 270 to 360 follow the owed car as it
        // parks.
        var run = Run(dir,
        [
            "20 click purchaseShopButton",
            "60 click specialCar1",
            "80 click sdkConfirmButton",
            $"100 screenshot {Shot("purchase-car-owed.png")}",
            "150 click unlockCloseButton",
            "160 click purchaseShopCloseButton",
            $"200 screenshot {Shot("purchase-car-owed-lot.png")}",
            "210 drag ParkingSpot1 ParkingSpot0 20",
            $"270 screenshot {Shot("purchase-car-owed-parked-1.png")}",
            $"290 screenshot {Shot("purchase-car-owed-parked-2.png")}",
            $"310 screenshot {Shot("purchase-car-owed-parked-3.png")}",
            $"360 screenshot {Shot("purchase-car-owed-parked.png")}",
        ], frames: 400);

        Assert.True(run.ExitCode == 0, run.ToString());
        using (var dump = run.Dump!)
            Assert.Equal(1, SpecialCarsShown(dump, 1));
        // Once the car stands on the lot its order must be gone, or a restart would deliver it a
        // second time.
        Assert.Empty(HeldProducts(dir));
        // The two log lines show both halves: the car was owed first and handled as an owed car
        // later, not parked at once.
        Assert.Contains("is owed until a spot frees", run.Stderr, StringComparison.Ordinal);
        Assert.Contains("the owed special car of order", run.Stderr, StringComparison.Ordinal);

        // After a restart the one special car must come from the save: still exactly one, with
        // nothing owed in the log.
        var again = Run(dir, [], frames: 120);
        Assert.True(again.ExitCode == 0, again.ToString());
        using (var dump = again.Dump!)
            Assert.Equal(1, SpecialCarsShown(dump, 1));
        Assert.DoesNotContain("owed special car", again.Stderr, StringComparison.Ordinal);
    }
}
