using LapLot.Lot;
using LapLot.Media;

namespace LapLot.Tests.Game;

/// <summary>The level sound that ends a merge, for the normal ladder and the special one.</summary>
[Collection("World")]
public sealed class MergeSoundTests
{
    [Theory]
    // Level 0 + 0 makes level 1, whose sound is the second of the family; level 9 + 9 makes 10, which wraps to the first.
    [InlineData(false, 0, "sfx_dragon_2")]
    [InlineData(false, 9, "sfx_dragon_1")]
    [InlineData(true, 0, "sfx_dragon_2")]
    public void A_merge_ends_with_the_sound_of_the_new_level(bool special, int level, string sound)
    {
        using var fixture = new LevelFixture();
        Car Place(int spotIndex)
        {
            var spot = fixture.Lot.GetParkingSpotById(spotIndex);
            return special
                ? fixture.Game.SpawnNewSpecialCarFromLoad(spot, level, Car.RestRotation)!
                : fixture.PlaceCar(spotIndex, level);
        }
        var stays = Place(0);
        Place(1);
        fixture.Step(30);

        fixture.Drag(fixture.SpotCentre(1), fixture.SpotCentre(0));
        var heardBefore = fixture.Sounds.Played.Count;
        fixture.Step(60);

        Assert.Equal(level + 1, special ? stays.SpecialCarLevel : stays.CarLevel);
        var heard = fixture.Sounds.Played.Skip(heardBefore).Where(s => s.StartsWith(SoundNames.CarPrefix, StringComparison.Ordinal)).ToList();
        Assert.Equal([sound], heard);
    }
}
