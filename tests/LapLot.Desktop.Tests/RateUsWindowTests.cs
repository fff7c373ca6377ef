using System.Text.Json;
using LapLot.Desktop.Services;
using LapLot.Desktop.Tests.Harness;
using LapLot.Screens;

namespace LapLot.Desktop.Tests;

/// <summary>The rate-us prompt after the first free box, and each of its answers, in the real window.</summary>
public sealed class RateUsWindowTests
{
    const int PromptShot = 200;
    const int AnswerFrame = 202;
    const int ThanksShot = 222;

    static string NewDataDir() => Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));

    static Dictionary<string, string> Preferences(string dataDir) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(dataDir, JsonFilePreferences.FileName)))!;

    /// <summary>
    /// A game at player level 3 on a fresh device: the largest free box is taken with a video, its popup closes
    /// itself, and that first closing asks for a rating. Then the answer is pressed.
    /// </summary>
    static DesktopRunResult AnswerFirstPrompt(string dir, string answer) =>
        DesktopRun.Start(new DesktopRunOptions
        {
            // The run ends while the thanks show; the dump at quitting has them.
            Frames = ThanksShot + 1,
            DataDir = dir,
            Args = ["--instant-sdk"],
            Script =
            [
                $"60 screenshot {Path.Combine(dir, "before.png")}",
                "62 click boxButton2",
                "102 click freeCoinVidBtn",
                $"{PromptShot} screenshot {Path.Combine(dir, "prompt.png")}",
                $"{AnswerFrame} click {answer}",
                $"{ThanksShot} screenshot {Path.Combine(dir, "thanks.png")}",
            ],
        });

    static string PrepareDevice()
    {
        var dir = NewDataDir();
        SavedPlayerLevel.WriteGame(dir, (world, game) =>
        {
            game.WatchedTutorial = 1;
            game.CurrLevel = 3;
            return 0;
        });
        return dir;
    }

    [SkippableTheory]
    [InlineData("rateUsLaterButton", "THANK YOU FOR YOUR TIME!")]
    [InlineData("rateUsNeverButton", "THANK YOU FOR YOUR TIME!")]
    [InlineData("rateUsRateButton", "THANK YOU FOR RATING US!")]
    public void The_first_closing_of_a_free_box_asks_for_a_rating_and_each_answer_thanks_and_hides_the_prompt(string answer, string thanks)
    {
        var dir = PrepareDevice();

        var run = AnswerFirstPrompt(dir, answer);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("no active object is named", run.Log);
        // Answered: no longer waiting for an answer, the thanks on the screen until the prompt goes.
        Assert.Empty(run.Popups);
        Assert.Equal(thanks, run.TextOf("rateUsThankYou"));
        var prefs = Preferences(dir);
        var online = new DesktopNetwork().IsReachable;
        var endsForGood = answer == "rateUsNeverButton" || (answer == "rateUsRateButton" && online);
        Assert.Equal(endsForGood ? "1" : null, prefs.GetValueOrDefault(ImprovedRateUsPrompt.ShownKey));
        Assert.Equal("0", prefs[ImprovedRateUsPrompt.CanRequestKey]);
        if (answer == "rateUsRateButton")
        {
            Assert.Contains($"url: market://details?id={GameApplication.Identifier} (not opened on the desktop)", run.Log);
            Assert.Contains(online ? "the network is reachable" : "the network is not reachable", run.Log);
        }
        else
        {
            Assert.DoesNotContain("url: ", run.Log);
        }

        var before = PngImage.Load(Path.Combine(dir, "before.png"));
        var prompt = PngImage.Load(Path.Combine(dir, "prompt.png"));
        var thanked = PngImage.Load(Path.Combine(dir, "thanks.png"));
        // The dimmed backdrop darkens the lot while the prompt is up; the thanks cover the answers.
        Assert.True(Brightness(prompt, 60, 1700) < Brightness(before, 60, 1700) * 0.7, "the backdrop dims the lot");
        Assert.NotEqual(Pixel(prompt, 370, 1250), Pixel(thanked, 370, 1250));
    }

    static (byte R, byte G, byte B, byte A) Pixel(PngImage image, int canvasX, int canvasY) =>
        image[canvasX * image.Width / 1080, canvasY * image.Height / 1920];

    static double Brightness(PngImage image, int canvasX, int canvasY)
    {
        var (r, g, b, _) = Pixel(image, canvasX, canvasY);
        return r + g + b;
    }
}
