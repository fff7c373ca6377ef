/*
 * Checks that static-looking game state belongs to the current world. One test changes many such
 * values in a first level, disposes it, and looks for leftovers in a second. The other nests two
 * bare worlds and uses Counter to watch state being created, disposed and returned to.
 */
using LapLot.Challenges;
using LapLot.Channel;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Monetisation;
using LapLot.Screens;

namespace LapLot.Tests.Game;

/// <summary>Game state that the game's design names as statics lives with its world: a new world starts clean.</summary>
[Collection("World")]
public sealed class WorldGameStateTests
{
    [Fact]
    public void A_second_world_in_the_same_process_inherits_nothing_from_the_first()
    {
        // Declared outside the using block so that the first world's objects can still be compared
        // after it is disposed.
        InstantChannelSdk firstSdk;
        World firstWorld;
        ChallengeData firstSettings;
        TutorialController firstTutorial;
        using (var first = new LevelFixture(tutorial: true))
        {
            firstWorld = first.World;
            firstSdk = first.Sdk;
            first.BuyTwoCars();
            Assert.Equal(TutorialStage.Merge, TutorialController.Stage);
            firstTutorial = TutorialController.Instance!;
            // From here the values are moved off what a new world starts with, so that any carried
            // over would show up below.
            FoldoutMenu.laguaID = 2;
            _ = new RecordingFoldout();
            RV_AdController.Instance!.GrantHypermode(60);
            Assert.True(RV_AdController.Instance.HypermodeRunning);
            ZintraTest.Instance = new object();
            PlatformDefines.platform = Platform.IPHONE;
            firstSettings = ChallengeData.Instance;
            Assert.Same(firstSdk, TevraSDK.mAdClass);
        }

        Assert.NotSame(firstWorld, World.Current);
        using var second = new LevelFixture();

        Assert.NotSame(firstTutorial, TutorialController.Instance);
        // The second level is built without the tutorial, so an active one or the Merge stage
        // could only come from the first.
        Assert.False(TutorialController.IsActive);
        Assert.Equal(TutorialStage.Free, TutorialController.Stage);
        Assert.Equal(0, FoldoutMenu.laguaID);
        // The second level brings its own menu; the first world's stand-in is gone with it.
        Assert.Same(second.World, Assert.IsType<FoldoutMenu>(FoldoutMenu.Instance).World);
        Assert.True(RV_AdController.Instance!.CanUseHyperMode);
        Assert.Equal(0, RV_AdController.Instance.currHypermodeDuration);
        Assert.Null(ZintraTest.Instance);
        Assert.Equal(PlatformDefines.Running, PlatformDefines.platform);
        Assert.NotSame(firstSettings, ChallengeData.Instance);
        Assert.Null(DailyChallengeManager.GetSaveData());
        Assert.Same(second.Sdk, TevraSDK.mAdClass);

        // The first world's SDK hears nothing of the second world's requests.
        var firstCalls = firstSdk.Calls.Count;
        // The static call goes to the current world's SDK: the first one's count stays put and the
        // second records the request last.
        TevraSDK.newShowAd(2, -1);
        Assert.Equal(firstCalls, firstSdk.Calls.Count);
        Assert.Equal("newShowAd 2 -1", second.Sdk.Calls[^1]);
    }

    [Fact]
    public void The_state_of_a_world_is_dropped_when_it_is_disposed_and_the_world_before_it_runs_again()
    {
        var outer = new World(WorldServices.ForTests(), 1, new MemoryLogSink());
        outer.State.Get<Counter>().Value = 5;
        var inner = new World(WorldServices.ForTests(), 2, new MemoryLogSink());
        // Of reads the current world, now the inner one, so it makes a new counter at 0 and not
        // the outer one's 5.
        var innerCounter = WorldState.Of<Counter>();
        Assert.Same(inner, World.Current);
        Assert.Equal(0, innerCounter.Value);

        inner.Dispose();

        // Disposing a world also disposes the state objects it holds, and asking it for state
        // afterwards throws.
        Assert.True(innerCounter.Disposed);
        Assert.Throws<ObjectDisposedException>(() => inner.State.Get<Counter>());
        Assert.Same(outer, World.Current);
        // The outer world kept its own counter while the inner one was current, so the 5 is still
        // there.
        Assert.Equal(5, WorldState.Of<Counter>().Value);
        outer.Dispose();
        Assert.NotSame(outer, World.Current);
    }

    /// <summary>
    /// Disposable only so that the test can see whether its world disposed it.
    /// </summary>
    sealed class Counter : IDisposable
    {
        public int Value { get; set; }

        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }
}
