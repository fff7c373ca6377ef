using System.Runtime.CompilerServices;

namespace LapLot.Core;

/// <summary>
/// An amount of money: a double mantissa times ten to a decimal exponent. Amounts grow exponentially with car
/// levels, so the mantissa keeps at most seven integer digits and whole powers of a thousand move into the
/// exponent, where the magnitude names of <see cref="Exponent"/> pick them up for display.
/// </summary>
/// <remarks>
/// Normal form, reached by the conversion from a double, the <see cref="value"/> setter and the four arithmetic
/// operations on normal operands: the exponent is a non-negative multiple of 3; with an exponent of 3 or more the
/// mantissa lies in [1,000, 1,000,000]; at exponent 0 it is at most 1,000,000 and may be any smaller number,
/// fractions, zero and negatives included. Fields may be set directly (saved games do), so every operation also
/// accepts values outside that form and treats them exactly as the step-by-step rules do.
/// All arithmetic runs on the main thread; <see cref="safety"/> is shared and not thread-safe.
/// </remarks>
public partial struct Value : IEquatable<Value>
{
    // Saved games store these two fields by name. The comparisons read them together as one 128-bit vector, mantissa
    // first, so they keep this order and nothing joins them.
    public double coreValue;
    public long coreExponent;

    const double MantissaCeiling = 1_000_000;
    const double MantissaFloor = 1_000;
    const double Thousand = 1_000;
    const double Ten = 10;
    const int GroupDigits = Exponent.GroupDigits;

    /// <summary>The mantissa, after <see cref="Regenerate"/>; setting it normalises with the current exponent.</summary>
    public double value
    {
        get
        {
            Regenerate();
            return coreValue;
        }
        set => SetStepCount(Normalise(value));
    }

    public static implicit operator Value(double x)
    {
        var result = default(Value);
        SetStepCount(result.Normalise(x));
        return result;
    }

    /// <summary>Lowers the exponent to a multiple of 3, scaling the mantissa up to keep the amount.</summary>
    public void Regenerate()
    {
        int steps = 0;
        while (coreExponent % GroupDigits != 0 && coreExponent != long.MinValue)
        {
            coreExponent--;
            coreValue *= Ten;
            steps++;
        }

        safety = steps;
    }

    public void SetValue(Value v)
    {
        coreValue = v.coreValue;
        coreExponent = v.coreExponent;
        Regenerate();
    }

    public void AddValue(Value v)
    {
        double sum;
        if (coreExponent == v.coreExponent)
        {
            sum = coreValue + v.coreValue;
        }
        else
        {
            bool thisIsHigh = coreExponent > v.coreExponent;
            double high = thisIsHigh ? coreValue : v.coreValue;
            long highExponent = thisIsHigh ? coreExponent : v.coreExponent;
            double low = thisIsHigh ? v.coreValue : coreValue;
            long lowExponent = thisIsHigh ? v.coreExponent : coreExponent;

            long gap = SaturatingDifference(highExponent, lowExponent);
            if (gap >= StepLimit)
            {
                coreExponent = highExponent;
                sum = SumFarApart(high, low, gap);
            }
            else
            {
                int steps = 0;
                do
                {
                    high *= Ten;
                    steps++;
                    highExponent--;
                }
                while (highExponent != lowExponent && steps < StepLimit);
                TripIfAtLimit(steps);

                coreExponent = highExponent;
                sum = low + high;
            }
        }

        Normalise(sum);
        safety = LowerToWholeGroup();
    }

    /// <summary>Subtracts at this value's exponent: the operand is scaled to it, not the other way round.</summary>
    public void SubtractValue(Value v)
    {
        double subtrahend = v.coreValue;
        long exponent = v.coreExponent;
        long gap = SaturatingDifference(exponent, coreExponent);
        // |gap| >= 100 in one unsigned test; a wrapped sum near the top of the range is far apart as well.
        if (unchecked((ulong)(gap + (StepLimit - 1))) > 2 * (StepLimit - 1))
        {
            SubtractFarApart(subtrahend, exponent, gap);
            return;
        }

        if (exponent != coreExponent)
        {
            int steps = 0;
            if (exponent < coreExponent)
            {
                while (exponent < coreExponent && steps < StepLimit)
                {
                    steps++;
                    exponent++;
                    subtrahend /= Ten;
                }
            }
            else
            {
                while (exponent > coreExponent && steps < StepLimit)
                {
                    steps++;
                    exponent--;
                    subtrahend *= Ten;
                }
            }

            TripIfAtLimit(steps);
        }

        coreValue -= subtrahend;
        RegenerateThenNormalise();
    }

