using LapLot.Challenges;
using LapLot.Engine;
using LapLot.Media;

namespace LapLot.Scenes;

/// <summary>The daily challenges' part of a level scene: the custom value and reward kinds, then the session.</summary>
public static class ChallengeParts
{
    public static void Build(World world, SceneObject parent)
    {
        var plugins = world.CreateObject("ChallengePlugins", parent);
        plugins.AddComponent<HighestUnlockedCar>();
        plugins.AddComponent<CurrencyReward>().rewardIcon = new Art(ArtKinds.Coin);
        plugins.AddComponent<FreeHypermodeReward>().rewardIcon = new Art(ArtKinds.HyperButton);
        plugins.AddComponent<MassCrateDropReward>().rewardIcon = new Art(ArtKinds.Crate);
        world.CreateObject("DailyChallengeSession", parent).AddComponent<DailyChallengeSession>();
    }
}
