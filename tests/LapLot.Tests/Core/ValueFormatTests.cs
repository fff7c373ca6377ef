/*
 * Checks the text forms of Value: the rounded amount with a short name, the form with cents, and
 * the scientific form beyond the names. The tables fix chosen examples, while the randomised test
 * compares against an oracle written in this class. That oracle turns a double into an exact ratio
 * of big integers with Exact, rounds it with RoundScaled and lays out the digits in ExactText,
 * Whole or ExactCents. The TryFormat forms must give the same text as the properties and report
 * failure when the buffer is too short.
 */
using System.Globalization;
using System.Numerics;
using LapLot.Core;

namespace LapLot.Tests.Core;

[Collection("Value")]
public class ValueFormatTests
{
    /// <summary>
    /// Sets the fields directly, so mantissas and exponents that a conversion from double would
    /// have reduced reach the formatter as they are.
    /// </summary>
    static Value V(double mantissa, long exponent) => new() { coreValue = mantissa, coreExponent = exponent };

    /// <summary>
    /// A mantissa of exactly 1,000,000 stays in its group, and the next name takes over above it:
    /// 1e9 shows as 1,000,000K but 1.5e9 as 1,500M. Negative amounts are not reduced, hence
    /// -1,234,567 in full.
    /// </summary>
    [Theory]
    [InlineData(999_999, "999,999")]
    [InlineData(1_000_000, "1,000,000")]
    [InlineData(1_234_567, "1,235K")]
    [InlineData(12_345_678, "12,346K")]
    [InlineData(1e9, "1,000,000K")]
    [InlineData(1.5e9, "1,500M")]
    [InlineData(0.5, "1")]
    [InlineData(-1_234_567, "-1,234,567")]
    [InlineData(0, "0")]
    [InlineData(1e12, "1,000,000M")]
    public void ValueString_shows_the_rounded_mantissa_and_the_short_name(double amount, string expected) =>
        Assert.Equal(expected, ((Value)amount).ValueString);

    /// <summary>
    /// 0.49999999999999994 is the largest double below one half; adding 0.5 and cutting off would
    /// wrongly give 1. Exponent 1 falls in group 1 / 3 = 0 and so shows no name.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0, "1")]
    [InlineData(1.5, 0, "2")]
    [InlineData(2.5, 0, "3")]
    [InlineData(-0.5, 0, "-1")]
    [InlineData(-2.5, 0, "-3")]
    [InlineData(999_999.5, 0, "1,000,000")]
    [InlineData(1_000.5, 3, "1,001K")]
    [InlineData(0.49999999999999994, 0, "0")]
    [InlineData(-0.4, 0, "0")]
    [InlineData(-0.0, 0, "0")]
    [InlineData(1_234.5, 309, "1,235Ducn")]
    [InlineData(5, 1, "5")]
    public void ValueString_rounds_halves_away_from_zero_and_never_shows_minus_zero(
        double mantissa, long exponent, string expected) =>
        Assert.Equal(expected, V(mantissa, exponent).ValueString);

    /// <summary>
    /// Rounding goes by the stored double, not the typed decimal: 2.675 and 1.005 are stored
    /// slightly low and round down, 0.005 slightly high and rounds up, while 0.125 is an exact tie.
    /// Any negative amount is below one hundred, so it gets cents, and without thousands
    /// separators.
    /// </summary>
    [Theory]
    [InlineData(0, "0.00")]
    [InlineData(99.999, "100.00")]
    [InlineData(100, "100")]
    [InlineData(12.5, "12.50")]
    [InlineData(1_234.5, "1,235")]
    [InlineData(0.125, "0.13")]
    [InlineData(0.375, "0.38")]
    [InlineData(1.125, "1.13")]
    [InlineData(-0.125, "-0.13")]
    [InlineData(2.675, "2.67")]
    [InlineData(1.005, "1.00")]
    [InlineData(0.005, "0.01")]
    [InlineData(99.995, "100.00")]
    [InlineData(99.994999, "99.99")]
    [InlineData(-0.001, "0.00")]
    [InlineData(-1_234_567.125, "-1234567.13")]
    public void ValueStringDecimal_shows_cents_below_one_hundred(double amount, string expected) =>
        Assert.Equal(expected, ((Value)amount).ValueStringDecimal);

