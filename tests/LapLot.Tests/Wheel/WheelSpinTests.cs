/*
 * Plays whole rounds on the wheel through the calls its buttons make. A round is a paid press that
 * spins the inner ring, Land to wait for the prize, optionally a second press that shows a video
 * and spins the outer ring, then a collect that pays. Where the prize matters, UseSegments fills
 * each ring with one reward so that the outcome does not depend on the seed. Layer 0 is the inner
 * ring and layer 1 the outer.
 */
using LapLot.Rewards;
using LapLot.Scenes;

namespace LapLot.Tests.Wheel;

/// <summary>Spinning the wheel: paid and video spins, the combined prize, collecting, and where the rings land.</summary>
[Collection("World")]
public sealed class WheelSpinTests
{
    static readonly SpinReward Hundred = new("100", RewardEffect.Equals, 100);
    static readonly SpinReward TimesThree = new("x3", RewardEffect.Multiply, 3);

    /// <summary>
    /// The next spin is an hour off, so none can regrow during the ten steps and make the press
    /// valid.
    /// </summary>
    [Fact]
    public void A_paid_spin_with_no_spins_left_does_nothing()
    {
        using var wheel = new WheelFixture(stored: WheelFixture.Stored(0, WheelFixture.Start + TimeSpan.FromHours(1)));

        wheel.Spinner.OnSpinPress();
        wheel.Level.Step(10);

        Assert.Equal(0, wheel.Spinner.SpinCount);
        Assert.False(wheel.Spinner.WaitingForSpinResult);
        Assert.All(wheel.Spinner.layers, l => Assert.False(l.IsSpinning));
    }

