using LapLot.Engine;

namespace LapLot.Screens;

/// <summary>
/// The way to the publisher's privacy settings, shown only to players whom consent rules apply to. It asks
/// each time it is shown, since the answer is the publisher's and may change.
/// </summary>
public sealed class PrivacyButton : Component
{
    /// <summary>The pressable part, hidden unless consent rules apply.</summary>
    public SceneObject? button;

    public bool waiting;

    protected override void OnEnable()
    {
        waiting = true;
        var applies = World.Services.Publisher.PrivacyConsentApplies;
        button?.SetActive(applies);
        waiting = false;
    }

    public void PressedPrivacy() => World.Services.Publisher.ShowPrivacySettings();
}
