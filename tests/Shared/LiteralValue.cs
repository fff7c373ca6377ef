/*
 * Holds an amount as coreValue times ten to the power coreExponent and does arithmetic on it in
 * visible steps. Each operation brings the two exponents together, works on the mantissas, then
 * passes the result through Regenerate and SetMantissa, which bring the exponent to a multiple of
 * three and the mantissa into a handy range. The loops count their rounds in the static safety
 * property, shared by all values, so a method sets it to 0 before it starts counting. Results are
 * compared bit for bit, so even the order of the multiplications and divisions matters.
 */
using System.Globalization;
using LapLot.Core;
using LapLot.Engine;

namespace LapLot.Testing;

/// <summary>
/// The amount rules written out step by step, every count going through the counter's property. Slow on purpose:
/// the tests hold the shortcuts of <see cref="LapLot.Core.Value"/> to it bit for bit, and the benchmarks measure
/// against it. Compiled into both projects.
/// </summary>
public struct LiteralValue
{
    public double coreValue;
    public long coreExponent;

    static int counter;

    /// <summary>
    /// Stores the pair as given, without normalising: (5, 4) stays so until Regenerate turns it
    /// into (50, 3).
    /// </summary>
    public LiteralValue(double mantissa, long exponent)
    {
        coreValue = mantissa;
        coreExponent = exponent;
    }

    /// <summary>
    /// Logs on every assignment of 100 or more, so a loop that stops at 100 rounds reports it once.
    /// </summary>
    public static int safety
    {
        get => counter;
        set
        {
            counter = value;
            if (value >= 100)
            {
                Log.Error("Safety triggered!");
            }
        }
    }

    /// <summary>
    /// Reading can change the struct, as the getter regenerates first. Writing keeps the present
    /// exponent and normalises from there, which is why FromDouble starts from exponent 0.
    /// </summary>
    public double value
    {
        get
        {
            Regenerate();
            return coreValue;
        }
        set => SetMantissa(value);
    }

    public static LiteralValue FromDouble(double x)
    {
        var result = new LiteralValue(0, 0);
        result.value = x;
        return result;
    }

    /// <summary>
    /// Puts x at the present exponent and normalises; the four loops share one count of 100.
    /// 2,500,000 at exponent 0 becomes 2,500 at 3, while exactly 1,000,000 stays as it is.
    /// </summary>
    void SetMantissa(double x)
    {
        coreValue = x;
        safety = 0;
        while (coreValue > 1_000_000 && safety < 100 && coreExponent <= long.MaxValue - 3)
        {
            coreValue /= 1_000;
            coreExponent += 3;
            safety++;
        }

        // Small mantissas trade exponent for size: 0.5 at 6 becomes 500 at 3, then 500,000 at 0.
        // Zero and negative values never reach 1,000, so they go on down until the exponent is
        // below 3 or the count is used up.
        if (coreValue < 1_000)
        {
            while (coreExponent >= 3 && safety < 100)
            {
                coreExponent -= 3;
                coreValue *= 1_000;
                safety++;
                if (!(coreValue < 1_000))
                {
                    break;
                }
            }
        }

        // At most two rounds are needed. The lowest long is not a multiple of three, so without
        // the last condition the exponent would wrap round.
        while (coreExponent % 3 != 0 && safety < 100 && coreExponent != long.MinValue)
        {
            coreExponent--;
            coreValue *= 10;
            safety++;
        }

        // Negative exponents are folded into the mantissa: 5 at -2 was made 50 at -3 above and
        // ends as 0.05 at 0.
        while (coreExponent < 0 && safety < 100)
        {
            coreExponent++;
            coreValue /= 10;
            safety++;
        }
    }

    /// <summary>
    /// Only lines the exponent up on a multiple of three, in two rounds at most; the size of the
    /// mantissa is left to SetMantissa.
    /// </summary>
    public void Regenerate()
    {
        safety = 0;
        while (coreExponent % 3 != 0 && coreExponent != long.MinValue)
        {
            coreExponent--;
            coreValue *= 10;
            safety++;
        }
    }

    public void SetValue(LiteralValue v)
    {
        coreValue = v.coreValue;
        coreExponent = v.coreExponent;
        Regenerate();
    }

