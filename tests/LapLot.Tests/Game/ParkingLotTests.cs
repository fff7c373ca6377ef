/*
 * Checks the parking lot's rules: which spot takes the next car, which cars may merge, which spots
 * light up during a drag, and how unlocking spots opens and resizes the grid. Most tests build a
 * LevelFixture, put cars or locks on its spots through Arrange, PlaceCar or Make, and then
 * question level.Lot. The fixture's lot has 15 spots in five rows of three, of which the first
 * four start unlocked. Animated results are read after enough frames have been stepped, and the
 * last test sizes a grid in a bare world of its own.
 */
using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Lot;

namespace LapLot.Tests.Game;

/// <summary>
/// xUnit does not run classes of the same collection in parallel, which matters here because the
/// grid is reached through the static ParkingSpotsGrid.Instance.
/// </summary>
[Collection("World")]
public sealed class ParkingLotTests
{
    /// <summary>Sets the first spots from a pattern: T taken, F free, L locked; later spots are locked.</summary>
    static void Arrange(LevelFixture level, string pattern)
    {
        for (var i = 0; i < level.Lot.parkingSpots.Count; i++)
        {
            var state = i < pattern.Length ? pattern[i] : 'L';
            // A spot counts as locked when its scene object is inactive, so setting the active
            // flag overrides whatever the fixture had unlocked. This comes before PlaceCar, so a
            // car is put on a spot that is already active.
            level.Lot.GetParkingSpotById(i).SceneObject.SetActive(state != 'L');
            if (state == 'T')
                level.PlaceCar(i, 0);
        }
    }

    /// <summary>
    /// Each row gives the pattern, the index of the spot expected to be chosen, and the number of
    /// open spots. In "TTTLLF" spots 0 to 2 are taken and 3 and 4 locked, so spot 5 is chosen and
    /// is the one open spot. A null index means the lot has no room.
    /// </summary>
    [Theory]
    [InlineData("FTF", 0, 2)]
    [InlineData("TTF", 2, 1)]
    [InlineData("LFT", 1, 1)]
    [InlineData("TLF", 2, 1)]
    [InlineData("TTTLLF", 5, 1)]
    [InlineData("TTTT", null, 0)]
    [InlineData("TLTL", null, 0)]
    public void The_first_free_unlocked_spot_in_list_order_takes_the_next_car(string pattern, int? first, int open)
    {
        using var level = new LevelFixture();
        Arrange(level, pattern);

        Assert.Equal(first, level.Lot.GetFirstAvailableSpot()?.ParkingIndex);
        Assert.Equal(open, level.Lot.GetAmountOfOpenSpots());
        Assert.Equal(pattern.Count(c => c == 'T'), level.Lot.GetCarCount());

        // Spawning must agree with the query above: the car lands on the same spot, or no car
        // comes back and the player is told there is no space.
        var car = level.Game.SpawnNewCar(0, false, false, true);
        Assert.Equal(first, car?.CurrParkingSpot?.ParkingIndex);
        if (first is null)
            Assert.Equal("No more space", level.TextOf("notificationText"));
    }

    [Fact]
    public void Spots_are_numbered_in_list_order()
    {
        using var level = new LevelFixture();
        Assert.Equal(Enumerable.Range(0, 15), level.Lot.parkingSpots.Select(s => s.ParkingIndex));
        // Spots 0 to 3 are open at the start, so the first inactive one has index 4.
        Assert.Equal(4, level.Lot.GetFirstInactiveSpot()!.ParkingIndex);
        Assert.Null(level.Lot.GetFirstSpotWithCar());
        level.PlaceCar(2, 0);
        Assert.Equal(2, level.Lot.GetFirstSpotWithCar()!.ParkingIndex);
    }

    /// <summary>
    /// The first clip's current position, which the tests read as 0 when the spot is dark and 1
    /// when it is fully lit.
    /// </summary>
    static float HighlightOf(ParkingSpot spot) => spot.highlightAnimation!.Clips[0].Position;

