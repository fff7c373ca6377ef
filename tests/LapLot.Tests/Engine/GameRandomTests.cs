/*
 * Checks the ranges and the repeatability of GameRandom by drawing many values from fixed seeds.
 * Whole-number ranges leave out their upper bound, while float ranges include both. No world is
 * needed, since each test makes its own generator.
 */
using LapLot.Engine;

namespace LapLot.Tests.Engine;

public class GameRandomTests
{
    // With this seed both ends of a float range come up within the first 600,000 draws.
    const int BothEndsSeed = 179;
    /// <summary>
    /// The float test demands that both bounds are hit exactly, so fewer draws or another seed can
    /// make it fail without any fault in the range.
    /// </summary>
    const int Draws = 600_000;

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void A_whole_number_range_gives_every_value_from_its_lower_bound_up_to_but_not_including_its_upper(int min, int max)
    {
        var random = new GameRandom(7);

        // The widest case has four values, -2 to 1, so 5,000 draws leave practically no chance of
        // missing one.
        var seen = Enumerable.Range(0, 5_000).Select(_ => random.Range(min, max)).ToHashSet();

        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 1)]
    public void An_empty_whole_number_range_answers_its_lower_bound(int min, int max)
    {
        // Equal and reversed bounds both answer min: (4, 1) gives 4 and does not throw.
        Assert.Equal(min, new GameRandom(1).Range(min, max));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(10f, 20f)]
    [InlineData(-0.2f, 0.1f)] // -0.2 + (0.1 - -0.2) rounds above 0.1
    [InlineData(-0.3f, 1f)] // -0.3 + (1 - -0.3) rounds below 1
    public void A_float_range_reaches_both_its_bounds_and_never_leaves_them(float min, float max)
    {
        var random = new GameRandom(BothEndsSeed);
        var lowest = float.MaxValue;
        var highest = float.MinValue;

        for (var i = 0; i < Draws; i++)
        {
            // Keeping just the extremes tests both claims at once: a value outside the range would
            // replace the bound as lowest or highest and break the equality.
            var v = random.Range(min, max);
            lowest = Math.Min(lowest, v);
            highest = Math.Max(highest, v);
        }

        Assert.Equal(min, lowest);
        Assert.Equal(max, highest);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        static List<float> Draw(int seed)
        {
            var r = new GameRandom(seed);
            // Even positions draw whole numbers and odd ones floats, so the comparison covers both
            // kinds of draw taken in turn from one generator.
            return [.. Enumerable.Range(0, 20).Select(i => i % 2 == 0 ? r.Range(0, 1000) : r.Range(0f, 1f))];
        }

        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
    }
}
