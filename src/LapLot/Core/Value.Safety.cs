using LapLot.Engine;

namespace LapLot.Core;

public partial struct Value
{
    /// <summary>Steps one normalisation loop may take before it stops where it is.</summary>
    const int StepLimit = 100;

    const string SafetyMessage = "Safety triggered!";

    static int stepCount;

    // A comparison settled by the exponents alone skips the loops that bring each mantissa below ten. The second of
    // them would have left its step count in the counter, so the mantissa it would have run on is kept instead and
    // the count is worked out on read. NaN means nothing is pending: a NaN mantissa never takes that shortcut.
    static double pendingReduction = double.NaN;

    /// <summary>
    /// The step counter of the normalisation loops, one for the whole process. Each loop resets it where the rules
    /// say, adds one per step and stops once it has reached 100; every assignment of 100 or more logs
    /// "Safety triggered!" once. Only far outside the game's range does that happen: a quotient whose exponent would
    /// fall 100 or more below zero (the result then keeps a negative exponent), a mantissa above 10^306, or a zero or
    /// negative result at an exponent above 300. A sum or difference of amounts whose exponents are 100 or more apart
    /// is reckoned at the higher exponent without the step loops, so it never trips the counter.
    /// </summary>
    public static int safety
    {
        get => double.IsNaN(pendingReduction) ? stepCount : StepsBelowTen(pendingReduction);
        set
        {
            pendingReduction = double.NaN;
            stepCount = value;
            if (value >= StepLimit)
            {
                Log.Error(SafetyMessage);
            }
        }
    }

    /// <summary>Leaves the final count of an operation whose loops have already logged if they reached the limit.</summary>
    static void SetStepCount(int steps)
    {
        pendingReduction = double.NaN;
        stepCount = steps;
    }

    /// <summary>
    /// Called where a loop ends. A loop that reached the limit logs at that point, with the counter at the limit,
    /// exactly as counting step by step through <see cref="safety"/> would.
    /// </summary>
    static void TripIfAtLimit(int steps)
    {
        if (steps >= StepLimit)
        {
            safety = steps;
        }
    }
}
