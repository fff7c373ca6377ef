/*
 * Checks cohort membership against a comma-separated list in the preferences, where a name counts
 * only when it matches whole and in the same case, blanks around it aside.
 */
using LapLot.Desktop.Services;
using LapLot.Engine.Services;

namespace LapLot.Desktop.Tests;

/// <summary>The desktop's player is in every cohort except those left through the preferences.</summary>
public sealed class PublisherTests
{
    [Theory]
    [InlineData(null, "TimelyChallenges", true)]
    [InlineData("", "TimelyChallenges", true)]
    [InlineData("TimelyChallenges", "TimelyChallenges", false)]
    [InlineData("PushNotifications, TimelyChallenges ", "TimelyChallenges", false)]
    [InlineData("PushNotifications", "TimelyChallenges", true)]
    [InlineData("timelychallenges", "TimelyChallenges", true)]
    [InlineData("TimelyChallengesOld", "TimelyChallenges", true)]
    public void A_cohort_is_joined_unless_it_is_in_the_left_cohorts_list(string? left, string cohort, bool member)
    {
        // A null case leaves the key unset, while the empty case stores an empty list; both must
        // leave the player in the cohort.
        var prefs = new MemoryPreferences();
        if (left is not null)
            prefs.SetString(DesktopPublisher.LeftCohortsKey, left);

        Assert.Equal(member, new DesktopPublisher(prefs).IsInCohort(cohort));
    }
}