    /// <summary>
    /// Adds at the lower of the two exponents by scaling the higher mantissa up: (2, 6) + (500, 3)
    /// becomes 2,000 + 500 at exponent 3. Int128 keeps the gap from overflowing when the exponents
    /// lie at opposite ends of long.
    /// </summary>
    public void AddValue(LiteralValue v)
    {
        bool vIsLow = v.coreExponent <= coreExponent;
        double lowMantissa = vIsLow ? v.coreValue : coreValue;
        long lo = vIsLow ? v.coreExponent : coreExponent;
        double highMantissa = vIsLow ? coreValue : v.coreValue;
        long hi = vIsLow ? coreExponent : v.coreExponent;

        double sum;
        if (lo == hi)
        {
            sum = coreValue + v.coreValue;
        }
        else if (Saturated((Int128)hi - lo) >= 100)
        {
            // Too far apart for the step loop: the sum is taken at the high exponent.
            coreExponent = hi;
            sum = highMantissa + ScaledDown(lowMantissa, Saturated((Int128)hi - lo));
        }
        else
        {
            safety = 0;
            long exponent = hi;
            // The gap is between 1 and 99 here, so the loop ends by reaching lo.
            while (true)
            {
                highMantissa *= 10;
                safety++;
                exponent--;
                if (exponent == lo || safety >= 100)
                {
                    break;
                }
            }

            coreExponent = exponent;
            sum = lowMantissa + highMantissa;
        }

        SetMantissa(sum);
        // SetMantissa may have used up its count before the exponent reached a multiple of three,
        // so this pass gets a fresh one.
        safety = 0;
        while (coreExponent % 3 != 0 && safety < 100 && coreExponent != long.MinValue)
        {
            coreExponent--;
            coreValue *= 10;
            safety++;
        }
    }

    /// <summary>
    /// Unlike addition, a gap under 100 is closed at this value's own exponent: for (5, 6) - (2000,
    /// 3) the 2000 shrinks to 2, and the 3 left at exponent 6 is normalised to (3000, 3).
    /// </summary>
    public void SubtractValue(LiteralValue v)
    {
        double a = v.coreValue;
        long e = v.coreExponent;
        long gap = Saturated((Int128)e - coreExponent);
        if (gap >= 100)
        {
            // Far above this value: the difference is taken at the subtrahend's exponent.
            coreValue = ScaledDown(coreValue, gap) - a;
            coreExponent = e;
            Regenerate();
            SetMantissa(coreValue);
            return;
        }

        if (gap <= -100)
        {
            // The gap is taken again the other way round, because negating it would overflow if it
            // had been clamped to the lowest long.
            coreValue -= ScaledDown(a, Saturated((Int128)coreExponent - e));
            Regenerate();
            SetMantissa(coreValue);
            return;
        }

        if (e < coreExponent)
        {
            safety = 0;
            while (e < coreExponent && safety < 100)
            {
                safety++;
                e++;
                a /= 10;
            }
        }

        if (e > coreExponent)
        {
            safety = 0;
            while (e > coreExponent && safety < 100)
            {
                safety++;
                e--;
                a *= 10;
            }
        }

        coreValue -= a;
        Regenerate();
        SetMantissa(coreValue);
    }

    /// <summary>
    /// (20, 3) times (30, 3) gives 600 at 6, normalised to 600,000 at 3. Regenerate goes first so
    /// that the steps of three in SetMantissa start from a multiple of three.
    /// </summary>
    public void MultiplyValue(LiteralValue v)
    {
        coreValue = v.coreValue * coreValue;
        coreExponent = Saturated((Int128)v.coreExponent + coreExponent);
        Regenerate();
        SetMantissa(coreValue);
    }

    /// <summary>
    /// A zero divisor leaves the value undivided, mantissa and exponent alike; it is only
    /// normalised.
    /// </summary>
    public void DivideValue(LiteralValue v)
    {
        if (v.coreValue != 0)
        {
            coreValue /= v.coreValue;
            coreExponent = Saturated((Int128)coreExponent - v.coreExponent);
        }

        Regenerate();
        SetMantissa(coreValue);
    }

