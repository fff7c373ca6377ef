namespace LapLot.Challenges;

/// <summary>How a report changes a challenge's progress.</summary>
public enum ChallengeTypes
{
    /// <summary>Each report adds its value.</summary>
    Fill = 0,

    /// <summary>Each report replaces the progress with its value.</summary>
    Toggle = 1,
}

/// <summary>Where a computed number comes from.</summary>
public enum GoalType
{
    /// <summary>The fixed <see cref="VariableData.statValue"/>.</summary>
    Set = 0,

    /// <summary>A named custom value of the scene, changed by a modifier.</summary>
    Variable = 1,
}

public enum ModifierType
{
    Percentage = 0,
    Add = 1,
    Subtract = 2,
    None = 3,

    /// <summary>
    /// The modifier doubled once per unit of the custom value: lap income doubles with each car level, so an
    /// amount that keeps pace with the income of the highest car is this one.
    /// </summary>
    Doubling = 4,
}

public enum ConditionType
{
    GreaterThan = 0,
    LesserThan = 1,
    Equals = 2,
}