    /// <summary>
    /// The mantissa's own power of ten is added to the exponent: 1,234.567 at 312 gives 1.23e315.
    /// Rounding can carry, as 999,999.9 becomes 1.00e318, and the last row needs an exponent larger
    /// than long can hold.
    /// </summary>
    [Theory]
    [InlineData(1_234.567, 312, "1.23e315")]
    [InlineData(1_000, 312, "1.00e315")]
    [InlineData(1_125, 312, "1.13e315")]
    [InlineData(999_999.9, 312, "1.00e318")]
    [InlineData(-5, 400, "-5.00e400")]
    [InlineData(1_234.567, -3, "1.23e0")]
    [InlineData(0, 600, "0")]
    [InlineData(double.NaN, 600, "NaN")]
    [InlineData(1e300, 9_223_372_036_854_775_807, "1.00e9223372036854776107")]
    public void Past_the_last_name_the_amount_shows_in_scientific_form(double mantissa, long exponent, string expected) =>
        Assert.Equal(expected, V(mantissa, exponent).ValueString);

    [Theory]
    [MemberData(nameof(ValueCrossCheckTests.Kinds), MemberType = typeof(ValueCrossCheckTests))]
    public void Text_forms_match_exact_decimal_rounding_and_the_TryFormat_forms_match_them(ValuePairs kind)
    {
        var samples = new ValueSamples(4_000 + (int)kind);
        Span<char> buffer = stackalloc char[Value.MaxTextLength];
        for (int i = kind >= ValuePairs.SetByHand ? 5_000 : 20_000; i > 0; i--)
        {
            (Value a, Value b) = samples.Pair(kind);
            // The third value passes b's mantissa through the conversion from double, which adds a
            // converted amount to the two drawn ones.
            foreach (Value v in (ReadOnlySpan<Value>)[a, b, (Value)b.coreValue])
            {
                string text = v.ValueString;
                Assert.Equal(ExactText(v), text);
                Assert.True(v.TryFormatValueString(buffer, out int length));
                Assert.Equal(text, buffer[..length].ToString());

                string withCents = v.ValueStringDecimal;
                // Cents need a mantissa below 100 and an exponent of exactly 0. NaN fails the
                // first test and falls back to the plain text.
                Assert.Equal(v.coreValue < 100 && v.coreExponent == 0 ? ExactCents(v.coreValue) : text, withCents);
                Assert.True(v.TryFormatValueStringDecimal(buffer, out length));
                Assert.Equal(withCents, buffer[..length].ToString());
            }
        }
    }

    /// <summary>
    /// The last row gives the longest text here: 309 digits, 102 commas, a minus sign and the three
    /// letters of Cen, 415 characters that must fit MaxTextLength.
    /// </summary>
    [Theory]
    [InlineData(1_234_567, 0)]
    [InlineData(-1_234_567.125, 0)]
    [InlineData(12.5, 0)]
    [InlineData(1_234.5, 312)]
    [InlineData(-1.7976931348623157e308, 0)]
    [InlineData(-1.7976931348623157e308, 303)]
    public void TryFormat_fails_cleanly_when_the_buffer_is_short_and_fits_the_longest_text(double mantissa, long exponent)
    {
        Value v = V(mantissa, exponent);
        Span<char> buffer = stackalloc char[Value.MaxTextLength];
        foreach (bool withCents in (ReadOnlySpan<bool>)[false, true])
        {
            string text = withCents ? v.ValueStringDecimal : v.ValueString;
            // Each size from 0 to one short of the text must fail and report length 0; the exact
            // size below must succeed, so the formatter may not ask for spare room.
            for (int size = 0; size < text.Length; size++)
            {
                bool written = withCents
                    ? v.TryFormatValueStringDecimal(buffer[..size], out int length)
                    : v.TryFormatValueString(buffer[..size], out length);
                Assert.False(written);
                Assert.Equal(0, length);
            }

            Assert.True(withCents
                ? v.TryFormatValueStringDecimal(buffer[..text.Length], out int exact)
                : v.TryFormatValueString(buffer[..text.Length], out exact));
            Assert.Equal(text.Length, exact);
        }
    }

