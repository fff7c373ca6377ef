using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;

namespace LapLot.Tests.Game;

/// <summary>A bought car of the gold, silver, ruby or emerald line parks in the paint of its own line, not the first car's.</summary>
[Collection("World")]
public sealed class SpecialCarPaintTests
{
    static IEnumerable<Sprite> Sprites(SceneObject o)
    {
        if (o.GetComponent<Sprite>() is { } s)
            yield return s;
        for (var i = 0; i < o.ChildCount; i++)
        {
            foreach (var c in Sprites(o.GetChild(i)))
                yield return c;
        }
    }

    [Fact]
    public void Each_special_car_parks_in_its_own_paint()
    {
        using var level = new LevelFixture();
        level.Step(2);
        for (var special = 0; special < 3; special++)
        {
            var car = level.Game.SpawnSpecialCar(special)!;
            level.Step(30);
            var shown = Sprites(car.SceneObject).Where(s => s.IsActiveAndEnabled && s.Art.Kind == ArtKinds.SpecialCar).ToList();
            Assert.Equal([special], shown.Select(s => s.Art.Variant));
            Assert.All(shown, s => Assert.Equal(level.Game.GetCarColor(-1 - special), s.Color));
        }
    }
}
