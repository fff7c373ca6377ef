/*
 * Draws random operand pairs from ValueSamples, runs each operation once on Value and once on
 * LiteralValue, the step-by-step reference, and fails at the first difference. Both theories run
 * once per ValuePairs kind with a fixed seed, so a failure repeats. Apply, Compare and Convert
 * have one overload per type, and the argument type alone picks the side that runs. The two safety
 * counters and the captured log are shared state, so a side's counter and line count must be read
 * before anything else runs on it.
 */
using LapLot.Core;
using LapLot.Testing;

namespace LapLot.Tests.Core;

/// <summary>
/// Every operation against the step-by-step rules on random operands: the same bits in both fields, the same counter
/// afterwards and the same number of log lines.
/// </summary>
[Collection("Value")]
public class ValueCrossCheckTests
{
    /// <summary>
    /// Share cuts this to 100,000 for SetByHand and ExtremeExponents, and each pair then goes
    /// through all six comparisons.
    /// </summary>
    const int ComparedPairsPerKind = 300_000;
    const int OperandPairsPerKind = 60_000;

    // Hand-set fields run the loops to their limit far more often, and every such run logs; fewer of them will do.
    static int Share(ValuePairs kind, int pairs) => kind >= ValuePairs.SetByHand ? pairs / 3 : pairs;

    public static TheoryData<ValuePairs> Kinds => new(Enum.GetValues<ValuePairs>());

    /// <summary>
    /// These arrays come from the enums, so a new member is exercised at once; without its own case
    /// in the switches below it falls into the default arm and only repeats that arm's operation.
    /// </summary>
    static readonly Comparison[] comparisons = Enum.GetValues<Comparison>();
    static readonly Operation[] operations = Enum.GetValues<Operation>();
    static readonly Conversion[] conversions = Enum.GetValues<Conversion>();

    public enum Comparison
    {
        Equal,
        NotEqual,
        Greater,
        Less,
        GreaterOrEqual,
        LessOrEqual,
    }

    public enum Operation
    {
        Add,
        Subtract,
        Multiply,
        Divide,
        /// <summary>
        /// The in-place forms share the reference's cases with the operators, which holds both to
        /// the same bits, counter and log lines.
        /// </summary>
        AddInPlace,
        SubtractInPlace,
        FromDouble,
        SetMantissa,
        GetMantissa,
        SetValue,
        Regenerate,
    }

