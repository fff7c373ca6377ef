using LapLot.Challenges;
using LapLot.Channel;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Screens;

namespace LapLot;

/// <summary>
/// The game's state that its design names as statics (the tutorial, the foldout menu, the tuning panel,
/// the daily challenges, the channel SDK binding, the open popups), kept for one world: made
/// with the world's first use of it and dropped with the world, so a new world starts clean. The static
/// names read and write it through <see cref="Current"/>.
/// </summary>
internal sealed class GameState
{
    public TutorialController? tutorial;
    public int laguaID;
    public IFoldout? foldout;
    public readonly NotificationState notifications = new();
    public object? tuningPanel;
    public readonly DailyChallengeState dailyChallenges = new();
    public IChannelSdk? channelSdk;
    public Platform platform = PlatformDefines.Running;

    /// <summary>How many modal popups are open.</summary>
    public int openPopups;

    /// <summary>The running world's game state.</summary>
    public static GameState Current => WorldState.Of<GameState>();

    /// <summary>The running world's game state, or none between worlds.</summary>
    public static GameState? CurrentOrNone => World.Current?.State.Get<GameState>();
}
