/*
 * Checks ChallengeSettingsFile.Parse against the settings embedded in the game's assembly and
 * against broken ones. ParseLogged runs the parser and hands back its log, because a bad entry is
 * reported by a log line and left out, not thrown. The bad entries are made by replacing one piece
 * of OneGoodEntry, so each differs from a working entry in a single point. The last two tests go
 * beyond parsing: they start a level, set the highest unlocked car to every value in turn, and
 * evaluate the authored tasks and rewards at each stage.
 */
using System.Text.Json.Nodes;
using LapLot.Challenges;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Media;
using LapLot.Testing;

namespace LapLot.Tests.Challenges;

/// <summary>The authored challenge settings, and settings files that do not fit the game.</summary>
[Collection("World")]
public sealed class ChallengeSettingsFileTests
{
    /// <summary>
    /// An entry that passes every check. BadEntries searches it for exact text, so a change of
    /// spacing, order or values here has to be made in those rows too.
    /// </summary>
    const string OneGoodEntry = """
        {
          "challengeName": "Merge {X} cars", "challengeDescription": "Merge {X} cars", "statType": "CarMerged",
          "challengeType": "Fill", "goalData": { "goalType": "Set", "statValue": 10 },
          "dailyReward": { "generalRewardData": { "variableData": { "statValue": 100 }, "rewardType": "CurrencyReward" } },
          "mainRewardProgress": 1
        }
        """;

    /// <summary>
    /// The capture ends when the method returns, but the sink keeps its lines, so callers can read
    /// the log afterwards.
    /// </summary>
    static ChallengeData ParseLogged(string json, out MemoryLogSink log)
    {
        using var capture = new LogCapture();
        log = capture.Sink;
        return ChallengeSettingsFile.Parse(json);
    }

    /// <summary>
    /// Compares the parsed settings with the raw JSON, since an entry left out for a mistake would
    /// otherwise vanish with only a log line. The coverage checks compare sorted names, so a new
    /// event or reward kind without an authored task fails here.
    /// </summary>
    [Fact]
    public void The_authored_settings_load_whole_and_cover_every_event_and_reward_kind()
    {
        var settings = ParseLogged(ReadAuthored(), out var log);
        var authored = JsonNode.Parse(ReadAuthored())!;

        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(authored["challenges"]!.AsArray().Count, settings.challenges.Count);
        Assert.Equal(authored["mainRewards"]!.AsArray().Count, settings.mainRewards.Count);
        Assert.Equal(Enum.GetNames<StatOptions>().Order(), settings.challenges.Select(c => c.statType).Distinct().Order());
        Assert.Equal(
            ChallengeSettingsFile.RewardKinds.Order(),
            settings.challenges.Select(c => c.dailyReward.generalRewardData.rewardType).Distinct().Order());
        Assert.Contains(settings.challenges, c => c.hasUnlockConditions);
        Assert.Contains(settings.challenges, c => c.hasSecondValue && c.specificGoalData.goalType == GoalType.Variable);
        Assert.Equal(settings.challenges.Count, settings.challenges.Select(c => c.challengeName).Distinct().Count());
        // Tasks with unlock conditions may all be closed to a new player, so the unconditional
        // ones alone have to be enough for the daily slots.
        Assert.True(settings.dailyChallengeAmount <= settings.challenges.Count(c => !c.hasUnlockConditions), "a new player must fill every slot");
        Assert.True(settings is { mainRewardActive: true, rerollAvailable: true, dailyRerolls: 1, challengeResetTime: > 0 });
    }

    public static TheoryData<string> Languages => [.. LanguageFiles.Codes];

