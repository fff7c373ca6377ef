/*
 * Checks how a DateTime is packed into one long: the two top bits hold the kind and the other 62
 * the ticks. Local times are stored as UTC ticks and turned back on reading, so the expected
 * number is worked out with the time zone of the machine. Numbers that fit no moment are refused.
 */
using LapLot.Persistence;

namespace LapLot.Tests.Persistence;

public sealed class PackedTimeTests
{
    [Fact]
    public void A_local_time_is_stored_as_its_utc_ticks_with_the_local_bit_and_reads_back_as_local()
    {
        var local = new DateTime(2026, 12, 24, 23, 59, 30, DateTimeKind.Local);

        var packed = PackedTime.Pack(local);

        Assert.Equal(unchecked((long)0x8000_0000_0000_0000) | local.ToUniversalTime().Ticks, packed);
        var back = PackedTime.Unpack(packed);
        // DateTime equality compares ticks and ignores the kind, so the kind needs a check of its
        // own.
        Assert.Equal(DateTimeKind.Local, back.Kind);
        Assert.Equal(local, back);
        // The framework's own binary form is the same packing, so files written either way agree.
        Assert.Equal(local.ToBinary(), packed);
    }

    [Theory]
    [InlineData(DateTimeKind.Utc, 0x4000_0000_0000_0000)]
    [InlineData(DateTimeKind.Unspecified, 0)]
    public void Utc_and_unspecified_times_keep_their_ticks_and_kind(DateTimeKind kind, long flag)
    {
        var moment = new DateTime(2027, 1, 1, 0, 0, 0, kind);

        var packed = PackedTime.Pack(moment);

        Assert.Equal(flag | moment.Ticks, packed);
        Assert.Equal(moment, PackedTime.Unpack(packed));
        Assert.Equal(kind, PackedTime.Unpack(packed).Kind);
    }

    [Theory]
    [InlineData(-1L)] // both kind bits and every tick bit
    [InlineData(0x3FFF_FFFF_FFFF_FFFFL)] // ticks past the year 9999
    [InlineData(unchecked((long)0xC000_0000_0000_0001))]
    public void A_number_that_names_no_moment_is_refused(long packed)
    {
        // The same bad number gives false from TryUnpack and an exception from Unpack.
        Assert.False(PackedTime.TryUnpack(packed, out _));
        Assert.Throws<InvalidDataException>(() => PackedTime.Unpack(packed));
    }
}
