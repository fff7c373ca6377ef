/*
 * Produces operands for the randomised Value tests, the same sequence for the same seed. Pair
 * picks exponents to suit the requested kind, then gets mantissas through Normal, NearPowerOfTen,
 * Loose or ByHand. These all end in Make, which sets the two fields directly, so nothing is
 * normalised on the way. One Random feeds every draw, so adding, removing or reordering a draw
 * changes the samples that follow it.
 */
using LapLot.Core;

namespace LapLot.Tests.Core;

/// <summary>The kinds of operand pairs the randomised checks draw, each aimed at a shortcut or its edge.</summary>
public enum ValuePairs
{
    SameExponent,
    ThreeApart,
    SixApart,
    NineApart,
    FarApart,
    AnyNormal,
    NearPowersOfTen,
    SmallAndSigned,
    CloseByHand,
    /// <summary>
    /// Order matters here: the cross-check takes a third of the pairs from this member onwards, and
    /// it adds each member's number to its seed.
    /// </summary>
    SetByHand,
    ExtremeExponents,
}

/// <summary>Seeded generators of amounts: normal forms of every size, the awkward mantissas, and hand-set fields.</summary>
sealed class ValueSamples(int seed)
{
    /// <summary>
    /// Group draws 0 to 103 and multiplies by three, so normal exponents run from 0 to 309, just
    /// past the largest power of ten a double can hold.
    /// </summary>
    const int LastGroup = 103;

    readonly Random random = new(seed);

    public (Value A, Value B) Pair(ValuePairs kind)
    {
        switch (kind)
        {
            case ValuePairs.SameExponent:
                {
                    long e = Group();
                    return Swap(Normal(e), Normal(e));
                }

            case ValuePairs.ThreeApart:
            case ValuePairs.SixApart:
            case ValuePairs.NineApart:
                {
                    int gap = kind == ValuePairs.ThreeApart ? 3 : kind == ValuePairs.SixApart ? 6 : 9;
                    // The upper bound leaves room for the gap: at nine apart, low is at most 300
                    // and its partner at most 309.
                    long low = 3 * random.Next(0, LastGroup - (gap / 3) + 1);
                    return Swap(Normal(low), Normal(low + gap));
                }

            case ValuePairs.FarApart:
                {
                    long low = Group();
                    // The gap runs from 12 to 357, so the larger exponent can reach 666, well
                    // beyond the double range.
                    long high = low + (3 * random.Next(4, 120));
                    return Swap(Normal(low), Normal(high));
                }

            case ValuePairs.AnyNormal:
                return (Normal(Group()), Normal(Group()));

            case ValuePairs.NearPowersOfTen:
                {
                    long e = random.Next(2) == 0 ? 0 : Group();
                    // The partner sits in the same group, the next one up or the one below, held
                    // at 0 so that it never turns negative.
                    long other = random.Next(3) switch { 0 => e, 1 => e + 3, _ => Math.Max(0, e - 3) };
                    return Swap(NearPowerOfTen(e), NearPowerOfTen(other));
                }

            case ValuePairs.SmallAndSigned:
                return random.Next(2) == 0
                    ? (Normal(0), Normal(0))
                    : Swap(Normal(0), Normal(3 * random.Next(1, 4)));

            case ValuePairs.CloseByHand:
                {
                    // These exponents need not be multiples of three, and the partner lies at most
                    // 12 away on either side.
                    long e = random.Next(-20, 400);
                    return (Loose(e), Loose(e + random.Next(-12, 13)));
                }

            case ValuePairs.SetByHand:
                return (ByHand(random.Next(-400, 401)), ByHand(random.Next(-400, 401)));

            default:
                // A quarter of the second operands get an ordinary exponent from -5 to 5, so
                // extremes also meet everyday amounts.
                return (ByHand(ExtremeExponent()), ByHand(random.Next(4) == 0 ? random.Next(-5, 6) : ExtremeExponent()));
        }
    }

