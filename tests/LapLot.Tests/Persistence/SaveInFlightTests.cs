/*
 * Drives the lot through pointer input, stops at a chosen frame while a car is still moving, and
 * checks what survives closing and reopening the game. The usual path is to place cars, let 30
 * frames pass, call Drag, step a number of frames taken from theory data, then call Restart.
 * Restart builds a new world, so cars and spots fetched before it belong to the closed game and
 * have to be looked up again. The controllers are reached through static instances, and the shared
 * "World" collection keeps xUnit from running these classes in parallel.
 */
using System.Numerics;
using LapLot.Engine;

namespace LapLot.Tests.Persistence;

/// <summary>
/// A save taken while cars are on the move (merging, flying to a bought spot, dragged, being sold) keeps
/// everything the player owns: each car, or what it turned into, or the money it was sold for.
/// </summary>
[Collection("World")]
public sealed class SaveInFlightTests
{
    /// <summary>
    /// Serves only as a bound: from 1000, one purchase at 60 leaves exactly 940, which fails the
    /// strict "less than 940" check, so more than one price must have been taken.
    /// </summary>
    const int CarPrice = 60;

    /// <summary>
    /// Screen-space objects already hold canvas coordinates, while others must go through the
    /// camera before a pointer can hit them.
    /// </summary>
    static Vector2 CanvasOf(SavedGameRestart game, SceneObject o) =>
        o.Space == Space.Screen ? new Vector2(o.Position.X, o.Position.Y) : game.World.Camera.WorldToCanvas(o.Position);

    static Vector2 SpotCentre(SavedGameRestart game, int index) => CanvasOf(game, game.Lot.GetParkingSpotById(index).SceneObject);

    /// <summary>Presses, moves in steps and releases, one input a frame, as a player's drag.</summary>
    static void Drag(SavedGameRestart game, Vector2 from, Vector2 to, int steps = 6, bool release = true)
    {
        game.World.PointerDown(from);
        game.Step();
        for (var i = 1; i <= steps; i++)
        {
            // With six steps the fractions run from 1/6 to 6/6, so the last move lands exactly on
            // the target before the release.
            game.World.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            game.Step();
        }
        // Without a release the pointer stays down, so the game is left in mid-drag when this
        // returns.
        if (!release)
            return;
        game.World.PointerUp(to);
        game.Step();
    }

    /// <summary>What the lot is worth in level-0 cars: a merge turns two cars of a level into one worth both.</summary>
    static long LotWorth(SavedGameRestart game, out int cars)
    {
        long worth = 0;
        cars = 0;
        foreach (var spot in game.Lot.GetParkingSpots())
        {
            if (spot.CurrCar is not { } car)
                continue;
            cars++;
            // A car of level n counts as 2 to the power n, so two level-2 cars (4 + 4) weigh the
            // same as one level-3 car (8).
            worth += 1L << car.CarLevel;
        }
        return worth;
    }

    /// <summary>
    /// One case per frame from 1 to 30. Drag has already stepped one frame after the release, so
    /// value 1 saves two frames after the drop.
    /// </summary>
    public static TheoryData<int> MergeFrames => [.. Enumerable.Range(1, 30)];

    [Theory]
    [MemberData(nameof(MergeFrames))]
    public void A_save_during_a_merge_keeps_the_merged_car_or_both_cars(int framesAfterDrop)
    {
        using var game = new SavedGameRestart();
        game.Open();
        game.PlaceCar(0, 2);
        game.PlaceCar(1, 2);
        game.PlaceCar(2, 0);
        game.Step(30);
        Drag(game, SpotCentre(game, 1), SpotCentre(game, 0));
        game.Step(framesAfterDrop);

        game.Restart(TimeSpan.FromSeconds(5));

        var worth = LotWorth(game, out var cars);
        // Either outcome gives 9: 4 + 4 + 1 with the cars apart, or 8 + 1 once merged. A lost or
        // doubled car changes the sum.
        Assert.Equal(9, worth);
        // The level-0 car on spot 2 takes no part but is counted, so two cars mean merged and
        // three mean not merged.
        var merged = cars == 2;
        Assert.True(merged || cars == 3, $"{cars} cars after the restart");
        // The player's experience comes with the merged car, and only with it.
        Assert.Equal(merged ? 1 : 0, game.Game.CurrExp);
    }

