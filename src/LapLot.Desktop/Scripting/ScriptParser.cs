using System.Globalization;
using System.Numerics;
using LapLot.Engine;

namespace LapLot.Desktop.Scripting;

/// <summary>
/// Reads a script: one action a line, <c>#</c> starts a comment, each line begins with its frame:
/// <c>F click NAME</c>, <c>F click X Y</c>, <c>F drag NAME|X,Y NAME|X,Y [FRAMES]</c>, <c>F key KEYNAME</c>,
/// <c>F wheel NAME|X,Y NOTCHES</c>, <c>F type TEXT</c>, <c>F screenshot FILE</c>, <c>F minimise SECONDS</c>, <c>F clock SECONDS</c>. X and Y are canvas units. A line that cannot be read,
/// or asks for more than a run can do, is reported and skipped.
/// </summary>
public static class ScriptParser
{
    public const int DefaultDragFrames = 15;

    /// <summary>The longest drag: a minute of frames. Each of its frames is planned when it starts.</summary>
    public const int MaxDragFrames = 3_600;

    /// <summary>The last frame a script may name: about a year of frames, far more than any run is given.</summary>
    public const long MaxFrame = int.MaxValue;

    /// <summary>How far outside the canvas (1080 x 1920) a point may lie, in canvas units: well past the bars of any window.</summary>
    public const float MaxCoordinate = 10_000;

    /// <summary>The longest time away a script may ask for: a day.</summary>
    public const double MaxMinimiseSeconds = 86_400;

    /// <summary>The furthest one clock action moves the game's clock: a week.</summary>
    public const double MaxClockSeconds = 604_800;

    /// <summary>The most wheel notches one action turns, either way: far past the length of any list.</summary>
    public const float MaxWheelNotches = 1_000;

    /// <summary>Actions in one script; every one is held in memory for the run.</summary>
    public const int MaxActions = 100_000;

    /// <summary>The longest line read: room for any file path a screenshot may name.</summary>
    public const int MaxLineChars = 4_096;

    /// <summary>The longest object name a script may look for: longer than any name the game gives.</summary>
    public const int MaxNameChars = 200;

    /// <summary>How much of a skipped line its report quotes.</summary>
    public const int QuotedChars = 80;

    static readonly string OutOfReach = $"a point must lie within {MaxCoordinate} canvas units of the canvas.";

    /// <summary>
    /// The lines of the script file at <paramref name="path"/>, read as they are parsed. Of a line longer than any
    /// action only its first <see cref="MaxLineChars"/> + 1 characters are kept, enough for <see cref="Parse"/> to
    /// refuse it: a hostile file of one huge line costs no more memory than a short one.
    /// </summary>
    public static IEnumerable<string> ReadLines(string path)
    {
        using var reader = new StreamReader(path);
        var line = new System.Text.StringBuilder();
        int c;
        while ((c = reader.Read()) != -1)
        {
            if (c == '\n')
            {
                yield return Line(line);
                continue;
            }
            if (line.Length <= MaxLineChars)
                line.Append((char)c);
        }
        if (line.Length > 0)
            yield return Line(line);
    }

    static string Line(System.Text.StringBuilder line)
    {
        var text = line.Length > 0 && line[^1] == '\r' ? line.ToString(0, line.Length - 1) : line.ToString();
        line.Clear();
        return text;
    }