    /// <summary>A normal-form amount at <paramref name="exponent"/>.</summary>
    public Value Normal(long exponent)
    {
        if (exponent > 0)
        {
            // Above exponent 0 a normal mantissa lies between 1,000 and 1,000,000; the clamp is
            // needed because Nudge can step just outside either end.
            return Make(Clamp(random.Next(4) == 0 ? NearPowerOfTenMantissa(3, 6) : LogUniform(3, 6), 1_000, 1_000_000), exponent);
        }

        double mantissa = random.Next(9) switch
        {
            0 => 0,
            7 => NearPowerOfTwo(random.Next(2) == 0 ? 4 : 20),
            1 => random.Next(2) == 0 ? -0.0 : random.Next(-1_000, 1_000),
            2 => random.NextDouble(),
            3 => -LogUniform(-3, 9),
            4 => NearPowerOfTenMantissa(0, 6),
            5 => random.Next(0, 1_000_001),
            6 => Math.Round(LogUniform(-2, 6), random.Next(0, 4)),
            _ => LogUniform(-4, 6),
        };
        // Only the top is capped. A negative amount keeps its whole size in the mantissa at
        // exponent 0, so -10^9 is left as drawn.
        return Make(Math.Min(mantissa, 1_000_000), 0);
    }

    /// <summary>Fields as a save file or a careless caller might leave them: any mantissa at any exponent.</summary>
    public Value ByHand(long exponent)
    {
        // Seven of the twenty outcomes are special cases; the other thirteen spread over the
        // double range, a third of them negative.
        double mantissa = random.Next(20) switch
        {
            0 => double.NaN,
            1 => random.Next(2) == 0 ? double.PositiveInfinity : double.NegativeInfinity,
            2 => random.Next(2) == 0 ? 0.0 : -0.0,
            3 => double.Epsilon * random.Next(1, 10),
            4 => NearPowerOfTenMantissa(0, 308),
            7 => NearPowerOfTwo(random.Next(2) == 0 ? 4 : 20),
            5 => LogUniform(295, 308),
            _ => (random.Next(3) == 0 ? -1 : 1) * LogUniform(-30, 308),
        };
        return Make(mantissa, exponent);
    }

    /// <summary>Hand-set fields with mantissas around the normal range, where the shortcuts draw their lines.</summary>
    Value Loose(long exponent)
    {
        double mantissa = random.Next(6) switch
        {
            0 => NearPowerOfTenMantissa(0, 9),
            1 => NearPowerOfTwo(random.Next(2, 40)),
            2 => -LogUniform(-1, 7),
            3 => random.Next(30) == 0 ? double.NaN : random.Next(-5, 20),
            _ => LogUniform(-1, 9),
        };
        return Make(mantissa, exponent);
    }

    long Group() => 3 * random.Next(0, LastGroup + 1);

    long ExtremeExponent()
    {
        long near = random.Next(8) switch
        {
            0 => long.MaxValue,
            1 => long.MinValue,
            2 => 1L << 56,
            3 => -(1L << 56),
            4 => 1L << 61,
            5 => -(1L << 61),
            6 => 1L << 62,
            _ => -(1L << 62),
        };
        // Wrapping is intended: long.MaxValue plus 1 becomes long.MinValue, which is just as
        // useful a sample.
        return unchecked(near + random.Next(-8, 9));
    }

    Value NearPowerOfTen(long exponent) =>
        exponent > 0
            ? Make(Clamp(NearPowerOfTenMantissa(3, 6), 1_000, 1_000_000), exponent)
            : Make(Math.Min((random.Next(4) == 0 ? -1 : 1) * NearPowerOfTenMantissa(-1, 6), 1_000_000), 0);

    double NearPowerOfTenMantissa(int lowest, int highest) => Nudge(Math.Pow(10, random.Next(lowest, highest + 1)));

    /// <summary>Up to three doubles either side of <paramref name="x"/>, or x itself.</summary>
    double Nudge(double x)
    {
        // The step count moves towards zero from either side, so 2 gives two increments, -3 three
        // decrements and 0 leaves x alone.
        for (int steps = random.Next(-3, 4); steps != 0; steps -= Math.Sign(steps))
        {
            x = steps > 0 ? Math.BitIncrement(x) : Math.BitDecrement(x);
        }

        return x;
    }

    // The edges of the mantissa range the comparison shortcut reads from binary exponents.
    double NearPowerOfTwo(int power) => Nudge(Math.Pow(2, power));

    /// <summary>
    /// Drawing the power evenly makes each order of magnitude equally likely; an even draw of the
    /// number itself would land mostly in the top one.
    /// </summary>
    double LogUniform(double lowestPower, double highestPower) =>
        Math.Pow(10, lowestPower + (random.NextDouble() * (highestPower - lowestPower)));

    (Value, Value) Swap(Value a, Value b) => random.Next(2) == 0 ? (a, b) : (b, a);

    static double Clamp(double x, double low, double high) => Math.Min(Math.Max(x, low), high);

    static Value Make(double mantissa, long exponent) => new() { coreValue = mantissa, coreExponent = exponent };
}
