using LapLot.Core;
using LapLot.Engine;
using LapLot.Persistence;

namespace LapLot.Monetisation;

/// <summary>
/// A tester's cheat: the first time each scene loads on this device, every car unlocks, the money grows by
/// ten of the best car's shop price and the next area opens. It lives across scene loads; the preference
/// named after each scene remembers that the scene has had it.
/// </summary>
public sealed class UnlockAllCheat : Component
{
    /// <summary>The highest car level it unlocks (the catalogue's last, where the catalogue is shorter).</summary>
    public const int TopCarLevel = 29;

    /// <summary>The money it gives, in shop prices of the highest unlocked car.</summary>
    public const int PricesGiven = 10;

    /// <summary>Seconds it waits after a load, so the level's controllers have woken and read their save.</summary>
    public const float DelaySeconds = 0.1f;

    protected override void Awake()
    {
        SceneObject.SurvivesSceneLoad = true;
        World.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => World.Scenes.SceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(string sceneName, int buildIndex)
    {
        var prefs = World.Services.Preferences;
        if (prefs.HasKey(sceneName))
            return;
        StartRoutine(Unlock(sceneName));
        prefs.SetInt(sceneName, 1);
        prefs.Save();
    }

    IEnumerator<object?> Unlock(string sceneName)
    {
        yield return Wait.Seconds(DelaySeconds);
        if (GameController.Instance is not { IsDestroyed: false } gc)
            yield break;
        var top = Math.Min(TopCarLevel, gc.CarLevelCount - 1);
        for (var level = 1; level <= top; level++)
            gc.UnlockCar(level, false);
        gc.CurrencyToAdd += (Value)PricesGiven * gc.GetShopCarPrice(gc.GetHighestCarLevel());
        gc.areaUnlocked = true;
        LevelManager.Instance?.UpdateUnlockRequirements();
        Log.Info($"The unlock-all cheat ran in {sceneName}: cars up to {top + 1} unlocked.");
    }
}