    public static List<ScriptAction> Parse(IEnumerable<string> lines, Action<string> report)
    {
        var actions = new List<ScriptAction>();
        var number = 0;
        foreach (var raw in lines)
        {
            number++;
            if (raw.Length > MaxLineChars)
            {
                // Refused before it is split or copied: a line this long is no action, and the words of a huge one
                // would only be held to be thrown away.
                report($"Script line {number} (\"{raw[..QuotedChars]}…\") is skipped: a line holds at most {MaxLineChars} characters.");
                continue;
            }
            var hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0)
                continue;
            var (action, problem) = ParseLine(line, number);
            if (action is not null && actions.Count >= MaxActions)
            {
                report($"Script line {number} and the rest are skipped: a script holds at most {MaxActions} actions.");
                break;
            }
            if (action is not null)
                actions.Add(action);
            else
                report($"Script line {number} (\"{Log.Excerpt(raw.Trim(), QuotedChars)}\") is skipped: {problem}");
        }
        // Stable: actions of one frame keep the order they were written in.
        return [.. actions.OrderBy(a => a.Frame)];
    }

    static (ScriptAction? Action, string Problem) ParseLine(string line, int number)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!long.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            return (null, $"it must start with a frame number, not \"{words[0]}\".");
        if (frame > MaxFrame)
            return (null, $"the frame number {frame} is past the last frame a run can reach ({MaxFrame}).");
        if (words.Length < 3)
            return (null, "an action and what it acts on must follow the frame number.");
        var verb = words[1].ToLowerInvariant();
        var rest = RestAfter(line, 2);
        switch (verb)
        {
            case "click":
                ScriptTarget target = words.Length == 4 && TryNumber(words[2], out var x) && TryNumber(words[3], out var y)
                    ? new ScriptTarget.At(new Vector2(x, y))
                    : words.Length == 3 && TryPoint(words[2], out var p) ? new ScriptTarget.At(p) : new ScriptTarget.Named(rest);
                if (!WithinReach(target))
                    return (null, OutOfReach);
                if (!NameFits(target))
                    return (null, NameTooLong);
                return (new ScriptAction.Click(frame, number, target), string.Empty);
            case "drag":
                if (words.Length is not (4 or 5))
                    return (null, "a drag needs a start, an end and optionally a number of frames.");
                var steps = DefaultDragFrames;
                if (words.Length == 5 && (!int.TryParse(words[4], NumberStyles.None, CultureInfo.InvariantCulture, out steps) || steps < 1 || steps > MaxDragFrames))
                    return (null, $"the number of frames of a drag must be a whole number from 1 to {MaxDragFrames}, not \"{words[4]}\".");
                var from = Target(words[2]);
                var to = Target(words[3]);
                if (!WithinReach(from) || !WithinReach(to))
                    return (null, OutOfReach);
                if (!NameFits(from) || !NameFits(to))
                    return (null, NameTooLong);
                return (new ScriptAction.Drag(frame, number, from, to, steps), string.Empty);
            case "wheel":
                if (words.Length != 4 || !TryNumber(words[3], out var notches) || notches == 0 || Math.Abs(notches) > MaxWheelNotches)
                    return (null, $"a wheel needs where (NAME or X,Y) and the notches to turn, not 0 and at most {MaxWheelNotches} either way.");
                var over = Target(words[2]);
                if (!WithinReach(over))
                    return (null, OutOfReach);
                if (!NameFits(over))
                    return (null, NameTooLong);
                return (new ScriptAction.Wheel(frame, number, over, notches), string.Empty);
            case "key":
                return (new ScriptAction.Key(frame, number, rest.ToLowerInvariant()), string.Empty);
            case "type":
                return (new ScriptAction.Type(frame, number, rest), string.Empty);
            case "screenshot":
                return (new ScriptAction.Screenshot(frame, number, rest), string.Empty);
            case "minimise" or "minimize":
                if (words.Length != 3 || !double.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                    || !(seconds > 0 && seconds <= MaxMinimiseSeconds))
                    return (null, $"a minimise needs the seconds to stay away, more than 0 and at most {MaxMinimiseSeconds}.");
                return (new ScriptAction.Minimise(frame, number, seconds), string.Empty);
            case "clock":
                if (words.Length != 3 || !double.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var ahead)
                    || !(ahead > 0 && ahead <= MaxClockSeconds))
                    return (null, $"a clock needs the seconds to move the game's clock on, more than 0 and at most {MaxClockSeconds}.");
                return (new ScriptAction.Clock(frame, number, ahead), string.Empty);
            default:
                return (null, $"\"{words[1]}\" is not an action (click, drag, wheel, key, type, screenshot, minimise or clock).");
        }
    }

    static readonly string NameTooLong = $"an object's name is at most {MaxNameChars} characters long.";

    static bool NameFits(ScriptTarget target) => target is not ScriptTarget.Named named || named.Name.Length <= MaxNameChars;

    static ScriptTarget Target(string word) => TryPoint(word, out var p) ? new ScriptTarget.At(p) : new ScriptTarget.Named(word);

    static bool TryPoint(string word, out Vector2 point)
    {
        point = default;
        var comma = word.IndexOf(',');
        if (comma <= 0 || !TryNumber(word[..comma], out var x) || !TryNumber(word[(comma + 1)..], out var y))
            return false;
        point = new Vector2(x, y);
        return true;
    }

    /// <summary>A point lies within reach of the canvas; a name is looked up when its frame comes.</summary>
    static bool WithinReach(ScriptTarget target) =>
        target is not ScriptTarget.At at || (WithinReach(at.Point.X) && WithinReach(at.Point.Y));

    static bool WithinReach(float v) => v >= -MaxCoordinate && v <= 1920 + MaxCoordinate;

    static bool TryNumber(string word, out float value) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>The line after its first <paramref name="words"/> words, spaces inside kept (a file name may have them).</summary>
    static string RestAfter(string line, int words)
    {
        var i = 0;
        for (var w = 0; w < words; w++)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i]))
                i++;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
                i++;
        }
        return line[i..].Trim();
    }
}