    [Fact]
    public void The_dragged_cars_spot_looks_empty_during_the_merge_and_is_free_once_it_is_done()
    {
        using var game = new SavedGameRestart();
        game.Open();
        game.PlaceCar(0, 2);
        var dragged = game.PlaceCar(1, 2);
        game.Step(30);
        Drag(game, SpotCentre(game, 1), SpotCentre(game, 0));

        var origin = game.Lot.GetParkingSpotById(1);
        // The spot keeps its reference to the dragged car while the merge runs; only its sprites
        // are blanked. Code that asks whether a spot is free must not go by its looks.
        Assert.Same(dragged, origin.CurrCar);
        Assert.True(origin.currentLevelSprite!.Art.IsNone);
        Assert.True(origin.occupiedSprite!.Art.IsNone);

        game.Step(40);
        Assert.False(origin.IsTaken);
        Assert.Null(origin.CurrCar);
        Assert.Equal(3, game.CarOn(0)?.CarLevel);
        // Spot 0 holds the merged car, so spot 1 is the first one free again.
        Assert.Same(origin, game.Lot.GetFirstAvailableSpot());
    }

    public static TheoryData<int> FlightFrames => [1, 2, 5, 10, 20, 40];

    [Theory]
    [MemberData(nameof(FlightFrames))]
    public void A_car_still_flying_to_its_spot_after_a_purchase_is_saved_on_that_spot(int framesAfterPurchase)
    {
        using var game = new SavedGameRestart();
        game.Open();
        game.Click("buyButton");
        game.Click("buyButton");
        // Click steps a frame itself, hence the minus one: for value 1 no further frame runs, and
        // the second car is one frame into its flight.
        game.Step(framesAfterPurchase - 1);
        // Money still waiting in CurrencyToAdd is counted in, because after the restart the whole
        // amount is expected in CurrCurrency alone.
        var paid = SavedGameRestart.Amount(game.Game.CurrCurrency + game.Game.CurrencyToAdd);
        Assert.True(paid < 1000 - CarPrice, "the purchases were not paid for");

        game.Restart(TimeSpan.FromSeconds(5));

        Assert.Equal(0, game.CarOn(0)?.CarLevel);
        Assert.Equal(0, game.CarOn(1)?.CarLevel);
        Assert.Equal(paid, SavedGameRestart.Amount(game.Game.CurrCurrency), 6);
    }

    [Fact]
    public void A_car_held_in_a_drag_is_saved_on_the_spot_it_was_picked_from()
    {
        using var game = new SavedGameRestart();
        game.Open();
        game.PlaceCar(0, 3);
        game.PlaceCar(1, 1);
        game.Step(30);
        Drag(game, SpotCentre(game, 0), SpotCentre(game, 2), release: false);

        game.Restart(TimeSpan.FromSeconds(5));

        Assert.Equal(3, game.CarOn(0)?.CarLevel);
        Assert.Equal(1, game.CarOn(1)?.CarLevel);
        Assert.Null(game.CarOn(2));
    }

    public static TheoryData<int> SwapFrames => [1, 3, 10, 30];

    [Theory]
    [MemberData(nameof(SwapFrames))]
    public void A_save_during_a_swap_keeps_both_cars_each_on_its_new_spot(int framesAfterDrop)
    {
        using var game = new SavedGameRestart();
        game.Open();
        game.PlaceCar(0, 3);
        game.PlaceCar(1, 1);
        game.Step(30);
        // The levels differ (1 dropped on 3), so the cars trade places where equal levels would
        // merge.
        Drag(game, SpotCentre(game, 1), SpotCentre(game, 0));
        game.Step(framesAfterDrop);

        game.Restart(TimeSpan.FromSeconds(5));

        Assert.Equal(1, game.CarOn(0)?.CarLevel);
        Assert.Equal(3, game.CarOn(1)?.CarLevel);
    }

    public static TheoryData<int> SellFrames => [1, 2, 3, 4, 10];

    [Theory]
    [MemberData(nameof(SellFrames))]
    public void A_save_while_a_sold_car_shrinks_keeps_its_price(int framesAfterDrop)
    {
        using var game = new SavedGameRestart();
        game.Open();
        game.PlaceCar(0, 0);
        game.PlaceCar(1, 0);
        game.Step(30);
        var before = SavedGameRestart.Amount(game.Game.CurrCurrency + game.Game.CurrencyToAdd);
        // A sale pays half the shop price. It is read before the drag, so the sale cannot
        // influence the expected figure.
        var payout = SavedGameRestart.Amount(game.Game.GetShopCarPrice(0)) / 2;
        Drag(game, SpotCentre(game, 1), CanvasOf(game, game.World.Find("sellButton")!));
        // Drag has already run the first frame after the release, so value 1 closes the game right
        // there.
        game.Step(framesAfterDrop - 1);

        game.Restart(TimeSpan.FromSeconds(5));

        Assert.Null(game.CarOn(1));
        Assert.Equal(0, game.CarOn(0)?.CarLevel);
        Assert.Equal(before + payout, SavedGameRestart.Amount(game.Game.CurrCurrency), 6);
    }
}