    // The oracle works on the exact value of each double as a ratio of big integers.
    static string ExactText(Value v)
    {
        double m = v.coreValue;
        // Division truncates toward zero, so exponents -1 and -2 still land in group 0, and the
        // scientific form starts at -3.
        long group = v.coreExponent / 3;
        if (group is >= 0 and < 104)
        {
            return Whole(m) + Exponent.Exponents[group].abbr;
        }

        // Zero has no leading digit, and NaN and the infinities have no ratio, so they must leave
        // before the search below.
        if (m == 0 || !double.IsFinite(m))
        {
            return Whole(m);
        }

        (BigInteger num, BigInteger den) = Exact(Math.Abs(m));
        // The logarithm is a floating-point estimate that can miss by one near a power of ten. The
        // two exact loops correct it until 10^lead <= num/den < 10^(lead + 1).
        int lead = (int)Math.Floor(Math.Log10(Math.Abs(m)));
        while (Compare(num, den, lead) < 0)
        {
            lead--;
        }

        while (Compare(num, den, lead + 1) >= 0)
        {
            lead++;
        }

        // Keeps three significant digits: for 1,234.567 lead is 3, the shift is -1, and 123.4567
        // rounds to 123, shown as 1.23.
        BigInteger digits = RoundScaled(num, den, 2 - lead);
        // Rounding up can produce a fourth digit: 999,999.9 scales to 999.9999 and rounds to
        // 1,000, which is rewritten as 100 with lead one higher.
        if (digits == 1_000)
        {
            digits = 100;
            lead++;
        }

        string sign = m < 0 ? "-" : "";
        // The sum is done in BigInteger because an exponent near long.MaxValue plus lead would
        // overflow.
        return FormattableString.Invariant($"{sign}{digits / 100}.{digits % 100:D2}e{(BigInteger)v.coreExponent + lead}");
    }

    static string Whole(double m)
    {
        if (!double.IsFinite(m))
        {
            return m.ToString("N0", CultureInfo.InvariantCulture);
        }

        (BigInteger num, BigInteger den) = Exact(Math.Abs(m));
        BigInteger whole = RoundScaled(num, den, 0);
        string digits = whole.ToString(CultureInfo.InvariantCulture);
        // Working from the right keeps the remaining positions valid: 1234567 becomes 1234,567 at
        // 4 and then 1,234,567 at 1. Stopping above 0 avoids a leading comma.
        for (int i = digits.Length - 3; i > 0; i -= 3)
        {
            digits = digits.Insert(i, ",");
        }

        // The sign depends on the rounded number, so -0.4 gives 0 and not -0.
        return (m < 0 && !whole.IsZero ? "-" : "") + digits;
    }

    static string ExactCents(double m)
    {
        if (!double.IsFinite(m))
        {
            return m.ToString("F2", CultureInfo.InvariantCulture);
        }

        (BigInteger num, BigInteger den) = Exact(Math.Abs(m));
        // Counts whole cents: 0.125 becomes 12.5, rounds to 13 and is split below into 0 and 13.
        BigInteger cents = RoundScaled(num, den, 2);
        string sign = m < 0 && !cents.IsZero ? "-" : "";
        return FormattableString.Invariant($"{sign}{cents / 100}.{cents % 100:D2}");
    }

    /// <summary>
    /// Splits an IEEE 754 double into its fraction and power of two without any rounding. The
    /// argument must be finite and not negative, since the sign bit is ignored and an infinity
    /// would decode as an ordinary number.
    /// </summary>
    static (BigInteger Numerator, BigInteger Denominator) Exact(double magnitude)
    {
        long bits = BitConverter.DoubleToInt64Bits(magnitude);
        int exponent = (int)((bits >> 52) & 0x7FF);
        long fraction = bits & ((1L << 52) - 1);
        // Subnormal numbers have no implied leading bit and share the scale of exponent 1.
        if (exponent == 0)
        {
            exponent = 1;
        }
        else
        {
            fraction |= 1L << 52;
        }

        // Removes the bias of 1023 and the 52 fraction bits. For 1.0 this is 1023 - 1075 = -52,
        // giving 2^52 / 2^52.
        exponent -= 1075;
        return exponent >= 0
            ? (new BigInteger(fraction) << exponent, BigInteger.One)
            : (new BigInteger(fraction), BigInteger.One << -exponent);
    }

    /// <summary>Sign of num/den − 10^power.</summary>
    static int Compare(BigInteger num, BigInteger den, int power) =>
        power >= 0
            ? num.CompareTo(den * BigInteger.Pow(10, power))
            : (num * BigInteger.Pow(10, -power)).CompareTo(den);

    /// <summary>num/den × 10^shift rounded to a whole number, halves away from zero.</summary>
    static BigInteger RoundScaled(BigInteger num, BigInteger den, int shift)
    {
        // A negative shift scales the denominator instead, so both numbers stay whole and nothing
        // is lost.
        if (shift >= 0)
        {
            num *= BigInteger.Pow(10, shift);
        }
        else
        {
            den *= BigInteger.Pow(10, -shift);
        }

        BigInteger quotient = BigInteger.DivRem(num, den, out BigInteger remainder);
        // Twice the remainder reaching the denominator means a half or more: 5/2 leaves 1, and 2
        // >= 2 makes it 3. Rounding up is away from zero because callers pass magnitudes and add
        // the sign later.
        return 2 * remainder >= den ? quotient + 1 : quotient;
    }
}