    /// <summary>
    /// The title is a key into the texts of each language, and the minutes are written out in those
    /// texts. Changing a boost's length in the settings without changing the translations fails
    /// here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_authored_boost_reward_is_named_by_the_minutes_it_gives_in_every_language(string code)
    {
        var settings = ParseLogged(ReadAuthored(), out _);
        var texts = LanguageFiles.Find(code)!.Texts;
        var boosts = settings.mainRewards.Where(r => r.generalRewardData.rewardType == nameof(FreeHypermodeReward)).ToList();

        // Without a boost reward the loop below would pass having checked nothing.
        Assert.NotEmpty(boosts);
        foreach (var reward in boosts)
        {
            // The value is in seconds, so 300 becomes "5". The invariant culture keeps the digits
            // the same on every machine.
            var minutes = (reward.generalRewardData.variableData.statValue / 60).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(texts.TryGetValue(reward.rewardTitle, out var title), $"\"{reward.rewardTitle}\" has no {code} text");
            Assert.Contains(minutes, title, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Each row gives a label, the text to find and the text to put in its place. "0" is refused as
    /// an event although Enum.TryParse would take it for a member. The brace in the "statValue": 10
    /// } row matters, because without it the reward's 100 would match as well. Renaming
    /// "dailyReward" leaves the entry with no reward at all.
    /// </summary>
    public static TheoryData<string, string, string> BadEntries => new()
    {
        { "an unknown event", "\"statType\": \"CarMerged\"", "\"statType\": \"CarPainted\"" },
        { "an event given as a number", "\"statType\": \"CarMerged\"", "\"statType\": \"0\"" },
        { "an unknown reward kind", "\"rewardType\": \"CurrencyReward\"", "\"rewardType\": \"GoldenTicket\"" },
        { "an unknown custom value", "\"goalType\": \"Set\", \"statValue\": 10", "\"goalType\": \"Variable\", \"variableGoalType\": \"Moons\"" },
        { "a wrong type of value", "\"statValue\": 10 }", "\"statValue\": \"ten\" }" },
        { "an unknown challenge type", "\"challengeType\": \"Fill\"", "\"challengeType\": 5" },
        { "no reward", "\"dailyReward\"", "\"noReward\"" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void An_entry_that_does_not_fit_the_game_is_left_out_with_a_log_line_and_the_rest_is_kept(string what, string good, string bad)
    {
        // Replace returns the text unchanged when nothing matches, so a row that no longer fits
        // the entry is caught here and not as a puzzling count below.
        Assert.Contains(good, OneGoodEntry);
        // The bad entry stands between two good ones, which shows that reading goes on after it.
        // With two dollar signs, single braces are plain JSON and double ones insert a value.
        var json = $$"""{ "dailyChallengeAmount": 2, "challenges": [ {{OneGoodEntry}}, {{OneGoodEntry.Replace(good, bad)}}, {{OneGoodEntry}} ] }""";

        var settings = ParseLogged(json, out var log);

        Assert.Equal(2, settings.challenges.Count);
        // Entries are counted from 1 in the log, so the middle one is challenge 2.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("challenge 2 ", StringComparison.Ordinal) && l.Message.EndsWith("it is left out.", StringComparison.Ordinal));
        Assert.Equal(2, settings.dailyChallengeAmount);
        // The label only tells the rows apart in the test results.
        _ = what;
    }

    /// <summary>
    /// The four cases are text that is no JSON, a root that is not an object, an object with no
    /// challenges, and a JSON null. In each the game must still have tasks to draw.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"challenges\": [] }")]
    [InlineData("null")]
    public void A_file_that_cannot_be_used_gives_the_built_in_challenges(string json)
    {
        var settings = ParseLogged(json, out var log);

        Assert.NotEmpty(settings.challenges);
        // ChallengeProblem returns null for a task that fits, so the built-in ones are held to the
        // same rules as a file.
        Assert.All(settings.challenges, c => Assert.Null(ChallengeSettingsFile.ChallengeProblem(c)));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("built-in challenges", StringComparison.Ordinal));
        Assert.True(settings.dailyChallengeAmount >= 1);
    }

    /// <summary>
    /// Parsing takes the number 1 for Toggle. A main reward with a goal of 0 would be earned at
    /// once, so it is left out, and with no main reward remaining the feature is switched off
    /// although the file turns it on.
    /// </summary>
    [Fact]
    public void Enumerations_may_be_given_by_number_and_a_main_reward_without_points_is_left_out()
    {
        var json = $$"""
            {
              "challenges": [ {{OneGoodEntry.Replace("\"Fill\"", "1")}} ],
              "mainRewardActive": true,
              "mainRewards": [ { "goal": 0, "rewardTitle": "Free", "rewardDecription": "", "generalRewardData": { "rewardType": "CurrencyReward" } } ]
            }
            """;

        var settings = ParseLogged(json, out var log);

        Assert.Equal(ChallengeTypes.Toggle, settings.challenges[0].challengeType);
        Assert.Empty(settings.mainRewards);
        Assert.False(settings.mainRewardActive);
        Assert.True(log.Contains("main reward 1 needs 0 points"));
    }

    /// <summary>
    /// Every authored task, at every highest car a player can have, is either locked by its own conditions or asks
    /// for a car level merges report: the authored conditions already keep the draw from having to pass it over.
    /// </summary>
    [Fact]
    public void Every_authored_task_that_unlocks_at_a_stage_can_be_finished_at_that_stage()
    {
        var settings = ChallengeSettingsFile.Parse(ReadAuthored());
        using var level = ChallengeKit.Level(settings);
        level.Step(2);
        var gc = level.Game;
        var unreachable = new List<string>();
        for (var highest = 0; highest < gc.CarLevelCount; highest++)
        {
            // Conditions and variable goals are worked out from the running game, so setting this
            // field is enough to move the level to another stage. It is an index from 0, while the
            // messages count cars from 1.
            gc.highestCarLevelUnlock = highest;
            foreach (var task in settings.challenges)
            {
                if (task.hasUnlockConditions && !DailyChallengeManager.ConditionsHold(task.unlockConditions))
                    continue;
                var second = task.hasSecondValue ? DailyChallengeManager.GetVariableValues(task.specificGoalData) : 0;
                // A returned text says why no merge would report that level; null means the task
                // can be finished.
                if (task.hasSecondValue && DailyChallengeManager.SecondValueProblem(task.statType, second) is { } problem)
                    unreachable.Add($"{task.challengeName} at car {highest + 1}: {problem}");
                // The fraction is cut off before the comparison: a goal of 1.7 counts as 1 and
                // passes, while 0.9 becomes 0 and is listed.
                if (Math.Truncate(DailyChallengeManager.GetVariableValues(task.goalData)) < 1)
                    unreachable.Add($"{task.challengeName} at car {highest + 1}: a goal below one report");
            }
        }
        // Problems are gathered over all stages first, so one failure names every task and car
        // concerned.
        Assert.Empty(unreachable);
    }

    /// <summary>
    /// Coin rewards keep pace with the game: at every highest car, each authored coin reward (tasks and main
    /// rewards) is worth dozens to hundreds of laps of that car, about a minute to ten of the lot's income.
    /// </summary>
    [Fact]
    public void Authored_coin_rewards_are_worth_laps_of_the_best_car_at_every_stage()
    {
        var settings = ChallengeSettingsFile.Parse(ReadAuthored());
        using var level = ChallengeKit.Level(settings);
        level.Step(2);
        var gc = level.Game;
        // Pairs each coin reward with a name for the messages, tasks first and main rewards after
        // them. Other reward kinds are passed over because their values are not coins.
        var coins = settings.challenges.Where(c => c.dailyReward.generalRewardData.rewardType == nameof(CurrencyReward))
            .Select(c => (c.challengeName, c.dailyReward.generalRewardData.variableData))
            .Concat(settings.mainRewards.Where(m => m.generalRewardData.rewardType == nameof(CurrencyReward)).Select(m => (m.rewardTitle, m.generalRewardData.variableData)))
            .ToList();
        Assert.NotEmpty(coins);
        var outside = new List<string>();
        for (var highest = 0; highest < gc.CarLevelCount; highest++)
        {
            gc.highestCarLevelUnlock = highest;
            var lap = LapLot.Tests.Game.LevelFixture.Amount(gc.GetIncomePerLap(highest));
            foreach (var (name, amount) in coins)
            {
                // The reward is evaluated at this stage and divided by what one lap of the best
                // car earns. With a lap worth 4, a reward of 200 is 50 laps and passes, while 30
                // is 7.5 laps and is listed; 10 and 1000 themselves are allowed.
                var laps = DailyChallengeManager.GetVariableValues(amount) / lap;
                if (laps is < 10 or > 1000)
                    outside.Add($"{name} at car {highest + 1}: {laps:0.#} laps");
            }
        }
        Assert.Empty(outside);
    }

    /// <summary>
    /// Reads the copy embedded in the assembly that holds ChallengeData, so the tests see what the
    /// game ships. A missing resource gives a null stream, and the reader then throws.
    /// </summary>
    static string ReadAuthored()
    {
        using var stream = typeof(ChallengeData).Assembly.GetManifestResourceStream(ChallengeSettingsFile.ResourceName)!;
        return new StreamReader(stream).ReadToEnd();
    }
}
