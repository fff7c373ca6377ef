namespace LapLot.Challenges;

/// <summary>
/// A fault of the challenge settings or of the scene's plug-ins (nothing left to draw, a reward or custom value
/// that no component supplies). It aborts the challenge operation in progress; game events never see it.
/// </summary>
public sealed class ChallengeConfigurationException(string message) : Exception(message)
{
}