    /// <summary>
    /// A sum of operands too far apart to bring the high mantissa down step by step. Stopping part-way would add the
    /// low mantissa at the wrong scale, and a debt carries its whole size in its mantissa at exponent 0, so that error
    /// is not always negligible: the sum is taken at the high exponent, the low operand scaled down by the power of
    /// ten in one rounding. Nothing stops short, so nothing is logged.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static double SumFarApart(double high, double low, long gap) => high + ScaledDown(low, gap);

    /// <summary>
    /// A difference of operands whose exponents are 100 or more apart. A far larger subtrahend scaled up to this
    /// exponent would run past the double range, so the difference is taken at its exponent, where this value is the
    /// part that may vanish; a far smaller one is scaled down in one rounding, where stopping the step loop part-way
    /// would subtract it at the wrong scale.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    void SubtractFarApart(double subtrahend, long exponent, long gap)
    {
        if (gap > 0)
        {
            coreValue = ScaledDown(coreValue, gap) - subtrahend;
            coreExponent = exponent;
        }
        else
        {
            coreValue -= ScaledDown(subtrahend, SaturatingDifference(coreExponent, exponent));
        }

        RegenerateThenNormalise();
    }

    public void MultiplyValue(Value v)
    {
        coreValue = v.coreValue * coreValue;
        coreExponent = SaturatingSum(v.coreExponent, coreExponent);
        RegenerateThenNormalise();
    }

    /// <summary>Division by zero (either sign) leaves the dividend as it is, apart from the normalisation.</summary>
    public void DivideValue(Value v)
    {
        if (v.coreValue != 0)
        {
            coreValue /= v.coreValue;
            coreExponent = SaturatingDifference(coreExponent, v.coreExponent);
        }

        RegenerateThenNormalise();
    }

    public static Value operator +(Value a, Value b)
    {
        a.AddValue(b);
        return a;
    }

    public static Value operator -(Value a, Value b)
    {
        a.SubtractValue(b);
        return a;
    }

    public static Value operator *(Value a, Value b)
    {
        a.MultiplyValue(b);
        return a;
    }

    public static Value operator /(Value a, Value b)
    {
        a.DivideValue(b);
        return a;
    }

    /// <summary>
    /// Mantissa times ten to the exponent, both and the product in single precision. Beyond the float range the
    /// result saturates at the largest float of the amount's sign, and zero stays zero at any exponent, so the
    /// conversion never yields an infinity or NaN from an amount that has neither.
    /// </summary>
    public readonly float ToFloat()
    {
        float product = (float)coreValue * (float)PowerOfTen(coreExponent);
        if (float.IsFinite(product) || !double.IsFinite(coreValue))
            return product;
        if (coreValue == 0)
            return 0;
        return coreValue > 0 ? float.MaxValue : float.MinValue;
    }

    /// <summary>False for a mantissa that is NaN or infinite: no amount the game can hold or pay.</summary>
    public readonly bool IsAmount => double.IsFinite(coreValue);

    /// <summary>
    /// The mantissa truncated to a 32-bit integer times ten to the exponent truncated to a 32-bit integer, multiplied
    /// in 32-bit arithmetic. The mantissa is truncated before scaling: (1,234.567, 3) gives 1,234,000.
    /// </summary>
    /// <remarks>
    /// Meant for prices and rewards of moderate size. Outside the 32-bit range the result has no meaning but never
    /// throws: each factor saturates on conversion (NaN gives 0) and the product wraps around.
    /// </remarks>
    public readonly int ToInt() => unchecked((int)coreValue * (int)PowerOfTen(coreExponent));

    /// <summary>The whole amount in double precision, truncated toward zero; saturates outside the 64-bit range.</summary>
    public readonly long ToLong() => (long)(coreValue * PowerOfTen(coreExponent));

    /// <summary>Both fields as they are: no normalisation, so the two forms of one million differ.</summary>
    public readonly bool Equals(Value other) =>
        coreValue.Equals(other.coreValue) && coreExponent == other.coreExponent;

    public override readonly bool Equals(object? obj) => obj is Value other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(coreValue, coreExponent);

    public override readonly string ToString() => ValueString;

