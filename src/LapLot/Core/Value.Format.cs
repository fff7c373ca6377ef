using System.Globalization;

namespace LapLot.Core;

// Text forms, with the invariant comma and point. The framework formats the exact binary value of a double but
// settles exact halves to even ("N0" shows 0.5 as 0 and 2.5 as 2, "F2" shows 0.125 as 0.12) and signs a negative
// amount that rounds to zero ("-0"). Amounts here round halves away from zero and show a rounded zero unsigned, so
// the rounding happens here and only whole numbers, which need none, go to the framework's integer formatting.
public partial struct Value
{
    /// <summary>Room for any text form: a double has up to 309 integer digits, here with a comma every three.</summary>
    public const int MaxTextLength = 448;

    /// <summary>Below this, at exponent 0, <see cref="ValueStringDecimal"/> shows cents.</summary>
    const double DecimalsBelow = 100;

    const int DecimalPlaces = 2;
    const double Half = 0.5;
    const double LongRange = 9_223_372_036_854_775_808.0;

    // Three significant digits and a decimal exponent, for amounts past the last magnitude name. Between these bounds
    // a double can lie exactly halfway between two roundings; outside them none can (a halfway point would need more
    // than 53 bits, or a factor of five that no binary fraction has), so the framework's rounding serves there.
    const double ExactScientificFloor = 0.001;
    const double ExactScientificCeiling = 1e22;
    const int ScientificDecimals = 2;

    static readonly NumberFormatInfo invariant = NumberFormatInfo.InvariantInfo;

    // 10^0 to 10^22, each exact: the multiplications by ten that build them lose nothing.
    static readonly double[] exactPowersOfTen = BuildExactPowersOfTen();

    /// <summary>
    /// The mantissa rounded to a whole number (halves away from zero) with a comma every three digits and a leading
    /// minus for negatives, then the short magnitude name of the exponent: 1,234,567 shows as "1,235K", 0.5 as "1".
    /// Past the last name (an exponent of 312 or more) the amount shows in scientific form, "1.23e315".
    /// </summary>
    public readonly string ValueString
    {
        get
        {
            Span<char> buffer = stackalloc char[MaxTextLength];
            TryFormatValueString(buffer, out int length);
            return new string(buffer[..length]);
        }
    }

    /// <summary>
    /// Small amounts (a mantissa below 100 at exponent 0) with two decimals and no grouping, "12.50"; anything else
    /// as <see cref="ValueString"/>. Used where small amounts per second are shown.
    /// </summary>
    public readonly string ValueStringDecimal
    {
        get
        {
            Span<char> buffer = stackalloc char[MaxTextLength];
            TryFormatValueStringDecimal(buffer, out int length);
            return new string(buffer[..length]);
        }
    }

    /// <summary>Writes <see cref="ValueString"/> without allocating; false, with nothing counted, if it does not fit.</summary>
    public readonly bool TryFormatValueString(Span<char> destination, out int charsWritten)
    {
        long group = coreExponent / GroupDigits;
        ExponentName[] names = Exponent.Exponents;
        if ((ulong)group >= (ulong)names.Length)
        {
            return TryWriteScientific(coreValue, coreExponent, destination, out charsWritten);
        }

        string abbr = names[(int)group].abbr;
        if (TryWriteWhole(coreValue, destination, out int length) && abbr.TryCopyTo(destination[length..]))
        {
            charsWritten = length + abbr.Length;
            return true;
        }

        charsWritten = 0;
        return false;
    }

    /// <summary>Writes <see cref="ValueStringDecimal"/> without allocating; false, with nothing counted, if it does not fit.</summary>
    public readonly bool TryFormatValueStringDecimal(Span<char> destination, out int charsWritten) =>
        coreValue < DecimalsBelow && coreExponent == 0
            ? TryWriteHundredths(coreValue, destination, out charsWritten)
            : TryFormatValueString(destination, out charsWritten);

    static bool TryWriteWhole(double mantissa, Span<char> destination, out int charsWritten)
    {
        if (!double.IsFinite(mantissa))
        {
            return mantissa.TryFormat(destination, out charsWritten, "N0", invariant);
        }

        double magnitude = Math.Abs(mantissa);
        double whole = Math.Truncate(magnitude);
        if (magnitude - whole >= Half)
        {
            whole++;
        }

        return TryWriteInteger(mantissa < 0 && whole != 0, whole, grouped: true, destination, out charsWritten);
    }

    static bool TryWriteHundredths(double mantissa, Span<char> destination, out int charsWritten)
    {
        if (!double.IsFinite(mantissa))
        {
            return mantissa.TryFormat(destination, out charsWritten, "F2", invariant);
        }

        double magnitude = Math.Abs(mantissa);
        double whole = Math.Truncate(magnitude);
        int hundredths = (int)RoundScaledHalfAway(magnitude - whole, DecimalPlaces);
        if (hundredths == 100)
        {
            // Only a mantissa with a fraction gets here, so it is below 2^52 and adding one is exact.
            whole++;
            hundredths = 0;
        }

        bool negative = mantissa < 0 && (whole != 0 || hundredths != 0);
        if (!TryWriteInteger(negative, whole, grouped: false, destination, out int length)
            || destination.Length < length + 3)
        {
            charsWritten = 0;
            return false;
        }

        destination[length] = '.';
        WriteTwoDigits(hundredths, destination[(length + 1)..]);
        charsWritten = length + 3;
        return true;
    }

