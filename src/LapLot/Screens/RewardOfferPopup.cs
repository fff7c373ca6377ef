using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;

namespace LapLot.Screens;

/// <summary>
/// A popup that offers a reward for a video: it shows the offer with its video button, then, once the reward
/// is granted, the granted face with its burst. A grant leaves the popup to close itself a moment later;
/// until then (<see cref="closed"/> false) closing it also ends the grant.
/// </summary>
public abstract class RewardOfferPopup<TPopup>(string popupName, string showClipId, string? openSound)
    : ModalPopup<TPopup>(popupName, showClipId, openSound)
    where TPopup : RewardOfferPopup<TPopup>
{
    /// <summary>The rate-us prompt is asked on the 1st, 6th, 11th ... closing.</summary>
    public const int RateUsEvery = 5;

    // Scene references.
    public SceneObject? rewardVidBtn;
    public SceneObject? upgrade;
    public SceneObject? upgradeComplete;
    public ParticleEffect? upgradeCompleteParticles;

    /// <summary>Asks the rate-us prompt for a rating, where the scene has one; unset, the step is left out.</summary>
    public Action? requestRateUs;

    public bool watchedAd;
    public bool closed = true;

    /// <summary>The offer's face, with its video button.</summary>
    protected void ShowOffer()
    {
        upgradeComplete?.SetActive(false);
        upgrade?.SetActive(true);
        rewardVidBtn?.SetActive(true);
    }

    /// <summary>The granted face: the burst plays, the sound follows after <paramref name="soundDelay"/> seconds, and the grant is under way.</summary>
    protected void ShowGranted(float soundDelay)
    {
        upgradeComplete?.SetActive(true);
        upgrade?.SetActive(false);
        upgradeCompleteParticles?.Play();
        World.Services.Sound.Play(SoundNames.OpenGift, 1f, 1f, soundDelay);
        rewardVidBtn?.SetActive(false);
        closed = false;
        watchedAd = true;
    }

    /// <summary>Asks for a rating on the closings <see cref="RateUsEvery"/> apart; <paramref name="closingsBefore"/> counts the earlier ones.</summary>
    protected void AskRateUs(int closingsBefore)
    {
        if (closingsBefore % RateUsEvery == 0)
            requestRateUs?.Invoke();
    }

    /// <summary>A closing during a grant ends it, and the shop behind closes too.</summary>
    protected void EndGrant(Action? hideShop)
    {
        if (closed)
            return;
        hideShop?.Invoke();
        closed = true;
    }
}
