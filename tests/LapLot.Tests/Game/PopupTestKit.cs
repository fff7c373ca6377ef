using LapLot.Engine;
using LapLot.Screens;

namespace LapLot.Tests.Game;

/// <summary>Shared steps of the popup tests.</summary>
internal static class PopupTestKit
{
    /// <summary>Frames for an opening or closing animation to finish (half a second).</summary>
    public const int Settle = 30;

    public static int Frames(double seconds) => (int)Math.Round(seconds * 60);

    public static SceneObject Object(this LevelFixture level, string name) =>
        level.World.Find(name) ?? throw new InvalidOperationException($"No object \"{name}\"");

    public static bool IsShown(this LevelFixture level, string name) => level.Object(name).ActiveInHierarchy;

    public static string LastSound(this LevelFixture level) => level.Sounds.Played[^1];

    public static int Count(this LevelFixture level, string sound) => level.Sounds.Played.Count(s => s == sound);
}

/// <summary>A foldout menu that records what the popups ask of it; installed in the running world, it goes with that world.</summary>
internal sealed class RecordingFoldout : IFoldout
{
    public RecordingFoldout() => FoldoutMenu.Instance = this;

    public int Deactivated { get; private set; }

    public int Activated { get; private set; }

    public void DeactivateFoldout() => Deactivated++;

    public void ActivateFoldout() => Activated++;
}
