using LapLot.Engine.Services;
using LapLot.Media;

namespace LapLot.Sim;

/// <summary>
/// Plays nothing, but listens: a lap ends with the finish sound at full volume and no delay (the softer,
/// delayed one greets a car put on the track), so the laps a run drove are counted by ear, as a player would.
/// </summary>
public sealed class SimSound : ISoundPlayer
{
    public long Laps { get; private set; }

    public bool IsMuted { get; private set; }

    public void Play(string name, float volume = 1f, float pitch = 1f, float delaySeconds = 0f)
    {
        if (name == SoundNames.Finish && volume >= 1f && delaySeconds <= 0f)
            Laps++;
    }

    public void MuteAll() => IsMuted = true;

    public void UnmuteAll() => IsMuted = false;
}
