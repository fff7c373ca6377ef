/*
 * Measures three representations of one set of random amounts side by side: plain doubles, Value
 * and LiteralValue. Setup builds five operand sets that differ in how far apart the exponents of a
 * pair lie, and the benchmarks then only read them. Add, subtract and compare benchmarks hand a
 * set to a shared loop at the bottom of the class, while the others carry their own loop. Results
 * go into arrays kept for the whole run or into a returned sum, so the work stays observable
 * without the harness allocating. A category string ties the contestants to their double baseline,
 * so a new benchmark must repeat that string exactly.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using LapLot.Core;
using LapLot.Testing;

namespace LapLot.Benchmarks;

/// <summary>
/// Amount arithmetic, comparison, conversion and display against plain doubles (the baseline of each category) and
/// against the rules run step by step (<see cref="LiteralValue"/>). Every benchmark walks arrays of pre-generated
/// operands, so nothing folds to a constant; times are per operation.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class ValueBenchmarks
{
    /// <summary>
    /// Operands per set, and also the divisor that turns the time of one call into time per
    /// operation. The loops run to the array length, so operand arrays of another size would make
    /// the reported times wrong by that ratio.
    /// </summary>
    const int Count = 1024;

    /// <summary>
    /// The five sets are null until Setup has run, which BenchmarkDotNet does before it measures a
    /// benchmark.
    /// </summary>
    Operands sameExponent = null!;
    Operands threeApart = null!;
    Operands farApart = null!;
    Operands anyExponent = null!;
    Operands amounts = null!;

    /// <summary>
    /// Result arrays are allocated once and overwritten by each call, so the allocated column shows
    /// what the operators allocate and not the harness. Benchmarks of one type share an array, so
    /// its contents mean nothing after the next call.
    /// </summary>
    readonly double[] doubleResults = new double[Count];
    readonly Value[] valueResults = new Value[Count];
    readonly LiteralValue[] literalResults = new LiteralValue[Count];
    /// <summary>
    /// Shared by both TryFormat benchmarks. The longest text the double baseline can produce is
    /// 1,000,000,000, which is 13 characters, so a shorter buffer would cut its work short.
    /// </summary>
    readonly char[] buffer = new char[Value.MaxTextLength];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives every benchmark the same operands, even when each runs in its own
        // process. All sets draw from this one generator in turn, so reordering them, or adding
        // one before the last, changes the data of those that follow and breaks comparison with
        // earlier results.
        var random = new Random(20_240_601);
        // The exponent is drawn once and used for both sides; calling Group twice would give
        // mostly unequal exponents.
        sameExponent = new Operands(random, r => { int e = Group(r); return (e, e); });
        // With mantissas in normal form, the side with the larger exponent is the larger amount.
        // The coin flip puts it left or right at random, so a comparison has no constant answer
        // for the branch predictor to learn, and about half the differences are negative.
        threeApart = new Operands(random, r => { int e = Group(r); return r.Next(2) == 0 ? (e, e + 3) : (e + 3, e); });
        // The gap is 3 times 2 to 7, so 6 to 21. For example, e = 9 and a draw of 4 give f = 21, a
        // gap of 12. The largest exponent here is 33 + 21 = 54, far inside the range of a double.
        farApart = new Operands(random, r => { int e = Group(r); int f = e + (3 * r.Next(2, 8)); return r.Next(2) == 0 ? (e, f) : (f, e); });
        // Both sides are drawn independently, so equal exponents occur too, in about one pair of
        // twelve.
        anyExponent = new Operands(random, r => (Group(r), Group(r)));
        // The exponents given here are ignored, because wholeAmounts makes the constructor draw
        // through Amount instead.
        amounts = new Operands(random, r => (0, 0), wholeAmounts: true);
    }

    /// <summary>
    /// Multiples of three from 0 to 33, as the upper bound of Next is exclusive.
    /// </summary>
    static int Group(Random random) => 3 * random.Next(0, 12);

    // Add: exponents equal.
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Add, same exponent")]
    public double[] AddDouble() => DoubleAdd(sameExponent);

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Add, same exponent")]
    public Value[] AddValue() => ValueAdd(sameExponent);

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Add, same exponent")]
    public LiteralValue[] AddLiteral() => LiteralAdd(sameExponent);

    // Add: exponents 3 apart, as when income is added to a balance one name larger.
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Add, 3 apart")]
    public double[] AddApartDouble() => DoubleAdd(threeApart);

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Add, 3 apart")]
    public Value[] AddApartValue() => ValueAdd(threeApart);

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Add, 3 apart")]
    public LiteralValue[] AddApartLiteral() => LiteralAdd(threeApart);

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Subtract, same exponent")]
    public double[] SubtractDouble() => DoubleSubtract(sameExponent);

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Subtract, same exponent")]
    public Value[] SubtractValue() => ValueSubtract(sameExponent);

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Subtract, same exponent")]
    public LiteralValue[] SubtractLiteral() => LiteralSubtract(sameExponent);

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Subtract, 3 apart")]
    public double[] SubtractApartDouble() => DoubleSubtract(threeApart);

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Subtract, 3 apart")]
    public Value[] SubtractApartValue() => ValueSubtract(threeApart);

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Subtract, 3 apart")]
    public LiteralValue[] SubtractApartLiteral() => LiteralSubtract(threeApart);

    /// <summary>
    /// Amounts in this set stay below about 1e39, so the products reach at most about 1e78 and the
    /// baseline never overflows to infinity.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Multiply")]
    public double[] MultiplyDouble()
    {
        double[] a = anyExponent.Doubles, b = anyExponent.OtherDoubles;
        for (int i = 0; i < a.Length; i++)
        {
            doubleResults[i] = a[i] * b[i];
        }

        return doubleResults;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Multiply")]
    public Value[] MultiplyValue()
    {
        Value[] a = anyExponent.Values, b = anyExponent.OtherValues;
        for (int i = 0; i < a.Length; i++)
        {
            valueResults[i] = a[i] * b[i];
        }

        return valueResults;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Multiply")]
    public LiteralValue[] MultiplyLiteral()
    {
        LiteralValue[] a = anyExponent.Literals, b = anyExponent.OtherLiterals;
        for (int i = 0; i < a.Length; i++)
        {
            literalResults[i] = a[i] * b[i];
        }

        return literalResults;
    }

    /// <summary>
    /// Normal yields no mantissa below 1, so there is no division by zero. Quotients fall on both
    /// sides of 1, since either operand may be the larger.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Divide")]
    public double[] DivideDouble()
    {
        double[] a = anyExponent.Doubles, b = anyExponent.OtherDoubles;
        for (int i = 0; i < a.Length; i++)
        {
            doubleResults[i] = a[i] / b[i];
        }

        return doubleResults;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Divide")]
    public Value[] DivideValue()
    {
        Value[] a = anyExponent.Values, b = anyExponent.OtherValues;
        for (int i = 0; i < a.Length; i++)
        {
            valueResults[i] = a[i] / b[i];
        }

        return valueResults;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Divide")]
    public LiteralValue[] DivideLiteral()
    {
        LiteralValue[] a = anyExponent.Literals, b = anyExponent.OtherLiterals;
        for (int i = 0; i < a.Length; i++)
        {
            literalResults[i] = a[i] / b[i];
        }

        return literalResults;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Compare, same exponent")]
    public int CompareDouble() => DoubleGreater(sameExponent);

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Compare, same exponent")]
    public int CompareValue() => ValueGreater(sameExponent);

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Compare, same exponent")]
    public int CompareLiteral() => LiteralGreater(sameExponent);

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Compare, 3 apart")]
    public int CompareThreeApartDouble() => DoubleGreater(threeApart);

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Compare, 3 apart")]
    public int CompareThreeApartValue() => ValueGreater(threeApart);

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Compare, 3 apart")]
    public int CompareThreeApartLiteral() => LiteralGreater(threeApart);

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Compare, 6+ apart")]
    public int CompareFarApartDouble() => DoubleGreater(farApart);

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Compare, 6+ apart")]
    public int CompareFarApartValue() => ValueGreater(farApart);

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Compare, 6+ apart")]
    public int CompareFarApartLiteral() => LiteralGreater(farApart);

    /// <summary>
    /// The baseline is a bare copy, so it shows the cost of the loop and the store; what the other
    /// two take beyond it is the conversion.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("From double")]
    public double[] FromDoubleDouble()
    {
        double[] a = amounts.Doubles;
        for (int i = 0; i < a.Length; i++)
        {
            doubleResults[i] = a[i];
        }

        return doubleResults;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("From double")]
    public Value[] FromDoubleValue()
    {
        double[] a = amounts.Doubles;
        for (int i = 0; i < a.Length; i++)
        {
            valueResults[i] = a[i];
        }

        return valueResults;
    }

    /// <summary>
    /// The assignment converts implicitly from double, starting from the raw amount and not from
    /// the ready-made literals of the set.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("From double")]
    public LiteralValue[] FromDoubleLiteral()
    {
        double[] a = amounts.Doubles;
        for (int i = 0; i < a.Length; i++)
        {
            literalResults[i] = a[i];
        }

        return literalResults;
    }

    /// <summary>
    /// The sum only keeps the conversions from being optimised away. A float drops low digits as it
    /// grows, so the total is not a figure to check against.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("ToFloat")]
    public float ToFloatDouble()
    {
        float sum = 0;
        foreach (double x in amounts.Doubles)
        {
            sum += (float)x;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("ToFloat")]
    public float ToFloatValue()
    {
        float sum = 0;
        foreach (Value x in amounts.Values)
        {
            sum += x.ToFloat();
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("ToFloat")]
    public float ToFloatLiteral()
    {
        float sum = 0;
        foreach (LiteralValue x in amounts.Literals)
        {
            sum += x.ToFloat();
        }

        return sum;
    }

    /// <summary>
    /// The cast truncates toward zero. With 1,024 amounts of at most a billion, the sum stays near
    /// 1e12 at most, well within a long.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("ToLong")]
    public long ToLongDouble()
    {
        long sum = 0;
        foreach (double x in amounts.Doubles)
        {
            sum += (long)x;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("ToLong")]
    public long ToLongValue()
    {
        long sum = 0;
        foreach (Value x in amounts.Values)
        {
            sum += x.ToLong();
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("ToLong")]
    public long ToLongLiteral()
    {
        long sum = 0;
        foreach (LiteralValue x in amounts.Literals)
        {
            sum += x.ToLong();
        }

        return sum;
    }

    /// <summary>
    /// N0 rounds to a whole number and groups the digits, so 31622.78 becomes 31,623 and adds 6 to
    /// the sum. It stands for ordinary number formatting and does not give the same text as
    /// ValueString.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("ValueString")]
    public int ValueStringDouble()
    {
        int length = 0;
        foreach (double x in amounts.Doubles)
        {
            length += x.ToString("N0", CultureInfo.InvariantCulture).Length;
        }

        return length;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("ValueString")]
    public int ValueStringValue()
    {
        int length = 0;
        foreach (Value x in amounts.Values)
        {
            length += x.ValueString.Length;
        }

        return length;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("ValueString")]
    public int ValueStringLiteral()
    {
        int length = 0;
        foreach (LiteralValue x in amounts.Literals)
        {
            length += x.ValueString.Length;
        }

        return length;
    }

    /// <summary>
    /// Formats like the ValueString baseline but into the shared buffer, so no string is created.
    /// Each text overwrites the one before, and only the lengths are summed.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("TryFormat into a buffer")]
    public int TryFormatDouble()
    {
        int length = 0;
        foreach (double x in amounts.Doubles)
        {
            x.TryFormat(buffer, out int written, "N0", CultureInfo.InvariantCulture);
            length += written;
        }

        return length;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("TryFormat into a buffer")]
    public int TryFormatValue()
    {
        int length = 0;
        foreach (Value x in amounts.Values)
        {
            x.TryFormatValueString(buffer, out int written);
            length += written;
        }

        return length;
    }

    /// <summary>
    /// The arrays are read into locals once, which keeps the property calls out of the loop and
    /// lets the JIT drop the bounds check on a[i].
    /// </summary>
    double[] DoubleAdd(Operands o)
    {
        double[] a = o.Doubles, b = o.OtherDoubles;
        for (int i = 0; i < a.Length; i++)
        {
            doubleResults[i] = a[i] + b[i];
        }

        return doubleResults;
    }

    Value[] ValueAdd(Operands o)
    {
        Value[] a = o.Values, b = o.OtherValues;
        for (int i = 0; i < a.Length; i++)
        {
            valueResults[i] = a[i] + b[i];
        }

        return valueResults;
    }

    LiteralValue[] LiteralAdd(Operands o)
    {
        LiteralValue[] a = o.Literals, b = o.OtherLiterals;
        for (int i = 0; i < a.Length; i++)
        {
            literalResults[i] = a[i] + b[i];
        }

        return literalResults;
    }

    double[] DoubleSubtract(Operands o)
    {
        double[] a = o.Doubles, b = o.OtherDoubles;
        for (int i = 0; i < a.Length; i++)
        {
            doubleResults[i] = a[i] - b[i];
        }

        return doubleResults;
    }

    Value[] ValueSubtract(Operands o)
    {
        Value[] a = o.Values, b = o.OtherValues;
        for (int i = 0; i < a.Length; i++)
        {
            valueResults[i] = a[i] - b[i];
        }

        return valueResults;
    }

    LiteralValue[] LiteralSubtract(Operands o)
    {
        LiteralValue[] a = o.Literals, b = o.OtherLiterals;
        for (int i = 0; i < a.Length; i++)
        {
            literalResults[i] = a[i] - b[i];
        }

        return literalResults;
    }

    /// <summary>
    /// Returning the count makes the outcome of each comparison matter. No result array is touched,
    /// so the three counting loops can be static.
    /// </summary>
    static int DoubleGreater(Operands o)
    {
        double[] a = o.Doubles, b = o.OtherDoubles;
        int count = 0;
        for (int i = 0; i < a.Length; i++)
        {
            count += a[i] > b[i] ? 1 : 0;
        }

        return count;
    }

    static int ValueGreater(Operands o)
    {
        Value[] a = o.Values, b = o.OtherValues;
        int count = 0;
        for (int i = 0; i < a.Length; i++)
        {
            count += a[i] > b[i] ? 1 : 0;
        }

        return count;
    }

    static int LiteralGreater(Operands o)
    {
        LiteralValue[] a = o.Literals, b = o.OtherLiterals;
        int count = 0;
        for (int i = 0; i < a.Length; i++)
        {
            count += LiteralValue.Greater(a[i], b[i]) ? 1 : 0;
        }

        return count;
    }

    /// <summary>Pairs of normal-form amounts, as doubles, as values and as literal values, all equal in amount.</summary>
    sealed class Operands
    {
        /// <summary>
        /// For each index the exponents are drawn first, then the left amount, then the right one;
        /// this order is part of what the seed fixes.
        /// </summary>
        public Operands(Random random, Func<Random, (int A, int B)> exponents, bool wholeAmounts = false)
        {
            for (int i = 0; i < Count; i++)
            {
                (int a, int b) = exponents(random);
                (Values[i], Doubles[i]) = wholeAmounts ? Amount(random) : Normal(random, a);
                (OtherValues[i], OtherDoubles[i]) = wholeAmounts ? Amount(random) : Normal(random, b);
                // Built from the parts the Value ended up with, so both types start from the same
                // mantissa and exponent, also where Amount went through the conversion from
                // double.
                Literals[i] = new LiteralValue(Values[i].coreValue, Values[i].coreExponent);
                OtherLiterals[i] = new LiteralValue(OtherValues[i].coreValue, OtherValues[i].coreExponent);
            }
        }

        /// <summary>
        /// Index i holds the same left operand here, in Values and in Literals; the Other arrays
        /// hold its right operand. Calls reuse these arrays, so a benchmark must not write to them.
        /// </summary>
        public double[] Doubles { get; } = new double[Count];

        public double[] OtherDoubles { get; } = new double[Count];

        public Value[] Values { get; } = new Value[Count];

        public Value[] OtherValues { get; } = new Value[Count];

        public LiteralValue[] Literals { get; } = new LiteralValue[Count];

        public LiteralValue[] OtherLiterals { get; } = new LiteralValue[Count];

        /// <summary>
        /// Spreads mantissas evenly by order of magnitude: 1 to a million for exponent 0, a
        /// thousand to a million otherwise, as smaller ones would belong to a lower exponent. With
        /// exponent 3 and a draw of 0.5 the mantissa is 10^4.5, about 31,623, and the double about
        /// 3.16e7. The exponent is set directly, so the pair keeps the gap its category promises.
        /// </summary>
        static (Value, double) Normal(Random random, int exponent)
        {
            double lowest = exponent == 0 ? 0 : 3;
            double mantissa = Math.Pow(10, lowest + (random.NextDouble() * (6 - lowest)));
            return (new Value { coreValue = mantissa, coreExponent = exponent }, mantissa * Math.Pow(10, exponent));
        }

        // Amounts from 1 to a billion, two thirds of them small enough to need no normalising.
        static (Value, double) Amount(Random random)
        {
            // Rounds to two decimals, so amounts need not be whole: a draw of 0.5 gives 10^4.5, or
            // 31622.78. The tuple returned below converts its first x to a Value implicitly.
            double x = Math.Round(Math.Pow(10, random.NextDouble() * 9), 2);
            return (x, x);
        }
    }
}
