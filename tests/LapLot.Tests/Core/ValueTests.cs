/*
 * Pins down the behaviour of Value with worked examples: normal form, operators, comparison,
 * conversions, the ends of the exponent range and the step limit. Most tests build operands with
 * V, which sets the fields as given, or by converting a double, which normalises first. Tests
 * about the limit open a LogCapture before they run the operation and then count the logged safety
 * lines. Value.safety is static and holds what the latest operation left there, so it has to be
 * read straight after the call it belongs to.
 */
using LapLot.Core;
using LapLot.Testing;

namespace LapLot.Tests.Core;

[Collection("Value")]
public class ValueTests
{
    /// <summary>
    /// Bypasses normalisation, so a test can start from forms that conversion would change, such as
    /// 5 at exponent 4.
    /// </summary>
    static Value V(double mantissa, long exponent) => new() { coreValue = mantissa, coreExponent = exponent };

    /// <summary>
    /// Compares without tolerance, so expected mantissas must include any rounding the steps of the
    /// calculation leave behind.
    /// </summary>
    static void AssertFields(double mantissa, long exponent, Value actual)
    {
        Assert.Equal(mantissa, actual.coreValue);
        Assert.Equal(exponent, actual.coreExponent);
    }

    /// <summary>
    /// A mantissa is divided by 1,000 only while it is above 1,000,000, so one million stays at
    /// exponent 0 and one more gives 1,000.001 at exponent 3. Negative amounts are not reduced:
    /// -5,000,000 stays whole at exponent 0.
    /// </summary>
    [Theory]
    [InlineData(1_000_000, 1_000_000, 0)]
    [InlineData(1_000_001, 1_000.001, 3)]
    [InlineData(999, 999, 0)]
    [InlineData(0.5, 0.5, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(-5_000_000, -5_000_000, 0)]
    [InlineData(1_000_000_000, 1_000_000, 3)]
    [InlineData(1_000_000_001, 1_000.000001, 6)]
    public void Conversion_from_a_double_keeps_at_most_seven_integer_digits(double x, double mantissa, long exponent)
    {
        AssertFields(mantissa, exponent, x);
        // Each division by 1,000 raises the exponent by 3 and the counter by 1, so 1,000,000,001
        // ends at exponent 6 with a count of 2.
        Assert.Equal(exponent / 3, Value.safety);
    }

    /// <summary>
    /// A negative result returns to exponent 0, as 5,000,000 - 6,000,000 shows. Dividing by zero of
    /// either sign gives back the dividend in normal form, without infinity or an exception.
    /// </summary>
    [Theory]
    [InlineData(5_000_000, '+', 123, 5_000.123, 3)]
    [InlineData(999_999, '+', 2, 1_000.001, 3)]
    [InlineData(1_000_000, '+', 1_000_000, 2_000, 3)]
    [InlineData(5_000_000, '-', 6_000_000, -1_000_000, 0)]
    [InlineData(1_000_000_000, '-', 1, 999_999.999, 3)]
    [InlineData(1_000, '-', 1_000_000, -999_000, 0)]
    [InlineData(50, '*', 1_048_576, 52_428.8, 3)]
    [InlineData(1_000_000, '*', 1_000_000, 1_000_000, 6)]
    [InlineData(-2, '*', 5_000_000, -10_000_000, 0)]
    [InlineData(123_456_789, '/', 10, 12_345.6789, 3)]
    [InlineData(5, '/', 1_000_000_000, 5.0000000000000009e-9, 0)]
    [InlineData(5_000_000, '/', 0, 5_000, 3)]
    [InlineData(5_000_000, '/', -0.0, 5_000, 3)]
    [InlineData(0.25, '/', 0, 0.25, 0)]
    public void Arithmetic_ends_in_normal_form(double a, char op, double b, double mantissa, long exponent)
    {
        // The assignment converts and normalises, so 5,000,000 enters the operation as 5,000 at
        // exponent 3.
        Value left = a;
        Value right = b;
        Value result = op switch
        {
            '+' => left + right,
            '-' => left - right,
            '*' => left * right,
            _ => left / right,
        };

        AssertFields(mantissa, exponent, result);
    }

    [Fact]
    public void Operators_leave_their_operands_alone()
    {
        Value a = 5_000_000;
        Value b = 123;

        _ = a + b;
        _ = a - b;
        _ = a * b;
        _ = a / b;

        // The expected fields are those left by the conversion above, not the literal 5,000,000.
        AssertFields(5_000, 3, a);
        AssertFields(123, 0, b);
    }

    /// <summary>
    /// One million has two valid forms, and between them only != holds. So &lt;= is not the
    /// opposite of &gt;, and rewriting !(a &gt; b) as a &lt;= b would change the outcome for this
    /// pair.
    /// </summary>
    [Fact]
    public void The_two_forms_of_one_million_are_neither_equal_nor_ordered()
    {
        Value small = V(1_000_000, 0);
        Value large = V(1_000, 3);

        Assert.False(small == large);
        Assert.True(small != large);
        Assert.False(small.Equals(large));
        Assert.False(small < large);
        Assert.False(small > large);
        Assert.False(small <= large);
        Assert.False(small >= large);
        Assert.False(large < small);
        Assert.False(large > small);
    }

    /// <summary>
    /// The rows cover neighbouring groups, equal exponents, negatives and zero. In the last one,
    /// 999,999 at exponent 300 is just under 10^306, which is what 1,000 at exponent 303 amounts
    /// to.
    /// </summary>
    [Theory]
    [InlineData(999_999, 0, 1_000, 3)]
    [InlineData(5, 0, 1_000, 6)]
    [InlineData(-5, 0, -3, 0)]
    [InlineData(-1_000_000, 0, 0.5, 0)]
    [InlineData(0, 0, 1_000, 3)]
    [InlineData(999_999.999, 3, 1_000, 6)]
    [InlineData(1_000, 3, 1_000.5, 3)]
    [InlineData(999_999, 300, 1_000, 303)]
    public void Smaller_amounts_compare_below_larger_ones(double m1, long e1, double m2, long e2)
    {
        Value smaller = V(m1, e1);
        Value larger = V(m2, e2);

        Assert.True(smaller < larger);
        Assert.True(smaller <= larger);
        Assert.True(larger > smaller);
        Assert.True(larger >= smaller);
        Assert.False(smaller > larger);
        Assert.False(larger < smaller);
    }

    [Fact]
    public void Equal_fields_compare_equal_and_hash_alike()
    {
        Value a = V(1_234.5, 3);
        Value b = V(1_234.5, 3);

        Assert.True(a == b);
        Assert.True(a <= b);
        Assert.True(a >= b);
        Assert.False(a < b);
        // The cast forces the object overload, the one untyped callers reach.
        Assert.True(a.Equals((object)b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    [Fact]
    public void Equals_follows_double_Equals_while_the_operators_follow_double_comparison()
    {
        // double.Equals treats NaN as equal to itself while == does not, and Value keeps both
        // behaviours.
        Value nan = V(double.NaN, 0);
        Value sameNan = nan;
        Assert.True(nan.Equals(sameNan));
        Assert.False(nan == sameNan);

        Value zero = V(0.0, 0);
        Value negativeZero = V(-0.0, 0);
        Assert.True(zero == negativeZero);
        Assert.True(zero.Equals(negativeZero));
        // Since Equals calls the two zeros equal, their hashes must match too, or a hashed
        // collection could miss one when given the other.
        Assert.Equal(zero.GetHashCode(), negativeZero.GetHashCode());
    }

    /// <summary>
    /// Reading value is not free of effects: 5 at exponent 4 is rewritten as 50 at exponent 3, the
    /// same amount, and the one step taken is counted.
    /// </summary>
    [Fact]
    public void The_value_getter_lowers_the_exponent_to_a_multiple_of_three_first()
    {
        Value v = V(5, 4);

        Assert.Equal(50, v.value);
        AssertFields(50, 3, v);
        Assert.Equal(1, Value.safety);
    }

    [Fact]
    public void The_value_setter_normalises_at_the_current_exponent()
    {
        Value v = V(1, 3);

        // The new mantissa replaces the 1 and is read at exponent 3, making 5,000,000 × 10^3,
        // which normalises to 5,000 at exponent 6.
        v.value = 5_000_000;

        AssertFields(5_000, 6, v);
    }

    [Fact]
    public void SetValue_copies_then_regenerates()
    {
        Value v = 7;

        // Nothing of the 7 survives. The exponent goes down from -1 to -3 in two steps, each
        // multiplying the mantissa by ten, hence 500 and a count of 2.
        v.SetValue(V(5, -1));

        AssertFields(500, -3, v);
        Assert.Equal(2, Value.safety);
    }

    /// <summary>
    /// For 1,234.567 at exponent 3, ToInt cuts to 1,234 and then scales to 1,234,000, while ToLong
    /// scales first and keeps 1,234,567. Both cut towards zero, so -12.9 gives -12, and NaN gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1_234.567, 3, 1_234_000, 1_234_567)]
    [InlineData(999_999, 0, 999_999, 999_999)]
    [InlineData(-12.9, 0, -12, -12)]
    [InlineData(1_000_000, 3, 1_000_000_000, 1_000_000_000)]
    [InlineData(double.NaN, 0, 0, 0)]
    public void ToInt_truncates_the_mantissa_before_scaling_and_ToLong_after(
        double mantissa, long exponent, int expectedInt, long expectedLong)
    {
        Value v = V(mantissa, exponent);

        Assert.Equal(expectedInt, v.ToInt());
        Assert.Equal(expectedLong, v.ToLong());
    }

    /// <summary>
    /// In the second row 10^12 saturates to int.MaxValue, and 5,000 times that wraps to -5,000. In
    /// the last two the mantissa itself saturates and the factor is 1, so nothing wraps.
    /// </summary>
    public static TheoryData<double, long, int> IntOverflows => new()
    {
        // Each factor saturates when it is converted and the 32-bit product wraps around.
        { 5_000, 9, unchecked(5_000 * 1_000_000_000) },
        { 5_000, 12, unchecked(5_000 * int.MaxValue) },
        { 1e10, 0, int.MaxValue },
        { -1e10, 0, int.MinValue },
    };

    [Theory]
    [MemberData(nameof(IntOverflows))]
    public void ToInt_outside_the_32_bit_range_wraps_instead_of_throwing(double mantissa, long exponent, int expected) =>
        Assert.Equal(expected, V(mantissa, exponent).ToInt());

    /// <summary>
    /// The flag says which end the exponent belongs at: true for the highest, false for the lowest.
    /// long.MinValue is not a multiple of three, and the next one down does not fit in a long.
    /// </summary>
    public static TheoryData<string, Value, bool> ExponentsAtTheEnds() => new()
    {
        // Lowering an exponent of long.MinValue to a multiple of 3 used to wrap to the largest amount there is.
        { "set at the lowest exponent", Normalised(V(5, long.MinValue)), false },
        { "set just above it", Normalised(V(5, long.MinValue + 1)), false },
        { "regenerated at the lowest", Regenerated(V(5, long.MinValue)), false },
        { "a tiny amount times a tiny one", V(5, long.MinValue + 5) * V(5, -100), false },
        { "an amount over a tiny one", V(5_000, 3) / V(2, long.MinValue), true },
        { "a vast amount times a vast one", V(5_000, long.MaxValue - 1) * V(5_000, 3000), true },
        { "a vast amount over a tiny one", V(5_000, long.MaxValue - 1) / V(2, -3000), true },
        { "a vast mantissa at the highest exponent", Normalised(V(1e300, long.MaxValue - 1)), true },
        { "a tiny amount plus a tiny one", V(5, long.MinValue + 1) + V(7, long.MinValue), false },
    };

    static Value Normalised(Value v)
    {
        // Not an empty assignment: the field is read as it stands, and the setter then normalises
        // it at the current exponent.
        v.value = v.coreValue;
        return v;
    }

    static Value Regenerated(Value v)
    {
        v.Regenerate();
        return v;
    }

    [Theory]
    [MemberData(nameof(ExponentsAtTheEnds))]
    public void An_exponent_at_either_end_of_its_range_stays_at_that_end(string because, Value result, bool vast)
    {
        // Half the range is margin enough for the few steps normalising may add, while an exponent
        // that wrapped would have the opposite sign and fail.
        Assert.True(vast ? result.coreExponent > long.MaxValue / 2 : result.coreExponent < long.MinValue / 2, $"{because}: exponent {result.coreExponent}");
        Assert.False(double.IsNaN(result.coreValue), because);
    }

    /// <summary>
    /// 1,000 at exponent 30 is 10^33, far above the roughly 9.2 × 10^18 a long holds. At exponent
    /// 400 the scale is beyond even a double, and the result still has to be the limit.
    /// </summary>
    [Theory]
    [InlineData(1_000, 30, long.MaxValue)]
    [InlineData(-1e30, 0, long.MinValue)]
    [InlineData(1_000, 400, long.MaxValue)]
    public void ToLong_saturates_outside_the_64_bit_range(double mantissa, long exponent, long expected) =>
        Assert.Equal(expected, V(mantissa, exponent).ToLong());

    /// <summary>
    /// The first expected value is a product of two floats, since multiplying as doubles and
    /// narrowing afterwards could differ in the last bit. The zero rows guard against 0 times an
    /// infinite scale, which would be NaN.
    /// </summary>
    [Theory]
    [InlineData(1_234.567, 3, 1_234.567f * 1_000f)]
    [InlineData(0.5, 0, 0.5f)]
    [InlineData(1_000, 36, float.MaxValue)]
    [InlineData(1_000, 39, float.MaxValue)]
    [InlineData(1_000, 320, float.MaxValue)]
    [InlineData(-1e30, 12, float.MinValue)]
    [InlineData(0, 309, 0f)]
    [InlineData(0, 400, 0f)]
    public void ToFloat_multiplies_in_single_precision_and_saturates_beyond_the_float_range(double mantissa, long exponent, float expected) =>
        Assert.Equal(expected, V(mantissa, exponent).ToFloat());

    // A debt keeps its whole size in the mantissa at exponent 0, so a price far above the balance meets amounts
    // whose exponents are a hundred or more apart while their sizes are alike.
    public static TheoryData<string, Func<Value>, double, long> FarApart => new()
    {
        { "a debt plus a larger reward", () => V(-1.8e105, 0) + V(9_000, 102), 7_200, 102 },
        { "a reward plus a larger debt", () => V(9_000, 102) + V(-1.8e105, 0), 7_200, 102 },
        { "a small income on a huge balance", () => V(5_000, 300) + V(123, 0), 5_000, 300 },
        { "a huge income on a small balance", () => V(123, 0) + V(5_000, 300), 5_000, 300 },
        { "a balance past the double range", () => V(2_000, 402) + V(1_000, 402), 3_000, 402 },
        { "a balance past the double range plus a lap", () => V(1_000, 0) + V(2_000, 402), 2_000, 402 },
        { "paying off a debt", () => V(5_000, 105) - V(-1.8e105, 0), 5_001.8, 105 },
        { "a huge price from a debt", () => V(-1.8e105, 0) - V(9_000, 102), -1.08e106, 0 },
        { "a tiny price from a balance past the double range", () => V(2_000, 402) - V(7, 0), 2_000, 402 },
        { "a price past the double range from a smaller balance", () => V(5_000, 200) - V(1, 400), double.NegativeInfinity, 0 },
    };

    /// <summary>
    /// In the first row the reward is 9 × 10^105 and the debt 1.8 × 10^105, leaving 7.2 × 10^105,
    /// or 7,200 at exponent 102. Judging by exponents alone would drop the debt as negligible.
    /// </summary>
    [Theory]
    [MemberData(nameof(FarApart))]
    public void Amounts_whose_exponents_are_far_apart_add_and_subtract_at_their_true_sizes(string because, Func<Value> operation, double mantissa, long exponent)
    {
        using var log = new LogCapture();

        var result = operation();

        // An infinite expected mantissa is only a marker in the table: it sends the row to the
        // looser check below.
        if (double.IsFinite(mantissa) && Math.Abs(mantissa) < 1e300)
        {
            Assert.Equal(exponent, result.coreExponent);
            // The relative tolerance allows for rounding when operands are rescaled, and for a
            // small one that vanishes, such as 123 beside 5 × 10^303.
            Assert.True(Math.Abs(result.coreValue - mantissa) <= Math.Abs(mantissa) * 1e-9, $"{because}: {result.coreValue} × 10^{result.coreExponent}");
            Assert.Equal(0, log.SafetyLines());
        }
        else
        {
            // A debt beyond the double range has no normal form: the amount must at least stay a finite debt.
            Assert.True(result.coreValue < 0 && double.IsFinite(result.coreValue), $"{because}: {result.coreValue} × 10^{result.coreExponent}");
        }
    }

    /// <summary>
    /// The operations are delegates so that they run inside the test, after its log capture has
    /// opened. Each needs at least 100 steps: returning from exponent 303 to 0 by threes, for
    /// example, would take 101.
    /// </summary>
    public static TheoryData<string, Func<Value>> Overruns => new()
    {
        { "subtracting a much larger operand", () => V(5, 0) - V(1_000, 300) },
        { "a mantissa above 10^306", () => 1e307 },
        { "zero at an exponent above 300", () => V(5, 303) - V(5, 303) },
        { "a negative result at an exponent above 300", () => V(5, 303) - V(6, 303) },
        { "reducing a mantissa of 10^200", () => V(1e200, 0) > V(1, 5) ? V(1, 0) : V(0, 0) },
        { "a quotient 300 orders of magnitude below one", () => V(5, 0) / V(1_000, 300) },
    };

    [Theory]
    [MemberData(nameof(Overruns))]
    public void A_loop_that_reaches_the_step_limit_logs_once_and_completes(string _, Func<Value> operation)
    {
        using var log = new LogCapture();

        operation();

        // Since each assignment of 100 or more to the counter logs, a single line also shows that
        // the loop stopped at the limit instead of counting on.
        Assert.Equal(1, log.SafetyLines());
    }

    /// <summary>
    /// These come near the limit or span as much without reaching it: closing a gap of 300 by
    /// threes would take 100 steps, yet the sum has to finish with no line logged.
    /// </summary>
    public static TheoryData<string, Func<Value>> CloseCalls => new()
    {
        { "exponents 99 apart", () => V(1_000, 99) + V(5, 0) },
        { "exponents 100 apart", () => V(1_000, 100) + V(5, 0) },
        { "exponents 300 apart", () => V(1_000, 300) + V(5, 0) },
        { "subtracting a much smaller operand", () => V(1_000, 300) - V(5, 0) },
        { "subtracting exponents 99 apart", () => V(1_000, 99) - V(5, 0) },
        { "the largest normal amounts", () => V(1_000_000, 300) * V(1_000, 3) },
        { "comparing across the whole range", () => V(1_000, 306) > V(-1, 0) ? V(1, 0) : V(0, 0) },
    };

    [Theory]
    [MemberData(nameof(CloseCalls))]
    public void Loops_that_stay_under_the_limit_log_nothing(string _, Func<Value> operation)
    {
        using var log = new LogCapture();

        operation();

        Assert.Equal(0, log.SafetyLines());
        Assert.True(Value.safety < 100);
    }

    [Fact]
    public void Every_assignment_of_the_limit_or_more_logs()
    {
        using var log = new LogCapture();

        // 99 is the highest count that stays silent.
        Value.safety = 99;
        Assert.Equal(0, log.SafetyLines());

        Value.safety = 100;
        Value.safety = 150;
        Assert.Equal(2, log.SafetyLines());
        // The setter logs but still stores the number given; it does not cap it at 100.
        Assert.Equal(150, Value.safety);

        // Puts the shared counter back to zero, so the 150 does not outlive this test.
        Value.safety = 0;
        Assert.Equal(0, Value.safety);
    }

    /// <summary>
    /// The counter is not a total over the whole operation. The 5 is lost beside 10^303, the sum is
    /// already in normal form, and so the last loop takes no step and leaves 0.
    /// </summary>
    [Fact]
    public void A_sum_that_overran_the_limit_ends_with_the_count_of_its_last_loop()
    {
        using var log = new LogCapture();

        _ = V(1_000, 300) + V(5, 0);

        Assert.Equal(0, Value.safety);
    }
}
