using LapLot.Engine;
using LapLot.Testing;

namespace LapLot.Tests.Engine;

/// <summary>Whatever a line carries from outside, the log keeps a bounded start of it.</summary>
[Collection("Log")]
public sealed class LogCutTests : IDisposable
{
    readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    public static TheoryData<int, int> Lengths => new()
    {
        // Length of the text given, characters of it the log keeps.
        { 0, 0 },
        { 1_999, 1_999 },
        { Log.MaxLineChars, Log.MaxLineChars },
        { Log.MaxLineChars + 1, Log.MaxLineChars },
        { 10 * 1024 * 1024, Log.MaxLineChars },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_level_keeps_a_line_whole_up_to_its_largest_size_and_the_start_of_a_longer_one(int length, int kept)
    {
        var text = new string('n', length);

        Log.Info(text);
        Log.Warning(text);
        Log.Error(text);

        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error], log.Sink.Lines.Select(l => l.Level));
        foreach (var (_, message) in log.Sink.Lines)
        {
            var cut = length - kept;
            Assert.Equal(cut == 0 ? text : text[..kept] + $"… ({cut} more characters)", message);
        }
    }

    [Fact]
    public void A_cut_never_splits_a_character_in_two()
    {
        // An emoji is two UTF-16 units; the cut would fall between them.
        var text = new string('n', Log.MaxLineChars - 1) + "🏎" + "tail";

        Log.Warning(text);

        var message = Assert.Single(log.Sink.Lines).Message;
        Assert.Equal(new string('n', Log.MaxLineChars - 1) + "… (6 more characters)", message);
    }
}