    [Fact]
    public void Dragging_a_car_lights_up_the_other_parked_cars_of_its_level_only()
    {
        using var level = new LevelFixture();
        level.PlaceCar(0, 3);
        level.PlaceCar(1, 3);
        level.PlaceCar(2, 2);
        // This car has the dragged car's level but is out racing, so its spot must stay dark.
        level.PlaceCar(3, 3).HandleRaceStart(fromLoad: true);
        level.Step();
        var from = level.CanvasCentre(level.Lot.GetParkingSpotById(0).SceneObject);

        level.World.PointerDown(from);
        level.Step();
        // Moving the pointer while it is held down turns the press into a drag, and the 30 frames
        // let the highlight clip run to its end.
        level.World.PointerMove(from + new Vector2(0, -40));
        level.Step(30);

        Assert.True(level.Game.PlayerIsDragging);
        // Spot 0 is the dragged car's own, spot 1 holds the match, spot 2 has a car of another
        // level, and spot 3's car is racing.
        Assert.Equal(new[] { 0f, 1f, 0f, 0f }, Enumerable.Range(0, 4).Select(i => HighlightOf(level.Lot.GetParkingSpotById(i))));

        level.World.PointerUp(from);
        level.Step(30);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(0f, HighlightOf(level.Lot.GetParkingSpotById(i))));
    }

    [Fact]
    public void A_car_alone_at_its_level_lights_up_nothing_not_even_its_own_spot()
    {
        using var level = new LevelFixture();
        var dragged = level.PlaceCar(0, 5);
        level.PlaceCar(1, 4);

        level.Lot.ShowAvailableSpots(dragged, 4);
        level.Step(30);

        Assert.Equal(0f, HighlightOf(level.Lot.GetParkingSpotById(0)));
        Assert.Equal(0f, HighlightOf(level.Lot.GetParkingSpotById(1)));
    }

    /// <summary>
    /// A car by a short name: "3" a level-3 car, "3w" the same still wrapped, "s2" special car 2,
    /// "top" the last catalogue level, "-" no car.
    /// </summary>
    static Car? Make(LevelFixture level, int spotIndex, string what)
    {
        if (what == "-")
            return null;
        var spot = level.Lot.GetParkingSpotById(spotIndex);
        // Special cars are recognised first by their leading letter, and the rest of the name is
        // the index, so "s2" gives 2. They are created through the load path, not PlaceCar.
        if (what.StartsWith('s'))
            return level.Game.SpawnNewSpecialCarFromLoad(spot, int.Parse(what[1..], System.Globalization.CultureInfo.InvariantCulture), Car.RestRotation);
        // A trailing w is cut off before the level is read: "3w" becomes level 3 with wrapping on.
        // The name "belowTop", the level just under the last one, passes through unchanged.
        var wrapped = what.EndsWith('w');
        var name = wrapped ? what[..^1] : what;
        var carLevel = name switch
        {
            "top" => level.Game.CarLevelCount - 1,
            "belowTop" => level.Game.CarLevelCount - 2,
            _ => int.Parse(name, System.Globalization.CultureInfo.InvariantCulture),
        };
        var car = level.PlaceCar(spotIndex, carLevel);
        car.EnableGiftWrapping(wrapped);
        return car;
    }

    /// <summary>
    /// The rows "0" with "s0" show that an equal number is not enough when one car is special and
    /// the other is not. Special cars still merge at 2 but no longer at 3, and ordinary ones stop
    /// at the last catalogue level.
    /// </summary>
    [Theory]
    [InlineData("3", "3", true)]
    [InlineData("0", "0", true)]
    [InlineData("3", "4", false)]
    [InlineData("belowTop", "belowTop", true)]
    [InlineData("top", "top", false)]
    [InlineData("3w", "3", false)]
    [InlineData("3", "3w", false)]
    [InlineData("0", "s0", false)]
    [InlineData("s0", "0", false)]
    [InlineData("s1", "s1", true)]
    [InlineData("s2", "s2", true)]
    [InlineData("s3", "s3", false)]
    [InlineData("s0", "s1", false)]
    [InlineData("3", "-", false)]
    [InlineData("s1", "-", false)]
    public void Two_cars_merge_only_when_equal_below_the_top_and_unwrapped(string dragged, string parked, bool merges)
    {
        using var level = new LevelFixture();
        var car = Make(level, 0, dragged)!;
        Make(level, 1, parked);

        Assert.Equal(merges, level.Lot.CheckIfMergeable(level.Lot.GetParkingSpotById(1), car));
    }

    [Fact]
    public void Unlocking_spots_fills_the_open_row_then_opens_the_next_row()
    {
        using var level = new LevelFixture();
        var rows = ParkingSpotsGrid.Instance!.parkingSpotRows;
        Assert.Equal(new[] { true, true, false, false, false }, rows.Select(r => r.ActiveSelf));

        // With four spots open, these two calls open spots 4 and 5 and complete the second row.
        // The third row has to stay closed until spot 6 needs it.
        level.Lot.UnlockParkingSpot();
        level.Lot.UnlockParkingSpot();
        Assert.Equal(5, level.Lot.LastUnlockedSpot!.ParkingIndex);
        Assert.False(rows[2].ActiveSelf);

        level.Lot.UnlockParkingSpot();

        Assert.Equal(6, level.Lot.LastUnlockedSpot!.ParkingIndex);
        Assert.True(rows[2].ActiveSelf);
        Assert.True(level.Lot.GetParkingSpotById(6).IsUnlocked);
        Assert.False(level.Lot.GetParkingSpotById(7).IsUnlocked);
        // A lot of five rows keeps its fixed frame.
        Assert.Equal(new Vector2(3.5f, 6.5f), ParkingSpotsGrid.Instance.RectSize);
        Assert.Equal(new[] { 3, 3, 1, 0, 0 }, Enumerable.Range(0, 5).Select(ParkingSpotsGrid.Instance.GetActiveChildCountRow));
    }

    [Fact]
    public void Unlocking_with_every_spot_open_only_pops_the_rows_again()
    {
        using var level = new LevelFixture();
        // Eleven unlocks added to the four spots open at the start make all 15.
        for (var i = 0; i < 11; i++)
            level.Lot.UnlockParkingSpot();
        Assert.Null(level.Lot.GetFirstInactiveSpot());
        Assert.Equal(14, level.Lot.LastUnlockedSpot!.ParkingIndex);
        level.Step(30);

        level.Lot.UnlockParkingSpot();

        Assert.Equal(14, level.Lot.LastUnlockedSpot!.ParkingIndex);
        // A scale of zero right after the call shows that the pop animation has restarted,
        // although no spot was added.
        Assert.Equal(Vector3.Zero, level.Lot.GetParkingSpotById(0).SceneObject.LocalScale);
        level.Step(30);
        Assert.All(level.Lot.parkingSpots, s => Assert.Equal(0.75f, s.SceneObject.LocalScale.X, 4));
    }

    [Fact]
    public void After_an_unlock_full_rows_settle_at_three_quarters_and_partial_rows_at_full_size()
    {
        using var level = new LevelFixture();
        level.Lot.UnlockParkingSpot();

        Assert.Equal(Vector3.Zero, level.Lot.GetParkingSpotById(0).SceneObject.LocalScale);
        Assert.Equal(Vector3.Zero, level.Lot.GetParkingSpotById(3).SceneObject.LocalScale);
        level.Step(16);

        // Five spots are now open. Row 0 is full, so its spots end at 0.75, while row 1 holds just
        // spots 3 and 4 and keeps them at full size.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(new Vector3(0.75f), level.Lot.GetParkingSpotById(i).SceneObject.LocalScale));
        Assert.All(Enumerable.Range(3, 2), i => Assert.Equal(Vector3.One, level.Lot.GetParkingSpotById(i).SceneObject.LocalScale));
    }

    /// <summary>
    /// Height is 1.9 times the number of active rows, so 3 of 6 rows would give 5.7 and 4 give 7.6.
    /// Grids with four or five rows in total are 6.5 high however many are active.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3.8f)]
    [InlineData(3, 3, 5.7f)]
    [InlineData(6, 4, 7.6f)]
    [InlineData(4, 1, 6.5f)]
    [InlineData(5, 2, 6.5f)]
    public void The_grid_grows_by_1_9_per_open_row_unless_it_has_four_or_five_rows(int rowCount, int activeRows, float height)
    {
        using var world = new World(WorldServices.ForTests(), 1, new MemoryLogSink());
        var gridObject = world.CreateObject("grid");
        // The starting height of 1 matches none of the expected values, so a pass means the grid
        // set it. The width must come through unchanged.
        gridObject.Size = new Vector2(3.5f, 1f);
        var grid = gridObject.AddComponent<ParkingSpotsGrid>();
        grid.parkingSpotRows = [.. Enumerable.Range(0, rowCount).Select(r =>
        {
            var row = world.CreateObject("Row" + r, gridObject);
            row.SetActive(r < activeRows);
            return row;
        })];

        grid.CheckVerticalTileCount();

        Assert.Equal(height, grid.RectSize.Y, 4);
        Assert.Equal(3.5f, grid.RectSize.X);
    }
}
