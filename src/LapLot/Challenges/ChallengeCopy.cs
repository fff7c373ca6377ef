using System.Text.Json;
using LapLot.Persistence;

namespace LapLot.Challenges;

/// <summary>Full copies of catalogue records, so a slot keeps what it was drawn with whatever the settings do later.</summary>
internal static class ChallengeCopy
{
    // Through the save form: the copy is exactly what the save file would hold, and a field added to the
    // records later is copied without anyone remembering to.
    public static T Of<T>(T record)
        where T : class =>
        JsonSerializer.Deserialize<T>(JsonSerializer.Serialize(record, SaveJson.Options), SaveJson.Options)!;
}
