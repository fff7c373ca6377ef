using System.Numerics;
using LapLot.Engine;

namespace LapLot.Tests.Game;

/// <summary>Lap incomes of racers that cross the finish line together each stay readable.</summary>
[Collection("World")]
public sealed class LapIncomeTextTests
{
    static List<SceneObject> ShownIncomes(LevelFixture level) =>
        [.. level.World.AllObjects().Where(o => o.ActiveInHierarchy && o.Name.StartsWith("RewardText", StringComparison.Ordinal))];

    /// <summary>The box a text is drawn in, at its scale now: the amount shrinks to fit it.</summary>
    static (Vector2 Centre, Vector2 Half) Drawn(SceneObject o) =>
        (new Vector2(o.Position.X, o.Position.Y), o.Size * new Vector2(Math.Abs(o.LossyScale.X), Math.Abs(o.LossyScale.Y)) / 2f);

    /// <summary>Cars of these levels sent from the same waypoint: the same level crosses in the same frame, others a little apart.</summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 })]
    [InlineData(new[] { 0, 1, 2 })]
    [InlineData(new[] { 2, 1, 0, 0 })]
    public void Incomes_shown_together_never_cover_one_another(int[] levels)
    {
        using var level = new LevelFixture();
        Lot.RaceController.Instance!.MaxCarsOnTrack = levels.Length;
        var cars = levels.Select((carLevel, spot) => level.PlaceCar(spot, carLevel)).ToList();
        level.Step();
        foreach (var car in cars)
        {
            car.randomWaypoint = 1;
            car.HandleRaceStart(fromLoad: true);
        }
        var most = 0;
        for (var frame = 0; frame < 150; frame++)
        {
            level.Step();
            var shown = ShownIncomes(level);
            most = Math.Max(most, shown.Count);
            for (var a = 0; a < shown.Count; a++)
            {
                for (var b = a + 1; b < shown.Count; b++)
                {
                    var (ca, ha) = Drawn(shown[a]);
                    var (cb, hb) = Drawn(shown[b]);
                    var covers = Math.Abs(ca.X - cb.X) < ha.X + hb.X && Math.Abs(ca.Y - cb.Y) < ha.Y + hb.Y;
                    Assert.False(covers, $"frame {frame}: the income at {ca} covers the one at {cb}");
                }
            }
        }
        Assert.True(most >= 2, $"at most {most} incomes were shown at once");
    }
}
