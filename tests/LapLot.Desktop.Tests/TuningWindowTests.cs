using LapLot.Core;
using LapLot.Desktop.Services;
using LapLot.Desktop.Tests.Harness;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Engine.Visuals;
using LapLot.Monetisation;
using LapLot.Scenes;

namespace LapLot.Desktop.Tests;

/// <summary>The testers' tuning panel of <c>--tuning</c> in the real window: typed colours, coins, and the player's saved game left alone.</summary>
public sealed class TuningWindowTests
{
    static string NewDataDir() => Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));

    /// <summary>Every file the game keeps in the data folder but the preferences, the log and the lock, with its bytes.</summary>
    static Dictionary<string, string> SaveFiles(string dir) =>
        Directory.EnumerateFiles(dir)
            .Where(f => Path.GetFileName(f) is not (JsonFilePreferences.FileName or "laplot.log" or "laplot.log.1" or "laplot.lock"))
            // The run's own files: its script, its state dump and its screenshots.
            .Where(f => Path.GetExtension(f) is not (".png" or ".json" or ".script"))
            .ToDictionary(f => Path.GetFileName(f), f => Convert.ToBase64String(File.ReadAllBytes(f)));

    /// <summary>The balance a new game shows after the panel's coins and one car from the buy button, as the game itself reckons it.</summary>
    static string BalanceAfterCoinsAndOneCar()
    {
        using var world = new World(WorldServices.ForTests(), 1, new MemoryLogSink());
        GameScenes.Register(world, new TesterTools { TuningPanel = true });
        world.Scenes.Load(GameScenes.FirstScene);
        world.Step(1f / 60);
        ((ZintraTest)ZintraTest.Instance!).AddCoins();
        for (var i = 0; i < 30; i++)
            world.Step(1f / 60);
        GameController.Instance!.BuyButtonPressed();
        for (var i = 0; i < 200; i++)
            world.Step(1f / 60);
        return world.Find("currency")!.GetComponent<Text>()!.Value;
    }

    [SkippableFact]
    public void Typed_colours_paint_backdrop_and_track_coins_arrive_and_the_saved_game_is_left_as_it_was()
    {
        var dir = NewDataDir();
        SavedPlayerLevel.WriteGame(dir, (world, game) =>
        {
            game.WatchedTutorial = 1;
            game.CurrLevel = 4;
            game.CurrCurrency = 777;
            game.SpawnNewCarFromLoad(Lot.ParkingController.Instance!.GetParkingSpotById(2), 3, Lot.Car.RestRotation);
            return 0;
        });
        var saved = SaveFiles(dir);
        Assert.Contains("data.txt", saved.Keys);

        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 260,
            DataDir = dir,
            Args = ["--tuning"],
            Script =
            [
                $"60 screenshot {Path.Combine(dir, "closed.png")}",
                "62 click openPanelBtn",
                "70 click bgColorHexInput",
                "72 key backspace", "73 key backspace", "74 key backspace", "75 key backspace", "76 key backspace", "77 key backspace",
                "80 type 203040",
                "82 key enter",
                "90 click trackColorHexInput",
                "92 key backspace", "93 key backspace", "94 key backspace", "95 key backspace", "96 key backspace", "97 key backspace",
                "100 type FF8800",
                $"101 screenshot {Path.Combine(dir, "typing.png")}",
                "102 key enter",
                "110 click zintraCoinsButton",
                $"130 screenshot {Path.Combine(dir, "panel.png")}",
                "132 click zintraCloseButton",
                "140 click buyButton",
                $"240 screenshot {Path.Combine(dir, "tuned.png")}",
                // Open again, so the dump at quitting has the boxes as they were left.
                "242 click openPanelBtn",
            ],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("is skipped", run.Log);
        Assert.DoesNotContain("no text box has the keyboard", run.Log);
        Assert.Contains("Testers' tools: the tuning panel", run.Stdout + run.Log);
        // A new game: the saved car and balance were not read; the panel's coins and one bought car are on it.
        Assert.Equal(BalanceAfterCoinsAndOneCar(), run.TextOf("currency"));
        using (var dump = run.Dump!)
        {
            var cars = dump.RootElement.GetProperty("spots").EnumerateArray()
                .Where(s => s.TryGetProperty("car", out var c) && c.ValueKind == System.Text.Json.JsonValueKind.Object)
                .Select(s => (s.GetProperty("index").GetInt32(), s.GetProperty("car").GetProperty("level").GetInt32()))
                .ToList();
            Assert.Equal([(0, 0)], cars);
        }
        Assert.Equal("203040", run.TextOf("bgColorHexInputText"));
        Assert.Equal("FF8800", run.TextOf("trackColorHexInputText"));
        Assert.Equal(saved, SaveFiles(dir));
        Assert.Contains("was not written: the tuning panel keeps the saved game as it was", run.Log);

        var closed = PngImage.Load(Path.Combine(dir, "closed.png"));
        var tuned = PngImage.Load(Path.Combine(dir, "tuned.png"));
        // The grass between the track and the lot, and the road of the bottom straight, in their new colours.
        var grass = (Pixel(closed, 540, 860), Pixel(tuned, 540, 860));
        Assert.True(Sum(grass.Item2) < Sum(grass.Item1) * 0.5, $"backdrop {grass}");
        var road = (Pixel(closed, 590, 770), Pixel(tuned, 590, 770));
        Assert.True(road.Item2.R > road.Item2.B + 40 && road.Item1.R < road.Item1.B + 20, $"track {road}");
    }

    static (byte R, byte G, byte B, byte A) Pixel(PngImage image, int canvasX, int canvasY) =>
        image[canvasX * image.Width / 1080, canvasY * image.Height / 1920];

    static int Sum((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B;
}
