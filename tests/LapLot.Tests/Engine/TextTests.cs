/*
 * Checks the character buffer behind Text, which lets a label change often without creating
 * garbage. SetChars copies characters in and raises Version only when they differ; Value turns
 * them into a string on demand and keeps it until the next change. The allocation tests read the
 * current thread's counter before and after a loop, with a first write done outside it.
 */
using LapLot.Engine.Visuals;

namespace LapLot.Tests.Engine;

public class TextTests
{
    [Fact]
    public void Writing_the_same_characters_again_changes_nothing_and_allocates_nothing()
    {
        var text = new Text();
        text.SetChars("1.25K");
        var version = text.Version;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            text.SetChars("1.25K");
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(version, text.Version);
    }

    [Fact]
    public void Changing_the_characters_within_the_buffer_allocates_nothing_and_counts_each_change()
    {
        var text = new Text();
        // Neighbours in this cycle differ, so each of the 99 writes is a change, and as 99 % 3 is
        // 0 the last one is "1.25K" again. The longest has 8 characters and is first written
        // inside the measured loop, so the buffer must already have room for it.
        char[][] amounts = [[.. "1.25K"], [.. "13.07M"], [.. "999.99AA"]];
        text.SetChars(amounts[0]);
        var version = text.Version;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i <= 99; i++)
            text.SetChars(amounts[i % 3]);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(version + 99, text.Version);
        Assert.Equal("1.25K", text.Chars.ToString());
    }

    [Fact]
    public void The_string_is_built_once_when_read_and_again_only_after_a_change()
    {
        var text = new Text();
        text.SetChars("Lap 3");

        var first = text.Value;
        Assert.Same(first, text.Value);
        Assert.Equal("Lap 3", first);

        text.SetChars("Lap 4");
        Assert.Equal("Lap 4", text.Value);
        var assigned = "Lap 5";
        text.Value = assigned;
        // The same characters count as no change, so the assigned string stays cached and comes
        // back as the same object.
        text.SetChars("Lap 5");
        Assert.Same(assigned, text.Value);
    }

    [Fact]
    public void A_long_text_grows_the_buffer_and_keeps_every_character()
    {
        var text = new Text();
        var line = new string('8', 40) + " cars";

        text.SetChars(line);
        // Shrinks 45 characters to 3 and grows back, so the length must be kept apart from the
        // buffer's size, and leftovers past the third character must not pass for current text.
        text.SetChars(line.AsSpan(0, 3));
        text.SetChars(line);

        Assert.Equal(line, text.Value);
    }

    [Fact]
    public void Formatting_writes_through_the_formatter_and_keeps_the_text_when_it_fails()
    {
        var text = new Text { Value = "old" };
        static bool Laps(int laps, Span<char> into, out int written) => laps.TryFormat(into, out written, "0 laps", System.Globalization.CultureInfo.InvariantCulture);
        static bool Fails(int _, Span<char> into, out int written)
        {
            written = 0;
            return false;
        }

        // This formatter refuses every time, so Format has to give up and leave the old text
        // standing.
        text.Format(12, Fails);
        Assert.Equal("old", text.Value);
        text.Format(12, Laps);

        Assert.Equal("12 laps", text.Value);
    }
}