    public enum Conversion
    {
        ToFloat,
        ToInt,
        ToLong,
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Comparisons_agree_with_reducing_both_operands_below_ten(ValuePairs kind)
    {
        using var log = new LogCapture();
        // The offset, 1,000 here and 2,000 in the other theory, plus the kind's number gives each
        // run its own repeatable sequence; reordering ValuePairs changes the draws.
        var samples = new ValueSamples(1_000 + (int)kind);
        for (int i = Share(kind, ComparedPairsPerKind); i > 0; i--)
        {
            (Value a, Value b) = samples.Pair(kind);
            log.Sink.Clear();
            foreach (Comparison comparison in comparisons)
            {
                int lines = log.Sink.Lines.Count;
                bool actual = Compare(comparison, a, b);
                int actualSafety = Value.safety;
                int actualLines = log.Sink.Lines.Count - lines;
                bool expected = Compare(comparison, Reference(a), Reference(b));
                // Both sides log to one sink, so the reference's share is the growth left after
                // taking off Value's: with 4 lines before, 5 after Value and 6 after the
                // reference, each side logged 1.
                int expectedLines = log.Sink.Lines.Count - lines - actualLines;

                if (actual != expected)
                {
                    Fail(comparison, a, b, $"gave {actual}, the rules {expected}");
                }

                Agree(comparison, a, b, actualSafety, actualLines, expectedLines);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Arithmetic_conversions_and_setters_agree_with_the_step_by_step_rules(ValuePairs kind)
    {
        using var log = new LogCapture();
        var samples = new ValueSamples(2_000 + (int)kind);
        for (int i = Share(kind, OperandPairsPerKind); i > 0; i--)
        {
            (Value a, Value b) = samples.Pair(kind);
            log.Sink.Clear();
            foreach (Operation operation in operations)
            {
                int lines = log.Sink.Lines.Count;
                Value actual = Apply(operation, a, b);
                int actualSafety = Value.safety;
                int actualLines = log.Sink.Lines.Count - lines;
                LiteralValue expected = Apply(operation, Reference(a), Reference(b));
                int expectedLines = log.Sink.Lines.Count - lines - actualLines;

                // Comparing bits tells 0.0 from -0.0 and lets a NaN match an identical NaN,
                // neither of which == would do.
                if (BitConverter.DoubleToInt64Bits(actual.coreValue) != BitConverter.DoubleToInt64Bits(expected.coreValue)
                    || actual.coreExponent != expected.coreExponent)
                {
                    Fail(operation, a, b,
                        $"gave ({actual.coreValue:R}, {actual.coreExponent}), the rules ({expected.coreValue:R}, {expected.coreExponent})");
                }

                Agree(operation, a, b, actualSafety, actualLines, expectedLines);
            }

            // Conversions are compared by result alone, not by counter or log lines; b serves only
            // the failure message.
            foreach (Conversion conversion in conversions)
            {
                long actual = Convert(conversion, a);
                long expected = Convert(conversion, Reference(a));
                if (actual != expected)
                {
                    Fail(conversion, a, b, $"gave {actual}, the rules {expected}");
                }
            }
        }
    }

    static bool Compare(Comparison comparison, Value a, Value b) => comparison switch
    {
        Comparison.Equal => a == b,
        Comparison.NotEqual => a != b,
        Comparison.Greater => a > b,
        Comparison.Less => a < b,
        Comparison.GreaterOrEqual => a >= b,
        _ => a <= b,
    };

    /// <summary>
    /// The reference supplies Equal, Greater and Less, and the other three are built from them. The
    /// second call in an || runs only when the first is false, so swapping them can change the
    /// counter and line count that Agree checks.
    /// </summary>
    static bool Compare(Comparison comparison, LiteralValue a, LiteralValue b) => comparison switch
    {
        Comparison.Equal => LiteralValue.Equal(a, b),
        Comparison.NotEqual => !LiteralValue.Equal(a, b),
        Comparison.Greater => LiteralValue.Greater(a, b),
        Comparison.Less => LiteralValue.Less(a, b),
        Comparison.GreaterOrEqual => LiteralValue.Greater(a, b) || LiteralValue.Equal(a, b),
        _ => LiteralValue.Less(a, b) || LiteralValue.Equal(a, b),
    };

    /// <summary>
    /// Both operands arrive as copies, so the in-place cases can change a without spoiling the pair
    /// for the next operation in the loop.
    /// </summary>
    static Value Apply(Operation operation, Value a, Value b)
    {
        switch (operation)
        {
            case Operation.Add: return a + b;
            case Operation.Subtract: return a - b;
            case Operation.Multiply: return a * b;
            case Operation.Divide: return a / b;
            case Operation.AddInPlace: a.AddValue(b); return a;
            case Operation.SubtractInPlace: a.SubtractValue(b); return a;
            case Operation.FromDouble: return b.coreValue;
            case Operation.SetMantissa: a.value = b.coreValue; return a;
            // Reading value can rewrite the fields, as when 5 at exponent 4 becomes 50 at exponent
            // 3, so a is returned and the number read is dropped.
            case Operation.GetMantissa: _ = a.value; return a;
            case Operation.SetValue: a.SetValue(b); return a;
            default: a.Regenerate(); return a;
        }
    }

    static LiteralValue Apply(Operation operation, LiteralValue a, LiteralValue b)
    {
        switch (operation)
        {
            case Operation.Add or Operation.AddInPlace: a.AddValue(b); return a;
            case Operation.Subtract or Operation.SubtractInPlace: a.SubtractValue(b); return a;
            case Operation.Multiply: a.MultiplyValue(b); return a;
            case Operation.Divide: a.DivideValue(b); return a;
            case Operation.FromDouble: return LiteralValue.FromDouble(b.coreValue);
            case Operation.SetMantissa: a.value = b.coreValue; return a;
            case Operation.GetMantissa: _ = a.value; return a;
            case Operation.SetValue: a.SetValue(b); return a;
            default: a.Regenerate(); return a;
        }
    }

    /// <summary>
    /// Floats are compared through their bit patterns, widened to long so that the three
    /// conversions share one return type without losing a bit.
    /// </summary>
    static long Convert(Conversion conversion, Value a) => conversion switch
    {
        Conversion.ToFloat => BitConverter.SingleToInt32Bits(a.ToFloat()),
        Conversion.ToInt => a.ToInt(),
        _ => a.ToLong(),
    };

    static long Convert(Conversion conversion, LiteralValue a) => conversion switch
    {
        Conversion.ToFloat => BitConverter.SingleToInt32Bits(a.ToFloat()),
        Conversion.ToInt => a.ToInt(),
        _ => a.ToLong(),
    };

    static LiteralValue Reference(Value v) => new(v.coreValue, v.coreExponent);

    static void Agree<T>(T operation, Value a, Value b, int safety, int lines, int expectedLines)
    {
        // LiteralValue.safety is read here rather than passed in, so no other reference call may
        // come between computing the expected result and this check.
        if (safety != LiteralValue.safety)
        {
            Fail(operation, a, b, $"left the counter at {safety}, the rules at {LiteralValue.safety}");
        }

        if (lines != expectedLines)
        {
            Fail(operation, a, b, $"logged {lines} lines, the rules {expectedLines}");
        }
    }

    /// <summary>
    /// The R format prints doubles so that they parse back to the same bits, which lets a failing
    /// pair be rebuilt exactly in a test of its own.
    /// </summary>
    static void Fail<T>(T operation, Value a, Value b, string what) =>
        Assert.Fail($"{operation} of ({a.coreValue:R}, {a.coreExponent}) and ({b.coreValue:R}, {b.coreExponent}) {what}");
}
