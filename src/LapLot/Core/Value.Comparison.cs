using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace LapLot.Core;

// Comparisons do not normalise. Values with equal exponents compare by mantissa; otherwise each mantissa is divided
// by ten until it is below ten (counting on the shared counter, up to its limit), its exponent rising by one per step,
// and the reduced forms compare exponent first. Mantissas below ten, fractions and negatives included, stay as they
// are. So (1,000,000, 0) and (1,000, 3) are neither equal nor ordered.
//
// The operands come in by reference: the shortcut for exponents far apart reads each value whole, as one 128-bit
// vector of the mantissa's bit pattern and the exponent, straight from memory.
public partial struct Value
{
    // Mantissas in [2^4, 2^20) have bit patterns from (1023 + 4) << 52 up to 2^56 beyond that; exponents in
    // [0, 2^56) can neither wrap around when subtracted nor when a reduction raises them.
    const long SmallestQuickBits = (1023L + 4) << 52;
    const int QuickSpanBits = 56;

    public static bool operator ==(Value a, Value b) =>
        a.coreValue == b.coreValue && a.coreExponent == b.coreExponent;

    public static bool operator !=(Value a, Value b) => !(a == b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator >(in Value a, in Value b)
    {
        if (a.coreExponent == b.coreExponent)
        {
            return a.coreValue > b.coreValue;
        }

        if (AreFarApart(a, b))
        {
            // b's mantissa, taken from the vector just loaded.
            pendingReduction = AsVector(b).AsDouble().ToScalar();
            return a.coreExponent > b.coreExponent;
        }

        return OrderByReduction(a.coreValue, a.coreExponent, b.coreValue, b.coreExponent) > 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator <(in Value a, in Value b)
    {
        if (a.coreExponent == b.coreExponent)
        {
            return a.coreValue < b.coreValue;
        }

        if (AreFarApart(a, b))
        {
            // b's mantissa, taken from the vector just loaded.
            pendingReduction = AsVector(b).AsDouble().ToScalar();
            return a.coreExponent < b.coreExponent;
        }

        return OrderByReduction(a.coreValue, a.coreExponent, b.coreValue, b.coreExponent) < 0;
    }

    public static bool operator >=(in Value a, in Value b) => a > b || a == b;

    public static bool operator <=(in Value a, in Value b) => a < b || a == b;

    /// <summary>
    /// Whether operands with different exponents are ordered by the exponents alone, the higher being the larger
    /// amount, so that no mantissa needs dividing. No loop could reach the step limit in those cases, so the
    /// reduction would have logged nothing.
    /// </summary>
    /// <remarks>
    /// A mantissa in [16, 2^20) reduces in 1 to 6 steps, so with exponents six or more apart the higher reduced
    /// exponent wins. That takes in every pair of normal forms except a mantissa below 16 at exponent 0 against a
    /// large amount. The range and the exponent band are tested in one comparison of the bit patterns.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool AreFarApart(in Value a, in Value b)
    {
        // Lane 0 of each side: the mantissa's bit pattern, offset so that the range starts at 0; lane 1: the exponent.
        // OR-ing both sides keeps any lane that is out of range out of range, so a single test covers all four.
        Vector128<long> offset = Vector128.Create(SmallestQuickBits, 0);
        Vector128<long> either = (AsVector(a) - offset) | (AsVector(b) - offset);
        return Vector128.ShiftRightLogical(either, QuickSpanBits) == Vector128<long>.Zero
            && (ulong)(a.coreExponent + 5 - b.coreExponent) > 10;
    }

    static ref Vector128<long> AsVector(in Value v) => ref Unsafe.As<Value, Vector128<long>>(ref Unsafe.AsRef(in v));

    /// <summary>
    /// For different exponents, by the reduction itself: 1 if a is ahead, -1 if b is, 0 if the reduced forms are
    /// equal or unordered (NaN). Leaves the counter and the log exactly as the step-by-step loops would.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int OrderByReduction(double mantissaA, long exponentA, double mantissaB, long exponentB)
    {
        // Mantissas in [1, 2^32) read their step counts from the tables and cannot reach the limit.
        uint binadeA = Binade(mantissaA);
        uint binadeB = Binade(mantissaB);
        if ((binadeA | binadeB) >= QuickBinades)
        {
            return OrderByReductionAnywhere(mantissaA, exponentA, mantissaB, exponentB);
        }

        int stepsA = StepsInBinade(mantissaA, binadeA);
        int stepsB = StepsInBinade(mantissaB, binadeB);
        SetStepCount(stepsB);
        return OrderReduced(mantissaA, exponentA, stepsA, mantissaB, exponentB, stepsB);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int OrderByReductionAnywhere(double mantissaA, long exponentA, double mantissaB, long exponentB)
    {
        int stepsA = StepsBelowTen(mantissaA);
        TripIfAtLimit(stepsA);
        int stepsB = StepsBelowTen(mantissaB);
        TripIfAtLimit(stepsB);
        SetStepCount(stepsB);
        return OrderReduced(mantissaA, exponentA, stepsA, mantissaB, exponentB, stepsB);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int OrderReduced(double mantissaA, long exponentA, int stepsA, double mantissaB, long exponentB, int stepsB)
    {
        // Which side is ahead is data, not habit, so it becomes a sign without a branch. (Exponents set by hand may
        // wrap around when raised, as they would step by step; a difference could overflow, these tests cannot.)
        long reducedA = exponentA + stepsA;
        long reducedB = exponentB + stepsB;
        int ahead = (reducedA > reducedB ? 1 : 0) - (reducedA < reducedB ? 1 : 0);
        return ahead != 0 ? ahead : OrderReducedMantissas(DivideByTen(mantissaA, stepsA), DivideByTen(mantissaB, stepsB));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int OrderReducedMantissas(double a, double b) => a > b ? 1 : a < b ? -1 : 0;

    /// <summary>How many times the reduction divides <paramref name="mantissa"/> by ten, up to the step limit.</summary>
    static int StepsBelowTen(double mantissa)
    {
        uint binade = Binade(mantissa);
        if (binade < QuickBinades)
        {
            return StepsInBinade(mantissa, binade);
        }

        return mantissa < Ten ? 0 : StepsBelowTenByLoop(mantissa);
    }

    /// <summary>k for a mantissa in [2^k, 2^(k+1)); anything below 1, negative or not a number gives a huge k.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint Binade(double mantissa) =>
        (uint)((ulong)(BitConverter.DoubleToInt64Bits(mantissa) >> MantissaBits) - ExponentBias);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int StepsInBinade(double mantissa, uint binade) =>
        stepsAtBinade[binade] + (mantissa >= powerOfTenInBinade[binade] ? 1 : 0);

    // Every power of ten up to 10^22 is a double and divides by ten exactly, and the double just below one divides to
    // just below the next lower power. The step count rises with the mantissa, so in the range where the reduction is
    // read from tables, [1, 2^32), it changes exactly at the powers of ten: each binade [2^k, 2^(k+1)) starts at a
    // known count and holds at most one power of ten, where the count goes up by one.
    const int MantissaBits = 52;
    const ulong ExponentBias = 1023;
    const uint QuickBinades = 32;

    static readonly byte[] stepsAtBinade = BuildStepsAtBinade();
    static readonly double[] powerOfTenInBinade = BuildPowerOfTenInBinade();

    static byte[] BuildStepsAtBinade()
    {
        var steps = new byte[QuickBinades];
        for (int k = 0; k < steps.Length; k++)
        {
            steps[k] = (byte)StepsBelowTenByLoop(Math.ScaleB(1, k));
        }

        return steps;
    }

    static double[] BuildPowerOfTenInBinade()
    {
        var powers = new double[QuickBinades];
        for (int k = 0; k < powers.Length; k++)
        {
            double power = Ten;
            while (power <= Math.ScaleB(1, k))
            {
                power *= Ten;
            }

            powers[k] = power < Math.ScaleB(1, k + 1) ? power : double.PositiveInfinity;
        }

        return powers;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int StepsBelowTenByLoop(double mantissa)
    {
        int steps = 0;
        while (mantissa >= Ten && steps < StepLimit)
        {
            steps++;
            mantissa /= Ten;
        }

        return steps;
    }

    static double DivideByTen(double mantissa, int times)
    {
        for (int i = 0; i < times; i++)
        {
            mantissa /= Ten;
        }

        return mantissa;
    }
}
