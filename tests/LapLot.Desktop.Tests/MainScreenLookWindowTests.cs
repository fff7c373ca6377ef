using System.Numerics;
using System.Text.Json;
using LapLot.Desktop.Painting;
using LapLot.Desktop.Tests.Harness;
using LapLot.Lot;

namespace LapLot.Desktop.Tests;

/// <summary>The main screen as the window draws it: the buy price, the track's gauge, the bay badges and the video mark.</summary>
public sealed class MainScreenLookWindowTests
{
    static string NewDataDir() => Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));

    static bool IsCream((byte R, byte G, byte B, byte A) p) => p.R > 235 && p.G > 225 && p.B > 195;

    static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 140 && p.B < 120;

    static int Luminance((byte R, byte G, byte B, byte A) p) => ((p.R * 3) + (p.G * 6) + p.B) / 10;

    /// <summary>The buy button's middle and size on the canvas, and where its face ends on the right.</summary>
    static readonly Vector2 BuyButtonCentre = new(540, 1780);
    static readonly Vector2 BuyButtonSize = new(480, 190);

    /// <summary>The right edge of the price's coin, in canvas units from the button's middle.</summary>
    const float PriceCoinRight = -22;

    /// <summary>The price's band across the buy button: from the middle to the end, as tall as the letters can be.</summary>
    static ScreenRegion PriceBand(PngImage screen) =>
        new(screen, BuyButtonCentre + new Vector2(BuyButtonSize.X / 4, -6), new Vector2(BuyButtonSize.X / 2 + 40, 80));

    /// <summary>Writes a game whose buy price shows its longest text the first car's price can reach, and answers that text.</summary>
    static string WriteLongestPrice(string dir, long money = 0) =>
        SavedPlayerLevel.WriteGame(dir, (world, game) =>
        {
            var text = world.Find("carPriceText")!.GetComponent<Engine.Visuals.Text>()!;
            var (longest, bought) = (string.Empty, 0);
            for (var n = 0; n < 4000; n += 7)
            {
                game.carsBought[0] = n;
                game.ChangeBuyButtonSprite();
                if (text.Value.Length > longest.Length)
                    (longest, bought) = (text.Value, n);
            }
            game.carsBought[0] = bought;
            game.ChangeBuyButtonSprite();
            if (money > 0)
                game.CurrCurrency = (Core.Value)(double)money * (Core.Value)1e300;
            return longest;
        });

    [SkippableFact]
    public void The_longest_price_stays_on_the_buy_button_between_the_coin_and_its_end()
    {
        var dir = NewDataDir();
        var longest = WriteLongestPrice(dir);

        var run = DesktopRun.Start(new DesktopRunOptions { Frames = 90, DataDir = dir });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(longest, run.TextOf("carPriceText"));
        Assert.True(longest.Length >= 9, $"the longest price found is only \"{longest}\"");
        var band = PriceBand(PngImage.Load(run.ScreenshotPath!));
        var letters = ScreenRegion.Parts(band.Mask(IsCream), 3);
        Assert.NotEmpty(letters);
        var left = letters.Min(l => l.X);
        var right = letters.Max(l => l.X + l.W);
        var tallest = letters.Max(l => l.H);
        // In canvas units from the button's middle: right of the coin, and clear of the face's rounded end and rim.
        var scale = band.Box.Scale;
        var leftUnits = ((band.X + left) / scale) - BuyButtonCentre.X;
        var rightUnits = ((band.X + right) / scale) - BuyButtonCentre.X;
        Assert.True(leftUnits >= PriceCoinRight, $"\"{longest}\" starts at {leftUnits:0} units, under the coin\n{run.ScreenshotPath}");
        Assert.True(rightUnits <= (BuyButtonSize.X / 2) - 16, $"\"{longest}\" ends at {rightUnits:0} units, past the face of a button {BuyButtonSize.X} wide\n{run.ScreenshotPath}");
        Assert.True(tallest / scale >= 22, $"\"{longest}\" shrank to {tallest / scale:0} units tall\n{run.ScreenshotPath}");
    }

    /// <summary>Frames of the coin burst after a purchase at frame 60: its start, middle and end.</summary>
    static readonly (int Frame, string File)[] Bursts = [(63, "burst1.png"), (70, "burst2.png"), (100, "burst3.png")];

    [SkippableFact]
    public void The_coins_of_a_purchase_fly_behind_the_price()
    {
        var dir = NewDataDir();
        WriteLongestPrice(dir, money: 1);

        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 150,
            DataDir = dir,
            Script = ["60 click buyButton", .. Bursts.Select(b => $"{b.Frame} screenshot {Path.Combine(dir, b.File)}")],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        using (var dump = run.Dump!)
            Assert.Contains(dump.RootElement.GetProperty("spots").EnumerateArray(), s => s.GetProperty("car").ValueKind != JsonValueKind.Null);
        var after = PriceBand(PngImage.Load(run.ScreenshotPath!)).Mask(IsCream);
        var shown = after.Cast<bool>().Count(b => b);
        Assert.True(shown > 100, $"no price to compare with\n{run.ScreenshotPath}");
        foreach (var (_, shot) in Bursts)
        {
            var path = Path.Combine(dir, shot);
            var during = PriceBand(PngImage.Load(path)).Mask(IsCream);
            var kept = 0;
            for (var y = 0; y < after.GetLength(1); y++)
            {
                for (var x = 0; x < after.GetLength(0); x++)
                    kept += after[x, y] && during[x, y] ? 1 : 0;
            }
            Assert.True(kept * 10 >= shown * 9, $"during the burst {kept} of the price's {shown} pixels show\n{path}");
        }
    }

    /// <summary>Where the gauge's places stand: a row in the infield, centred, one place apart.</summary>
    static readonly Vector2 GaugeRow = new(540, 560);
    const float PlaceSpacing = 38;
    const float PlaceWidth = 34;

    [SkippableTheory]
    [InlineData(4, 1)]
    [InlineData(4, 3)]
    [InlineData(2, 2)]
    public void The_gauge_fills_its_places_from_the_right_and_says_how_many_of_how_many(int places, int racing)
    {
        var dir = NewDataDir();
        SavedPlayerLevel.WriteGame(dir, (world, game) =>
        {
            // The track opens one place per player level.
            game.CurrLevel = places;
            RaceController.Instance!.MaxCarsOnTrack = places;
            for (var i = 0; i < racing; i++)
                game.SpawnNewCarFromLoad(ParkingController.Instance!.GetParkingSpotById(i), 0, Car.RestRotation)!.HandleRaceStart(true);
            return 0;
        });

        var run = DesktopRun.Start(new DesktopRunOptions { Frames = 90, DataDir = dir });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal($"{racing}/{places}", run.TextOf("signText"));
        var full = racing == places;
        Assert.Equal(full ? "+10%" : null, run.TextOf("fullTrackObject"));
        Assert.Equal(full ? null : "cars", run.TextOf("noFullTrackObject"));

        var screen = PngImage.Load(run.ScreenshotPath!);
        var row = new ScreenRegion(screen, GaugeRow, new Vector2(1, 1));
        (byte, byte, byte, byte) At(float canvasX)
        {
            var p = row.Box.CanvasToWindow(new Vector2(canvasX, GaugeRow.Y));
            return screen[(int)p.X, (int)p.Y];
        }
        var seen = new List<string>();
        for (var slot = 0; slot < places; slot++)
        {
            var centre = GaugeRow.X + ((slot - ((places - 1) / 2f)) * PlaceSpacing);
            var place = At(centre + (PlaceWidth * 0.2f));
            var gap = At(centre + (PlaceSpacing * 0.7f));
            var taken = slot >= places - racing;
            seen.Add($"{slot}: {place} over {gap}");
            if (taken)
            {
                Assert.True(IsGold(place), $"place {slot} of {places} is not filled: {string.Join("; ", seen)}\n{run.ScreenshotPath}");
            }
            else
            {
                // A free place is a faint chevron, lighter than the plate it sits on.
                Assert.False(IsGold(place), $"place {slot} of {places} is filled: {string.Join("; ", seen)}\n{run.ScreenshotPath}");
                Assert.True(Luminance(place) >= Luminance(gap) + 12, $"free place {slot} cannot be seen on its plate: {string.Join("; ", seen)}\n{run.ScreenshotPath}");
            }
        }
        // The plate is as long as the places: it ends a little past the first and the last, on the grass.
        var half = (places * PlaceSpacing / 2f) + 14;
        foreach (var side in new[] { -1f, 1f })
        {
            var inside = At(GaugeRow.X + (side * (half - 5)));
            var outside = At(GaugeRow.X + (side * (half + 8)));
            Assert.True(Luminance(inside) < 80, $"the plate does not reach {half - 5} units to the {(side < 0 ? "left" : "right")}: {inside}\n{run.ScreenshotPath}");
            Assert.True(outside.Item2 > 150 && outside.Item2 > outside.Item1, $"the plate runs past {half + 8} units to the {(side < 0 ? "left" : "right")}: {outside}\n{run.ScreenshotPath}");
        }
    }

    /// <summary>
    /// How well a picture on screen matches one as the game paints it: the pixels each test picks, in both over
    /// in either, best over a pixel's shift either way (the picture may sit between pixels). Only pixels within
    /// <paramref name="reach"/> of the middle (a share of the width) count.
    /// </summary>
    static double Match(ScreenRegion region, PixelCanvas painted, Func<(byte R, byte G, byte B, byte A), bool> onScreen, Func<Engine.Rgba, bool> inPicture, float reach = 1f)
    {
        var best = 0.0;
        var middle = new Vector2(region.Width, region.Height) / 2f;
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var seen = new bool[region.Width, region.Height];
                var meant = new bool[region.Width, region.Height];
                for (var y = 1; y < region.Height - 1; y++)
                {
                    for (var x = 1; x < region.Width - 1; x++)
                    {
                        if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), middle) > region.Width * reach)
                            continue;
                        seen[x, y] = onScreen(region[x + dx, y + dy]);
                        meant[x, y] = inPicture(painted[x, y]);
                    }
                }
                best = Math.Max(best, ScreenRegion.Overlap(seen, meant));
            }
        }
        return best;
    }

    /// <summary>Pale pixels, edges and all: what the game paints white shows so on the saturated colours around it.</summary>
    static bool IsPale((byte R, byte G, byte B, byte A) p) => p.R > 170 && p.G > 170 && p.B > 170;

    static bool IsPaintedPale(Engine.Rgba p) => p.A > 0.5f && p.R > 0.67f && p.G > 0.67f && p.B > 0.67f;

    /// <summary>How well the badge on screen matches the badge painted for each number.</summary>
    static double[] BadgeMatch(PngImage screen, Vector2 badgeCentre, Vector2 badgeSize, int highest)
    {
        var region = new ScreenRegion(screen, badgeCentre, badgeSize);
        var scores = new double[highest + 1];
        // Within the badge's disc: its white ring and the bay's white lines under the star are no part of the number.
        for (var number = 1; number <= highest; number++)
            scores[number] = Match(region, UiPainter.LevelBadge(number, region.Width, region.Height).Base, IsPale, IsPaintedPale, 0.27f);
        return scores;
    }

    [SkippableFact]
    public void Each_bay_badge_shows_the_level_of_its_car()
    {
        var dir = NewDataDir();
        int[] levels = [0, 4, 11];
        // Where each badge stands and how large it is drawn (a full row of spots is shown smaller), in canvas units.
        var badges = SavedPlayerLevel.WriteGame(dir, (world, game) =>
        {
            var lot = ParkingController.Instance!;
            for (var i = 0; i < levels.Length; i++)
                game.SpawnNewCarFromLoad(lot.GetParkingSpotById(i), levels[i], Car.RestRotation);
            return levels.Select((_, i) =>
            {
                var badge = lot.GetParkingSpotById(i).currentLevelSprite!.SceneObject;
                var size = badge.Size * badge.LossyScale.X * world.Camera.Scale;
                return (Centre: world.Camera.WorldToCanvas(badge.Position), Size: new Vector2(size.X, size.Y));
            }).ToArray();
        });

        var run = DesktopRun.Start(new DesktopRunOptions { Frames = 90, DataDir = dir });

        Assert.True(run.ExitCode == 0, run.ToString());
        var screen = PngImage.Load(run.ScreenshotPath!);
        using var dump = run.Dump!;
        var spots = dump.RootElement.GetProperty("spots");
        for (var i = 0; i < levels.Length; i++)
        {
            var spot = spots[i];
            Assert.Equal(levels[i], spot.GetProperty("car").GetProperty("level").GetInt32());
            var scores = BadgeMatch(screen, badges[i].Centre, badges[i].Size, 15);
            var best = Array.IndexOf(scores, scores.Max());
            var runnerUp = scores.Where((_, n) => n != best).Max();
            var detail = string.Join(' ', scores.Select((s, n) => $"{n}={s:0.00}").Skip(1));
            Assert.True(best == levels[i] + 1 && scores[best] >= 0.6 && scores[best] - runnerUp >= 0.05,
                $"the badge of spot {i} (car level {levels[i] + 1}) reads as {best}: {detail}\n{run.ScreenshotPath}");
        }
    }

    /// <summary>The welcome-back popup's buttons, on the canvas: the panel's middle plus their row.</summary>
    static readonly Vector2 VideoButtonCentre = new(740, 1210);
    static readonly Vector2 VideoButtonSize = new(340, 150);

    /// <summary>A game with a car racing, closed by the window, and the options of coming back to it an hour later.</summary>
    static DesktopRunOptions AnHourLater(int frames, params string[] script)
    {
        var away = FakeTime.Ahead("+60m");
        var dir = NewDataDir();
        SavedPlayerLevel.WriteGame(dir, (world, game) =>
        {
            game.SpawnNewCarFromLoad(ParkingController.Instance!.GetParkingSpotById(0), 0, Car.RestRotation)!.HandleRaceStart(true);
            return 0;
        });
        var first = DesktopRun.Start(new DesktopRunOptions { Frames = 30, DataDir = dir });
        Assert.True(first.ExitCode == 0, first.ToString());
        return new DesktopRunOptions { Frames = frames, DataDir = dir, Args = ["--instant-sdk"], Script = script, Environment = away };
    }

    static float CentreX(DesktopRunResult run, string name)
    {
        using var dump = run.Dump!;
        foreach (var o in dump.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (o.GetProperty("name").GetString() == name)
                return o.GetProperty("x").GetSingle();
        }
        return float.NaN;
    }

    [SkippableFact]
    public void The_double_button_carries_the_video_mark_and_the_collect_button_takes_the_middle_after_doubling()
    {
        var before = DesktopRun.Start(AnHourLater(90));

        Assert.True(before.ExitCode == 0, before.ToString());
        Assert.Contains("IdleEarningsPopup", before.Popups);
        Assert.Equal(VideoButtonCentre.X, CentreX(before, "rewardedVideoBtn"), 1);
        Assert.Equal(1080 - VideoButtonCentre.X, CentreX(before, "collectButton"), 1);
        // The mark at the button's left end, as the game paints it: a white play sign in a white ring on purple.
        var face = Scenes.SceneKit.VideoFace(VideoButtonSize);
        var markCentre = VideoButtonCentre + face.MarkAt;
        var region = new ScreenRegion(PngImage.Load(before.ScreenshotPath!), markCentre, new Vector2(face.MarkSize, face.MarkSize));
        // Inside the ring, which is thinner than a pixel's shift: the play sign is what must read.
        var overlap = Match(region, UiPainter.VideoMark(region.Width, region.Height).Base, IsPale, IsPaintedPale, 0.4f);
        Assert.True(overlap >= 0.7, $"the x2 button's mark matches the video mark by {overlap:0.00}\n{before.ScreenshotPath}");

        var after = DesktopRun.Start(AnHourLater(200, "90 click rewardedVideoBtn"));

        Assert.True(after.ExitCode == 0, after.ToString());
        Assert.Contains("IdleEarningsPopup", after.Popups);
        Assert.True(float.IsNaN(CentreX(after, "rewardedVideoBtn")), "the video button is still there after doubling");
        Assert.Equal(540f, CentreX(after, "collectButton"), 1);
    }

    /// <summary>
    /// Around the finish line, where a lap's income rises from the car that crossed it, in canvas units: as wide as
    /// a short amount, so the car, gone on into the bend by the time its text fades, is left out.
    /// </summary>
    static readonly Vector2 FinishBandCentre = new(625, 690);
    static readonly Vector2 FinishBandSize = new(180, 170);

    /// <summary>The lot's dark ink, near-black and neutral: the outline of a text, and nothing on the asphalt.</summary>
    static bool IsInk((byte R, byte G, byte B, byte A) p) => Luminance(p) < 52 && Math.Abs(p.R - p.B) < 35;

    /// <summary>A warm pixel: the gold of the income text, whole or faded into the asphalt or the grass behind it.</summary>
    static bool IsWarm((byte R, byte G, byte B, byte A) p) => p.R > p.B + 45 && p.G > p.B + 20 && p.R > 110;

    [SkippableFact]
    public void A_lap_income_text_fades_out_whole_its_rim_first_not_into_a_dark_smudge()
    {
        var dir = NewDataDir();
        SavedPlayerLevel.WriteGame(dir, (world, game) =>
        {
            game.SpawnNewCarFromLoad(ParkingController.Instance!.GetParkingSpotById(0), 0, Car.RestRotation)!.HandleRaceStart(true);
            return 0;
        });
        const int first = 120;
        const int last = 440;
        var shots = Enumerable.Range(0, ((last - first) / 4) + 1).Select(i => first + (4 * i)).ToArray();

        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = last + 10,
            DataDir = dir,
            Args = ["--seed", "7"],
            Script = [.. shots.Select(f => $"{f} screenshot {Path.Combine(dir, $"lap{f}.png")}")],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        var band = shots.ToDictionary(f => f, f => new ScreenRegion(PngImage.Load(Path.Combine(dir, $"lap{f}.png")), FinishBandCentre, FinishBandSize));
        // The text shows whole for 0.6 s, then fades for 0.4 s: its first frame, then early in its fade, while
        // its letters still show clearly and a rim at their alpha would still be dark.
        var shown = shots.FirstOrDefault(f => band[f].Count(IsGold) >= 30);
        Assert.True(shown > 0, $"no lap income text rose at the finish line in frames {first} to {last}");
        Assert.True(shown + 100 <= last, $"the first lap ended too late to watch its text fade (frame {shown})");
        var fading = shown + 40;
        var gone = shown + 100;
        var inkFading = band[fading].Count(IsInk) - band[gone].Count(IsInk);
        var warmFading = band[fading].Count(IsWarm) - band[gone].Count(IsWarm);
        var where = $"frames {shown}, {fading} and {gone} in {dir}";
        // Fading, the letters are part gold, part what lies behind: still warm, and their rim has all but gone.
        Assert.True(warmFading >= 40, $"the fading text shows {warmFading} warm pixels more than the asphalt alone: {where}");
        Assert.True(inkFading <= 20, $"the fading text leaves {inkFading} dark pixels more than the asphalt alone: {where}");
    }
}
