using LapLot.Core;

namespace LapLot.Tests.Core;

/// <summary>Amounts are plain values: arithmetic, comparison and formatting into a buffer allocate nothing.</summary>
[Collection("Value")]
public class ValueAllocationTests
{
    [Fact]
    public void Arithmetic_comparison_conversion_and_TryFormat_allocate_nothing()
    {
        var samples = new ValueSamples(5_000);
        var operands = new Value[256];
        for (int i = 0; i < operands.Length; i++)
        {
            // Exponents close enough that no loop reaches the step limit, which would log.
            operands[i] = samples.Normal(3 * (i % 20));
        }

        var buffer = new char[Value.MaxTextLength];

        // The runtime allocates a little on this thread while it compiles and recompiles the code being exercised;
        // an allocation in the code itself shows up in every pass, so the quietest pass is the one that counts.
        long fewest = long.MaxValue;
        long checksum = 0;
        for (int pass = 0; pass < 10; pass++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            checksum += Exercise(operands, buffer);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
        Assert.NotEqual(0, checksum);
    }

    static long Exercise(Value[] operands, char[] buffer)
    {
        long checksum = 0;
        for (int round = 0; round < 20; round++)
        {
            for (int i = 0; i < operands.Length; i++)
            {
                Value a = operands[i];
                Value b = operands[(i * 7 + round) % operands.Length];
                Value sum = a + b;
                Value difference = a - b;
                Value product = a * b;
                Value quotient = a / b;
                Value converted = a.coreValue * 1.5;
                converted.value = b.coreValue;
                checksum += sum.coreExponent + difference.coreExponent + product.coreExponent + quotient.coreExponent
                    + converted.coreExponent + a.ToLong() + a.ToInt() + (long)a.ToFloat() + Value.safety;
                checksum += (a < b ? 1 : 0) + (a > b ? 2 : 0) + (a <= b ? 4 : 0) + (a >= b ? 8 : 0) + (a == b ? 16 : 0);
                a.TryFormatValueString(buffer, out int length);
                b.TryFormatValueStringDecimal(buffer, out int decimalLength);
                checksum += length + decimalLength;
            }
        }

        return checksum;
    }
}
