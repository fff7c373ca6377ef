using LapLot.Engine;

namespace LapLot.Persistence;

/// <summary>
/// Reads and writes the level's game file. Until the saved game exists this only answers that loading
/// is done and logs save requests, so the controllers that call it are wired where they belong.
/// </summary>
public sealed class DataController : Component
{
    public static DataController? Instance { get; private set; }

    public string filenameSuffix = string.Empty;

    public bool DoneLoading { get; private set; }

    public int SaveRequests { get; private set; }

    public string GetSavePath() => "/data" + filenameSuffix + ".txt";

    public void Save()
    {
        SaveRequests++;
        Log.Info("Save requested for " + GetSavePath() + " (the saved game is not written yet).");
    }

    public void LoadOnlyTime()
    {
    }

    public void PrestigeEarningsCheck()
    {
    }

    protected override void Awake()
    {
        if (Instance is null or { IsDestroyed: true })
            Instance = this;
        DoneLoading = true;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
