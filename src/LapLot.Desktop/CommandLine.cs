using System.Globalization;
using LapLot.Media;

namespace LapLot.Desktop;

/// <summary>What the player or a test asked for on the command line.</summary>
public sealed record Options
{
    public string? DataDir { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>Videos and payments answer "1" at once, without their screens.</summary>
    public bool InstantSdk { get; init; }

    /// <summary>Payments are recorded but their results never reach the game: the next start hands them over as missed orders.</summary>
    public bool DropPaymentResults { get; init; }

    /// <summary>Quit, as on closing the window, after this many frames.</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public string? DumpState { get; init; }

    public string? Script { get; init; }

    /// <summary>A scene of every car and control, for looking at the art and measuring a full lot without the game.</summary>
    public bool DemoScene { get; init; }

    /// <summary>Every frame is 1/60 s of game time and the clocks, with no waiting between frames: a script plays the same way each time, as fast as the machine draws.</summary>
    public bool FixedStep { get; init; }

    /// <summary>Every line of the log, the window library's own included, also on the console.</summary>
    public bool Verbose { get; init; }

    /// <summary>A code of the language menu to start in, as if chosen there ("de", "zh-CH", ...).</summary>
    public string? Language { get; init; }

    /// <summary>The testers' tuning panel in every level (the game is then neither loaded nor saved).</summary>
    public bool Tuning { get; init; }

    /// <summary>The testers' cheat: every car, money and the next area, once per level on this data folder.</summary>
    public bool UnlockAll { get; init; }

    public bool Help { get; init; }
}

public sealed class CommandLineException(string message) : Exception(message);

public static class CommandLine
{
    public static readonly string Usage = $"""
        Usage: LapLot.Desktop [options]
          --data-dir DIR       where saves, preferences and the log live (default: $XDG_DATA_HOME/laplot)
          --seed N             seed of the game's random numbers
          --instant-sdk        rewarded videos and payments answer at once, without their screens
          --drop-payment-results  payments are recorded but never answered (the next start delivers them)
          --frames N           quit cleanly after N frames
          --screenshot FILE    save the last frame as a PNG
          --dump-state FILE    on quitting, write what the player sees as JSON
          --script FILE        play scripted input (one action a line, see the README)
          --fixed-step         every frame is 1/60 s of game time, with no waiting (for scripts)
          --demo-scene         a full lot with no game rules, for looking at the art and timing frames
          --language CODE      start in a language of the menu: {string.Join(", ", LanguageFiles.Codes)}
          --verbose            show every log line on the console, the window library's own included
          --tuning             testers: a tuning panel in every level; the saved game is neither read nor written
          --unlock-all         testers: unlock every car, add money and open the next area, once per level
          --help               show this text
        Keys: F5 full screen, F3 shows or hides the frame rate (hidden at start), Escape closes the topmost popup.
        """;

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{a} needs a value.");
                return args[++i];
            }
            int Number(int min)
            {
                var text = Value();
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new CommandLineException($"{a} needs a whole number of at least {min}, not \"{text}\".");
                return n;
            }
            o = a switch
            {
                "--data-dir" => o with { DataDir = Value() },
                "--seed" => o with { Seed = Number(int.MinValue) },
                "--instant-sdk" => o with { InstantSdk = true },
                "--drop-payment-results" => o with { DropPaymentResults = true },
                "--frames" => o with { Frames = Number(1) },
                "--screenshot" => o with { Screenshot = Value() },
                "--dump-state" => o with { DumpState = Value() },
                "--script" => o with { Script = Value() },
                "--demo-scene" => o with { DemoScene = true },
                "--fixed-step" => o with { FixedStep = true },
                "--language" => o with { Language = Language(Value()) },
                "--verbose" => o with { Verbose = true },
                "--tuning" => o with { Tuning = true },
                "--unlock-all" => o with { UnlockAll = true },
                "--help" or "-h" => o with { Help = true },
                _ => throw new CommandLineException($"Unknown option \"{a}\"."),
            };
        }
        return o;
    }

    static string Language(string code) =>
        Services.StartingLanguage.Problem(code) is { } problem ? throw new CommandLineException(problem) : code;
}
