/*
 * Pins down the script language that drives the game and the way a script plays. Parsing cases
 * feed text lines to ScriptParser and compare the actions or the reported problems. Playback cases
 * go through Play, which steps a ScriptRunner frame by frame against a RecordingHost and then
 * compares the host's event list. Screenshots do not pass through the host: they are asked of the
 * runner with ScreenshotsAfter. The stepped clock is checked directly, without a script.
 */
using System.Numerics;
using LapLot.Desktop.Scripting;
using LapLot.Desktop.Services;
using LapLot.Engine.Input;

namespace LapLot.Desktop.Tests;

public sealed class ScriptTests
{
    /// <summary>
    /// Throws the reported problems away, so a line that fails to parse only shows up as a missing
    /// action; cases about bad lines call ScriptParser.Parse with a list instead.
    /// </summary>
    static List<ScriptAction> Parse(params string[] lines) => ScriptParser.Parse(lines, _ => { });

    /// <summary>
    /// The rows cover the loose parts of the syntax: points split by a space or a comma, extra
    /// blanks, a trailing # remark, and both spellings of minimise. "Escape" is lowered to
    /// "escape", while a screenshot path and typed text keep their inner spaces. The last row sits
    /// on the upper limits: frame int.MaxValue and a drag of 3600 frames.
    /// </summary>
    public static TheoryData<string, ScriptAction> GoodLines => new()
    {
        { "5 click buyButton", new ScriptAction.Click(5, 1, new ScriptTarget.Named("buyButton")) },
        { "  7   click  buyButton   # why not", new ScriptAction.Click(7, 1, new ScriptTarget.Named("buyButton")) },
        { "0 click 540 960", new ScriptAction.Click(0, 1, new ScriptTarget.At(new Vector2(540, 960))) },
        { "3 click 12.5,40", new ScriptAction.Click(3, 1, new ScriptTarget.At(new Vector2(12.5f, 40))) },
        { "9 drag ParkingSpot0 ParkingSpot3", new ScriptAction.Drag(9, 1, new ScriptTarget.Named("ParkingSpot0"), new ScriptTarget.Named("ParkingSpot3"), ScriptParser.DefaultDragFrames) },
        { "9 drag 10,20 ParkingSpot3 4", new ScriptAction.Drag(9, 1, new ScriptTarget.At(new Vector2(10, 20)), new ScriptTarget.Named("ParkingSpot3"), 4) },
        { "2 key Escape", new ScriptAction.Key(2, 1, "escape") },
        { "8 wheel shopScroll -3", new ScriptAction.Wheel(8, 1, new ScriptTarget.Named("shopScroll"), -3) },
        { "8 wheel 540,900 1.5", new ScriptAction.Wheel(8, 1, new ScriptTarget.At(new Vector2(540, 900)), 1.5f) },
        { "4 screenshot /tmp/a b.png", new ScriptAction.Screenshot(4, 1, "/tmp/a b.png") },
        { "6 minimise 120", new ScriptAction.Minimise(6, 1, 120) },
        { "6 minimize 0.5", new ScriptAction.Minimise(6, 1, 0.5) },
        { "7 clock 300", new ScriptAction.Clock(7, 1, 300) },
        { "3 type 1E3F9a  b", new ScriptAction.Type(3, 1, "1E3F9a  b") },
        { "2147483647 drag -1000,-1000 2080,2920 3600", new ScriptAction.Drag(2147483647, 1, new ScriptTarget.At(new Vector2(-1000, -1000)), new ScriptTarget.At(new Vector2(2080, 2920)), 3600) },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Reads_each_kind_of_action(string line, ScriptAction expected)
    {
        var problems = new List<string>();
        var actions = ScriptParser.Parse([line], problems.Add);

        Assert.Empty(problems);
        Assert.Equal(expected, Assert.Single(actions));
    }

    /// <summary>
    /// The rows sit on or past the edges of what is accepted. Frame 2147483648 is one past
    /// int.MaxValue and gets a message of its own, while the twenty-digit number is refused as no
    /// frame number at all. NaN needs its row because every ordered comparison with it is false, so
    /// a careless range check could let it through.
    /// </summary>
    [Theory]
    [InlineData("click buyButton", "frame number")]
    [InlineData("-1 click buyButton", "frame number")]
    [InlineData("5 click", "must follow")]
    [InlineData("5 tap buyButton", "not an action")]
    [InlineData("5 drag a", "a start, an end")]
    [InlineData("5 drag a b c d", "a start, an end")]
    [InlineData("5 drag a b 0", "from 1 to 3600")]
    [InlineData("5 drag a b 50000000", "from 1 to 3600")]
    [InlineData("2147483648 click buyButton", "past the last frame")]
    [InlineData("99999999999999999999 click buyButton", "frame number")]
    [InlineData("5 click 1e9 10", "within 10000 canvas units")]
    [InlineData("5 click -20000,10", "within 10000 canvas units")]
    [InlineData("5 drag 0,0 5,1e30", "within 10000 canvas units")]
    [InlineData("5 wheel shopScroll", "the notches to turn")]
    [InlineData("5 wheel shopScroll 0", "the notches to turn")]
    [InlineData("5 wheel shopScroll 1e6", "the notches to turn")]
    [InlineData("5 wheel shopScroll up", "the notches to turn")]
    [InlineData("5 wheel 0,1e30 2", "within 10000 canvas units")]
    [InlineData("5 minimise 0", "seconds to stay away")]
    [InlineData("5 minimise NaN", "seconds to stay away")]
    [InlineData("5 minimise 1e9", "seconds to stay away")]
    [InlineData("5 clock 0", "seconds to move the game's clock on")]
    [InlineData("5 clock -60", "seconds to move the game's clock on")]
    [InlineData("5 clock 1e9", "seconds to move the game's clock on")]
    [InlineData("5 clock soon", "seconds to move the game's clock on")]
    public void A_bad_line_is_reported_with_its_number_and_skipped(string line, string reason)
    {
        var problems = new List<string>();
        var actions = ScriptParser.Parse(["# header", line, "8 click ok"], problems.Add);

        var problem = Assert.Single(problems);
        Assert.StartsWith("Script line 2 ", problem, StringComparison.Ordinal);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.Equal(8, Assert.Single(actions).Frame);
    }

    /// <summary>
    /// The first row breaks the limit on the whole line. The others are one character over the name
    /// limit, so the name rule has to answer for a click, a drag's end and a wheel alike.
    /// </summary>
    public static TheoryData<string, int, string> HugeLines => new()
    {
        // The line with {0} for the name, the name's length, what the report says.
        { "5 click {0}", 10 * 1024 * 1024, $"at most {ScriptParser.MaxLineChars} characters" },
        { "5 click {0}", ScriptParser.MaxNameChars + 1, $"at most {ScriptParser.MaxNameChars} characters long" },
        { "5 drag ParkingSpot0 {0}", ScriptParser.MaxNameChars + 1, $"at most {ScriptParser.MaxNameChars} characters long" },
        { "5 wheel {0} 2", ScriptParser.MaxNameChars + 1, $"at most {ScriptParser.MaxNameChars} characters long" },
    };

    [Theory]
    [MemberData(nameof(HugeLines))]
    public void A_name_too_long_for_any_object_is_skipped_and_its_report_quotes_only_its_start(string form, int nameLength, string reason)
    {
        var line = form.Replace("{0}", new string('x', nameLength), StringComparison.Ordinal);
        var problems = new List<string>();
        var actions = ScriptParser.Parse([line, "8 click ok"], problems.Add);

        var problem = Assert.Single(problems);
        // The report quotes the first QuotedChars characters of the line and then an ellipsis.
        Assert.StartsWith($"Script line 1 (\"{line[..ScriptParser.QuotedChars]}…", problem, StringComparison.Ordinal);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        // A report that carried the ten-million-character line whole would fail here.
        Assert.True(problem.Length < 300, $"the report is {problem.Length} characters long");
        Assert.Equal(8, Assert.Single(actions).Frame);
    }

    [Fact]
    public void A_file_of_one_huge_line_is_read_no_further_than_needed_to_refuse_it()
    {
        var path = Path.GetTempFileName();
        try
        {
            // Mixes \r\n and \n endings, so both must end a line without leaving a stray character
            // in the text.
            File.WriteAllText(path, "1 click a\r\n5 click " + new string('x', 10 * 1024 * 1024) + "\n8 click ok");

            var lines = ScriptParser.ReadLines(path).ToList();

            // An overlong line is swapped for null, which keeps its text out of the comparison and
            // out of a failure message.
            Assert.Equal(["1 click a", null, "8 click ok"], lines.Select(l => l.Length > ScriptParser.MaxLineChars ? null : l));
            // One character over the limit is all Parse needs to refuse the line. The rest of it
            // is dropped, yet the line after it still comes out as a line of its own.
            Assert.Equal(ScriptParser.MaxLineChars + 1, lines[1].Length);
            var problems = new List<string>();
            Assert.Equal([1, 8], ScriptParser.Parse(lines, problems.Add).Select(a => a.Frame));
            Assert.Contains($"a line holds at most {ScriptParser.MaxLineChars} characters", Assert.Single(problems), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_name_of_the_largest_length_is_looked_for()
    {
        // The accepted side of the limit: exactly MaxNameChars passes, where HugeLines shows that
        // one more is refused.
        var name = new string('x', ScriptParser.MaxNameChars);

        Assert.Equal(new ScriptTarget.Named(name), Assert.IsType<ScriptAction.Click>(Assert.Single(Parse("5 click " + name))).Target);
    }

    [Fact]
    public void A_script_past_its_largest_size_is_cut_there_with_one_message()
    {
        var problems = new List<string>();
        // Fifty lines too many must give one message, not fifty, and leave exactly MaxActions
        // actions.
        var actions = ScriptParser.Parse(Enumerable.Range(0, ScriptParser.MaxActions + 50).Select(i => $"{i} key escape"), problems.Add);

        Assert.Equal(ScriptParser.MaxActions, actions.Count);
        Assert.Contains("at most 100000 actions", Assert.Single(problems), StringComparison.Ordinal);
    }

    [Fact]
    public void Actions_come_in_frame_order_and_keep_their_written_order_within_a_frame()
    {
        // Both frames hold names out of alphabetical order, so the sort by frame has to be stable:
        // "b" stays before "a" and "f5" before "escape".
        var actions = Parse("5 key f5", "2 click b", "5 key escape", "2 click a");

        Assert.Equal(["2 b", "2 a", "5 f5", "5 escape"], actions.Select(a => a switch
        {
            ScriptAction.Click c => $"{c.Frame} {c.Target}",
            ScriptAction.Key k => $"{k.Frame} {k.Name}",
            _ => "?",
        }));
    }

    /// <summary>
    /// Stands in for the game during playback: it writes down each call with the current Frame and
    /// answers as the test has set it up.
    /// </summary>
    sealed class RecordingHost : IScriptHost
    {
        public Dictionary<string, Vector2> Objects { get; } = [];

        public List<string> Events { get; } = [];

        public long Frame { get; set; }

        /// <summary>
        /// Null tells the runner that no such object exists; only names put into Objects by a test
        /// are found.
        /// </summary>
        public Vector2? Locate(string name) => Objects.TryGetValue(name, out var p) ? p : null;

        /// <summary>
        /// Formatted invariantly so that the expected strings hold under a culture that writes a
        /// decimal comma.
        /// </summary>
        public void Pointer(PointerAction action, Vector2 canvas) => Events.Add(FormattableString.Invariant($"{Frame} {action} {canvas.X},{canvas.Y}"));

        public bool Key(string name)
        {
            // Recorded before the answer is given, so a refused key still leaves an event. Only
            // "escape" is accepted.
            Events.Add($"{Frame} key {name}");
            return name == "escape";
        }

        public void Wheel(Vector2 canvas, float notches) => Events.Add(FormattableString.Invariant($"{Frame} wheel {canvas.X},{canvas.Y} {notches}"));

        public void Minimise(double seconds) => Events.Add(FormattableString.Invariant($"{Frame} minimise {seconds}"));

        /// <summary>
        /// The answer AdvanceClock gives; false plays a run whose clock cannot be moved.
        /// </summary>
        public bool ClockMoves { get; set; } = true;

        public bool Type(string text)
        {
            Events.Add($"{Frame} type {text}");
            return true;
        }

        public bool AdvanceClock(double seconds)
        {
            Events.Add(FormattableString.Invariant($"{Frame} clock {seconds}"));
            return ClockMoves;
        }
    }

    /// <summary>
    /// Plays frames 0 to frames - 1, so the count must reach past the last event expected. The
    /// setup runs before the first frame, in time for names to be located.
    /// </summary>
    static RecordingHost Play(IReadOnlyList<ScriptAction> actions, int frames, Action<RecordingHost>? setup = null)
    {
        var host = new RecordingHost();
        setup?.Invoke(host);
        var runner = new ScriptRunner(actions);
        for (var f = 0; f < frames; f++)
        {
            // Set before the runner acts, because the host stamps its events with it.
            host.Frame = f;
            runner.BeforeFrame(f, host);
        }
        return host;
    }

    [Fact]
    public void A_click_presses_on_its_frame_and_releases_on_the_next_at_the_object_centre()
    {
        var host = Play(Parse("2 click buyButton"), 5, h => h.Objects["buyButton"] = new Vector2(100, 200));

        Assert.Equal(["2 Down 100,200", "3 Up 100,200"], host.Events);
    }

    [Fact]
    public void A_drag_moves_in_even_steps_and_releases_where_it_ends()
    {
        // Four steps over 40,80 make 10,20 a frame. The press is on frame 1 and the moves on 2 to
        // 5, and the release shares frame 5 with the last move.
        var host = Play(Parse("1 drag 0,0 40,80 4"), 8);

        Assert.Equal(["1 Down 0,0", "2 Move 10,20", "3 Move 20,40", "4 Move 30,60", "5 Move 40,80", "5 Up 40,80"], host.Events);
    }

    [Fact]
    public void A_wheel_turns_over_the_object_centre_on_its_frame()
    {
        // The second line names an object the host does not know, so it must leave no event.
        var host = Play(Parse("3 wheel shopScroll -2", "4 wheel nobody 1"), 6, h => h.Objects["shopScroll"] = new Vector2(540, 1000));

        Assert.Equal(["3 wheel 540,1000 -2"], host.Events);
    }

    [Fact]
    public void An_unknown_name_skips_its_action_and_the_rest_still_plays()
    {
        // The click and the drag on "nobody" leave nothing, not even the drag's release. "nosuch"
        // does appear, since the host records a key before refusing it.
        var host = Play(Parse("1 click nobody", "1 drag nobody 5,5", "2 key nosuch", "3 key escape"), 5);

        Assert.Equal(["2 key nosuch", "3 key escape"], host.Events);
    }

    [Fact]
    public void A_clock_action_moves_the_clock_on_its_frame_and_one_the_run_cannot_move_is_skipped()
    {
        // The host refuses both moves, but each is tried once on its own frame and the key after
        // them still plays.
        var host = Play(Parse("2 clock 300", "3 clock 60", "4 key escape"), 6, h => h.ClockMoves = false);

        Assert.Equal(["2 clock 300", "3 clock 60", "4 key escape"], host.Events);
    }

    [Fact]
    public void The_stepped_clock_moves_on_by_whole_frames_and_keeps_counting_from_there()
    {
        // Ten seconds before midnight, so advancing by 300 seconds also crosses into the next day.
        var start = new DateTime(2026, 3, 1, 23, 59, 50, DateTimeKind.Utc);
        var clock = new SteppedClock(start);

        clock.Step();
        clock.Advance(300);
        clock.Step();

        // Two steps are 2 * 10,000,000 / 60 = 333,333 ticks. Adding a rounded step of 166,666
        // twice would give 333,332, so the clock has to work from the number of frames, also
        // across an Advance.
        Assert.Equal(start.AddSeconds(300).AddTicks(2 * TimeSpan.TicksPerSecond / 60), clock.UtcNow);
    }

    [Fact]
    public void Screenshots_are_taken_after_their_frame()
    {
        // No frame is played here: ScreenshotsAfter answers from the parsed actions alone, in
        // written order for a shared frame.
        var runner = new ScriptRunner(Parse("3 screenshot a.png", "3 screenshot b.png", "4 screenshot c.png"));

        Assert.Equal(["a.png", "b.png"], runner.ScreenshotsAfter(3));
        Assert.Empty(runner.ScreenshotsAfter(2));
    }
}