    /// <summary>
    /// Compares the stored pairs, not the amounts: (1000, 0) and (1, 3) are not equal.
    /// </summary>
    public static bool Equal(LiteralValue a, LiteralValue b) =>
        a.coreValue == b.coreValue && a.coreExponent == b.coreExponent;

    /// <summary>
    /// With different exponents the mantissas are first brought below ten, since the exponent alone
    /// misleads: (2000, 3) becomes 2 at 6 and is greater than (1, 6). The parameters are copies, so
    /// the caller's values keep their form.
    /// </summary>
    public static bool Greater(LiteralValue a, LiteralValue b)
    {
        if (a.coreExponent == b.coreExponent)
        {
            return a.coreValue > b.coreValue;
        }

        BelowTen(ref a);
        BelowTen(ref b);
        return a.coreExponent != b.coreExponent ? a.coreExponent > b.coreExponent : a.coreValue > b.coreValue;
    }

    public static bool Less(LiteralValue a, LiteralValue b)
    {
        if (a.coreExponent == b.coreExponent)
        {
            return a.coreValue < b.coreValue;
        }

        BelowTen(ref a);
        BelowTen(ref b);
        return a.coreExponent != b.coreExponent ? a.coreExponent < b.coreExponent : a.coreValue < b.coreValue;
    }

    /// <summary>
    /// Mantissas under ten, zero and negatives among them, are left alone.
    /// </summary>
    static void BelowTen(ref LiteralValue x)
    {
        safety = 0;
        while (x.coreValue >= 10 && safety < 100)
        {
            safety++;
            x.coreValue /= 10;
            x.coreExponent++;
        }
    }

    /// <summary>
    /// The operators change and return their own copy of a; the caller's operand is untouched.
    /// </summary>
    public static LiteralValue operator +(LiteralValue a, LiteralValue b)
    {
        a.AddValue(b);
        return a;
    }

    public static LiteralValue operator -(LiteralValue a, LiteralValue b)
    {
        a.SubtractValue(b);
        return a;
    }

    public static LiteralValue operator *(LiteralValue a, LiteralValue b)
    {
        a.MultiplyValue(b);
        return a;
    }

    public static LiteralValue operator /(LiteralValue a, LiteralValue b)
    {
        a.DivideValue(b);
        return a;
    }

    public static implicit operator LiteralValue(double x) => FromDouble(x);

    /// <summary>
    /// Expects a normalised value, as it cannot regenerate: the exponent divided by three is the
    /// index into the table, so (2500, 3) prints 2,500 and the entry at 1.
    /// </summary>
    public readonly string ValueString =>
        coreValue.ToString("N0", CultureInfo.InvariantCulture) + Exponent.Exponents[coreExponent / 3].abbr;

    /// <summary>
    /// A huge exponent makes the power infinite, and zero times infinity is NaN, so the finite
    /// check catches both overflow and zero. A mantissa that is itself infinite or NaN is passed
    /// through.
    /// </summary>
    public readonly float ToFloat()
    {
        float product = (float)coreValue * (float)Math.Pow(10, coreExponent);
        if (float.IsFinite(product) || !double.IsFinite(coreValue))
        {
            return product;
        }

        // Past the float range: the largest float of the sign, and zero for zero.
        return coreValue == 0 ? 0 : coreValue > 0 ? float.MaxValue : float.MinValue;
    }

    /// <summary>
    /// From 310 places on, ten to that power is beyond double, so the negative power is used
    /// instead; it fades to zero well before the cap of 400.
    /// </summary>
    static double ScaledDown(double mantissa, long places) =>
        places < 310 ? mantissa / Math.Pow(10, places) : mantissa * Math.Pow(10, -Math.Min(places, 400));

    /// <summary>
    /// Drops the fraction before scaling, unlike ToLong: 2.5 at exponent 3 gives 2000 here and 2500
    /// there.
    /// </summary>
    public readonly int ToInt() => unchecked((int)Math.Truncate(coreValue) * (int)Math.Pow(10, coreExponent));

    public readonly long ToLong() => (long)(coreValue * Math.Pow(10, coreExponent));

    // The exponent never passes the ends of its range: its sums stop there, and so do the loops that move it.
    static long Saturated(Int128 exponent) => (long)Int128.Clamp(exponent, long.MinValue, long.MaxValue);
}
