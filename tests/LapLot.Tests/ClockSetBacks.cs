namespace LapLot.Tests;

/// <summary>The clocks set back that the tests of stored times play through, each followed by a right clock.</summary>
internal static class ClockSetBacks
{
    static readonly Dictionary<string, TimeSpan> byName = new()
    {
        ["an hour"] = TimeSpan.FromHours(1),
        ["a day"] = TimeSpan.FromDays(1),
        ["ten years"] = TimeSpan.FromDays(3652),
    };

    public static TheoryData<string> Names => [.. byName.Keys];

    public static TimeSpan Of(string name) => byName[name];
}