    static bool TryWriteScientific(double mantissa, long exponent, Span<char> destination, out int charsWritten)
    {
        // Zero, NaN and the infinities have no leading digit; they show as they would at exponent 0.
        if (mantissa == 0 || !double.IsFinite(mantissa))
        {
            return TryWriteWhole(mantissa, destination, out charsWritten);
        }

        (int digits, int lead) = ThreeSignificantDigits(Math.Abs(mantissa));
        Int128 shownExponent = (Int128)exponent + lead;

        int position = 0;
        if (destination.Length < 6)
        {
            charsWritten = 0;
            return false;
        }

        if (mantissa < 0)
        {
            destination[position++] = '-';
        }

        destination[position++] = (char)('0' + (digits / 100));
        destination[position++] = '.';
        WriteTwoDigits(digits % 100, destination[position..]);
        position += 2;
        if (position >= destination.Length
            || !shownExponent.TryFormat(destination[(position + 1)..], out int exponentLength, default, invariant))
        {
            charsWritten = 0;
            return false;
        }

        destination[position] = 'e';
        charsWritten = position + 1 + exponentLength;
        return true;
    }

    /// <summary>
    /// The first three significant digits of a positive finite <paramref name="magnitude"/> as 100 to 999, rounded
    /// halves away from zero, and the decimal place of the first of them.
    /// </summary>
    static (int Digits, int Lead) ThreeSignificantDigits(double magnitude)
    {
        if (magnitude >= ExactScientificFloor && magnitude < ExactScientificCeiling)
        {
            int lead = exactPowersOfTen.Length - 1;
            while (!IsAtLeastPowerOfTen(magnitude, lead))
            {
                lead--;
            }

            double digits = RoundScaledHalfAway(magnitude, ScientificDecimals - lead);
            return digits == 1_000 ? (100, lead + 1) : ((int)digits, lead);
        }

        // "E2" writes d.ddE+ddd.
        Span<char> text = stackalloc char[16];
        magnitude.TryFormat(text, out int length, "E2", invariant);
        int firstThree = ((text[0] - '0') * 100) + ((text[2] - '0') * 10) + (text[3] - '0');
        return (firstThree, int.Parse(text[5..length], NumberStyles.AllowLeadingSign, invariant));
    }

    static bool IsAtLeastPowerOfTen(double magnitude, int power) =>
        power >= 0
            ? magnitude >= exactPowersOfTen[power]
            : Math.FusedMultiplyAdd(magnitude, exactPowersOfTen[-power], -1) >= 0;

    /// <summary>
    /// The whole number nearest to <paramref name="magnitude"/> × 10^<paramref name="shift"/>, halves away from zero,
    /// decided on the exact product. For a non-negative magnitude, |shift| ≤ 22 and a result below 2^52.
    /// </summary>
    /// <remarks>
    /// A fused multiply-add rounds once, after the exact product, and its result is zero only when the exact value
    /// is, so the sign of each residual below is exact even where the product itself is not.
    /// </remarks>
    static double RoundScaledHalfAway(double magnitude, int shift)
    {
        if (shift >= 0)
        {
            double scale = exactPowersOfTen[shift];
            double below = Math.Floor(magnitude * scale);
            if (Math.FusedMultiplyAdd(magnitude, scale, -below) < 0)
            {
                below--;
            }
            else if (Math.FusedMultiplyAdd(magnitude, scale, -(below + 1)) >= 0)
            {
                below++;
            }

            return Math.FusedMultiplyAdd(magnitude, scale, -(below + Half)) >= 0 ? below + 1 : below;
        }

        double divisor = exactPowersOfTen[-shift];
        double quotient = Math.Floor(magnitude / divisor);
        if (Math.FusedMultiplyAdd(-quotient, divisor, magnitude) < 0)
        {
            quotient--;
        }
        else if (Math.FusedMultiplyAdd(-(quotient + 1), divisor, magnitude) >= 0)
        {
            quotient++;
        }

        return Math.FusedMultiplyAdd(-(quotient + Half), divisor, magnitude) >= 0 ? quotient + 1 : quotient;
    }

    /// <summary>Writes a non-negative whole number, optionally grouped, after a minus sign if asked.</summary>
    static bool TryWriteInteger(bool negative, double whole, bool grouped, Span<char> destination, out int charsWritten)
    {
        int sign = negative ? 1 : 0;
        if (destination.Length <= sign)
        {
            charsWritten = 0;
            return false;
        }

        if (negative)
        {
            destination[0] = '-';
        }

        Span<char> digits = destination[sign..];
        int length;
        bool written = whole < LongRange
            ? ((long)whole).TryFormat(digits, out length, grouped ? "N0" : "D", invariant)
            : whole.TryFormat(digits, out length, grouped ? "N0" : "F0", invariant);
        charsWritten = written ? sign + length : 0;
        return written;
    }

    static void WriteTwoDigits(int number, Span<char> destination)
    {
        destination[0] = (char)('0' + (number / 10));
        destination[1] = (char)('0' + (number % 10));
    }

    static double[] BuildExactPowersOfTen()
    {
        var powers = new double[23];
        powers[0] = 1;
        for (int i = 1; i < powers.Length; i++)
        {
            powers[i] = powers[i - 1] * Ten;
        }

        return powers;
    }
}
