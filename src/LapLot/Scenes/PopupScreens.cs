using LapLot.Engine;
using LapLot.Screens;

namespace LapLot.Scenes;

/// <summary>Builds the popups that open over the lot, under the given screen root.</summary>
public static class PopupScreens
{
    public static void Build(World world, SceneObject popupsRoot)
    {
        _ = popupsRoot;
        var holder = world.CreateObject("PopupControllers");
        holder.AddComponent<UnlockPopupController>();
        holder.AddComponent<UpgradeCarPopup>();
        holder.AddComponent<FreeCarPopup>();
    }
}