    /// <summary>
    /// The set-mantissa normalisation: takes <paramref name="mantissa"/> at the current exponent, moves powers of a
    /// thousand into or out of the exponent, then fixes an exponent that is not a multiple of 3 or is negative.
    /// Returns the steps taken; the caller decides whether they are the last word on the counter.
    /// </summary>
    int Normalise(double mantissa)
    {
        long exponent = coreExponent;

        // Nearly every amount the game makes is already in range; NaN fails the first test and takes the loops.
        if (mantissa <= MantissaCeiling && (mantissa >= MantissaFloor || exponent < GroupDigits)
            && exponent >= 0 && exponent % GroupDigits == 0)
        {
            coreValue = mantissa;
            return 0;
        }

        return NormaliseByLoops(mantissa, exponent);
    }

    int NormaliseByLoops(double mantissa, long exponent)
    {
        // One counter for all four loops: once it reaches the limit, none of them runs again.
        int steps = 0;
        while (mantissa > MantissaCeiling && steps < StepLimit && exponent <= long.MaxValue - GroupDigits)
        {
            mantissa /= Thousand;
            exponent += GroupDigits;
            steps++;
        }

        while (mantissa < MantissaFloor && exponent >= GroupDigits && steps < StepLimit)
        {
            exponent -= GroupDigits;
            mantissa *= Thousand;
            steps++;
        }

        while (exponent % GroupDigits != 0 && steps < StepLimit && exponent != long.MinValue)
        {
            exponent--;
            mantissa *= Ten;
            steps++;
        }

        while (exponent < 0 && steps < StepLimit)
        {
            exponent++;
            mantissa /= Ten;
            steps++;
        }

        coreValue = mantissa;
        coreExponent = exponent;
        TripIfAtLimit(steps);
        return steps;
    }

    void RegenerateThenNormalise()
    {
        // The counter that Regenerate leaves (two steps at most, so it never trips) is reset by the normalisation.
        while (coreExponent % GroupDigits != 0 && coreExponent != long.MinValue)
        {
            coreExponent--;
            coreValue *= Ten;
        }

        SetStepCount(Normalise(coreValue));
    }

    /// <summary>The closing loop of an addition; the normalisation before it has nearly always done its work.</summary>
    int LowerToWholeGroup()
    {
        int steps = 0;
        while (coreExponent % GroupDigits != 0 && steps < StepLimit && coreExponent != long.MinValue)
        {
            coreExponent--;
            coreValue *= Ten;
            steps++;
        }

        return steps;
    }

    /// <summary>
    /// The exponent's arithmetic stops at the ends of its range instead of wrapping around, so a value with an
    /// absurd exponent stays absurdly large or small and never turns into its opposite. The loops that move the
    /// exponent stop at those ends as well. Within the range, which is all that play comes near, nothing changes.
    /// </summary>
    static long SaturatingSum(long a, long b)
    {
        long sum = unchecked(a + b);
        return ((a ^ sum) & (b ^ sum)) < 0 ? (a < 0 ? long.MinValue : long.MaxValue) : sum;
    }

    static long SaturatingDifference(long a, long b)
    {
        long difference = unchecked(a - b);
        return ((a ^ b) & (a ^ difference)) < 0 ? (a < 0 ? long.MinValue : long.MaxValue) : difference;
    }

    static readonly double[] powersOfTen = BuildPowersOfTen();

    /// <summary>
    /// 10^exponent as <see cref="Math.Pow"/> gives it. The table is filled by the same call, so a lookup returns the
    /// same bits; exponents outside it (only values set by hand have them) call it directly.
    /// </summary>
    static double PowerOfTen(long exponent) =>
        (ulong)exponent < (ulong)powersOfTen.Length ? powersOfTen[(int)exponent] : Math.Pow(Ten, exponent);

    /// <summary>
    /// <paramref name="mantissa"/> divided by 10^<paramref name="places"/> (places ≥ 0) in one rounding, reaching zero
    /// once the power is beyond the double range.
    /// </summary>
    static double ScaledDown(double mantissa, long places) =>
        places < powersOfTen.Length ? mantissa / PowerOfTen(places) : mantissa * Math.Pow(Ten, -Math.Min(places, 400));

    static double[] BuildPowersOfTen()
    {
        // Up to the first power that overflows a double; everything above is infinity as well.
        var powers = new double[310];
        for (int i = 0; i < powers.Length; i++)
        {
            powers[i] = Math.Pow(Ten, i);
        }

        return powers;
    }
}