    /// <summary>
    /// The paid press takes the count from 5 to 4 and opens 100; the video press leaves it at 4 and
    /// turns the prize into 100 x 3 = 300.
    /// </summary>
    [Fact]
    public void The_video_spin_multiplies_the_inner_prize_uses_no_spin_and_pays_what_the_label_shows()
    {
        using var wheel = new WheelFixture();
        wheel.UseSegments(Hundred, TimesThree);
        var game = wheel.Level.Game;

        wheel.Spinner.OnSpinPress();
        wheel.Land();
        Assert.Equal(100, wheel.Spinner.Reward);
        Assert.Equal("Spin outer for ad!", wheel.Level.TextOf("SpinButtonText"));

        wheel.Spinner.OnSpinPress();
        // Land returns at once when neither a spin nor a video is pending, so a step goes first to
        // let the video's answer start the outer ring.
        wheel.Level.Step();
        wheel.Land();

        Assert.Equal(4, wheel.Spinner.SpinCount);
        Assert.Equal(RewardSpinType.Double, wheel.Spinner.spinType);
        Assert.Equal(300, wheel.Spinner.Reward);
        Assert.False(wheel.Spinner.SpinButton!.SceneObject.ActiveSelf, "the spin button stayed after the video spin");
        var worth = WheelScreen.WorthOf(300);
        Assert.Equal(worth, wheel.Spinner.RewardWorth);
        Assert.Equal($"Collect {worth.ValueString}!", wheel.Level.TextOf("CollectButtonText"));

        // Paid money may still be waiting in currencyToAdd, so the two are compared as a sum,
        // before and after.
        var before = game.currCurrency + game.currencyToAdd;
        wheel.Spinner.OnCollectPress();
        Assert.Equal(before + worth, game.currCurrency + game.currencyToAdd);
        Assert.Equal($"Received reward: {worth.ValueString}", wheel.Level.TextOf("RewardText"));
        Assert.False(wheel.Spinner.CollectButton!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The first round makes 100 + 5 = 105. The second must give 100 again, showing that nothing of
    /// the collected prize is carried over. Two paid spins and one free video spin leave 5 - 2 = 3.
    /// </summary>
    [Fact]
    public void Without_the_video_the_prize_is_the_inner_one_and_the_next_paid_spin_starts_afresh()
    {
        using var wheel = new WheelFixture();
        wheel.UseSegments(Hundred, new SpinReward("+5", RewardEffect.Add, 5));

        wheel.Spinner.OnSpinPress();
        wheel.Land();
        wheel.Spinner.OnSpinPress();
        wheel.Level.Step();
        wheel.Land();
        Assert.Equal(105, wheel.Spinner.Reward);
        wheel.Spinner.OnCollectPress();

        wheel.Spinner.OnSpinPress();
        wheel.Land();
        Assert.Equal(100, wheel.Spinner.Reward);
        wheel.Spinner.OnCollectPress();
        Assert.Equal(3, wheel.Spinner.SpinCount);
    }

    /// <summary>
    /// Covers both moments without a prize: before any spin, and while the ring is still turning.
    /// The prize opens only on landing.
    /// </summary>
    [Fact]
    public void Collecting_without_an_open_prize_does_nothing()
    {
        using var wheel = new WheelFixture();
        var collected = 0;
        wheel.Spinner.onCollect += _ => collected++;
        var pending = wheel.Level.Game.currencyToAdd;

        wheel.Spinner.OnCollectPress();
        wheel.Spinner.OnSpinPress();
        wheel.Spinner.OnCollectPress();

        Assert.Equal(0, collected);
        Assert.Equal(pending, wheel.Level.Game.currencyToAdd);
    }

    [Fact]
    public void A_video_that_ends_after_its_prize_was_collected_spins_nothing_and_pays_nothing()
    {
        using var wheel = new WheelFixture();
        wheel.UseSegments(Hundred, TimesThree);
        // The ad service now gives no answer, so the video stays pending until the test reports
        // its end itself.
        wheel.Level.Sdk.Silent = true;
        wheel.Spinner.OnSpinPress();
        wheel.Land();
        wheel.Spinner.OnSpinPress();
        Assert.True(wheel.Spinner.VideoWaiting);
        var collected = 0;
        wheel.Spinner.onCollect += _ => collected++;
        wheel.Spinner.OnCollectPress();

        // The late success arrives when the prize is gone. The 600 steps give a wrongly started
        // outer ring time to show itself or pay.
        wheel.Spinner.OnAdSpin(true);
        wheel.Level.Step(600);

        Assert.False(wheel.Spinner.layers[1].IsSpinning);
        Assert.False(wheel.Spinner.rewardOpen);
        // The one count is the collect made by hand above; a second would mean that the video had
        // paid as well.
        Assert.Equal(1, collected);
    }

    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 24)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Each_ring_stops_exactly_on_the_segment_it_pays_and_that_segments_label_is_under_the_pointer(int seed)
    {
        using var wheel = new WheelFixture(seed);
        // Let the rings idle for a while that depends on the seed, so the spins start from many angles.
        wheel.Level.Step(seed * 7);

        wheel.Spinner.OnSpinPress();
        wheel.Land();
        wheel.Spinner.OnSpinPress();
        wheel.Level.Step();
        wheel.Land();

        var report = GameStateReport.Wheel(wheel.Level.World)!;
        for (var l = 0; l < 2; l++)
        {
            var layer = wheel.Spinner.layers[l];
            Assert.InRange(layer.SpunIndex, 0, layer.Rewards.Count - 1);
            // Compared without a tolerance: the ring must be set on the landing angle, not merely
            // stop near it. The next two lines check the same index from the angle and from the
            // label drawn under the pointer.
            Assert.Equal(layer.LandingAngle(layer.SpunIndex), layer.Angle);
            Assert.Equal(layer.SpunIndex, layer.SegmentUnderPointer);
            Assert.Equal(layer.SpunIndex, report.Rings[l].LabelUnderPointer);
        }
        var inner = wheel.Spinner.layers[0].spunReward!;
        var outer = wheel.Spinner.layers[1].spunReward!;
        // The prize is worked out again from the two landed rewards, inner first and then outer,
        // the order in which the rings are spun.
        var expected = new CumulativeReward();
        expected.ApplyModification(inner.effect, inner.value);
        expected.ApplyModification(outer.effect, outer.value);
        Assert.Equal(expected.Evaluate(), wheel.Spinner.Reward);
    }

    /// <summary>
    /// The speed curve falls to 0 at its end, so speed alone may not carry the ring over the last
    /// stretch. Land fails the test if the spin is still waiting after its 1,800 steps.
    /// </summary>
    [Fact]
    public void A_fall_off_that_ends_at_zero_still_lands_the_ring()
    {
        using var wheel = new WheelFixture();
        wheel.Spinner.SpinSpeedFallCurve = new LapLot.Engine.Tweening.Curve((0f, 1f), (1f, 0f));

        wheel.Spinner.OnSpinPress();
        wheel.Land();

        var layer = wheel.Spinner.layers[0];
        Assert.Equal(layer.LandingAngle(layer.SpunIndex), layer.Angle);
        Assert.True(wheel.Level.Log.Contains("lands at"), "the creeping landing was not logged");
    }

    [Fact]
    public void The_same_seed_spins_the_same_way()
    {
        // Packs the segment and the frame of landing into one number, so 3 at frame 250 gives 3250
        // and a change in either shows. Each run disposes its fixture before the next begins, as
        // the spinner is reached through a static instance.
        int Landed()
        {
            using var wheel = new WheelFixture(seed: 11);
            wheel.Spinner.OnSpinPress();
            wheel.Land();
            return wheel.Spinner.layers[0].SpunIndex * 1000 + (int)wheel.Level.World.Time.FrameCount;
        }

        Assert.Equal(Landed(), Landed());
    }

    /// <summary>
    /// The game's own flag has to follow the wheel's both ways, or the game would go on believing
    /// that a screen is open.
    /// </summary>
    [Fact]
    public void The_entry_button_opens_the_wheel_and_the_close_control_closes_it()
    {
        using var wheel = new WheelFixture();
        wheel.Level.Click("wheelButton");
        Assert.True(wheel.Spinner.IsOpen);
        Assert.True(wheel.Level.Game.UIIsOpen);

        wheel.Level.Step(30);
        wheel.Level.Click("wheelCloseButton");
        Assert.False(wheel.Spinner.IsOpen);
        Assert.False(wheel.Level.Game.UIIsOpen);
    }
}
