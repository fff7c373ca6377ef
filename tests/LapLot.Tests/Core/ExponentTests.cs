/*
 * Pins down the table of short and long names for powers of a thousand and the lookup into it. The
 * first two tests check the table itself, its spacing, its end and the uniqueness of its names.
 * The others check that GetExponent maps an exponent to its group of three and rejects what lies
 * outside.
 */
using LapLot.Core;

namespace LapLot.Tests.Core;

public class ExponentTests
{
    [Fact]
    public void Entry_k_names_ten_to_the_3k_up_to_the_highest_named_exponent()
    {
        // Entries 0 to 103 cover exponents 0 to 309, as 3 * 103 = 309, which must equal
        // ExponentMax.
        Assert.Equal(104, Exponent.Exponents.Length);
        for (int k = 0; k < Exponent.Exponents.Length; k++)
        {
            Assert.Equal(3 * k, Exponent.Exponents[k].digits);
        }

        Assert.Equal(Exponent.ExponentMax, Exponent.Exponents[^1].digits);
    }

    [Fact]
    public void Every_name_is_distinct_and_only_the_units_are_unnamed()
    {
        ExponentName[] names = Exponent.Exponents;
        Assert.Equal("", names[0].abbr);
        Assert.Equal("", names[0].name);
        Assert.All(names[1..], n => Assert.False(string.IsNullOrWhiteSpace(n.abbr) || string.IsNullOrWhiteSpace(n.name)));
        Assert.Equal(names.Length, names.Select(n => n.abbr).Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(names.Length, names.Select(n => n.name).Distinct(StringComparer.Ordinal).Count());
    }

    [Theory]
    [InlineData(0, "", "")]
    [InlineData(2, "", "")]
    [InlineData(3, "K", "Thousand")]
    [InlineData(8, "M", "Million")]
    [InlineData(45, "Qtd", "Quattuordecillion")]
    [InlineData(78, "Qnv", "Quinquavigintillion")]
    [InlineData(189, "Dus", "Duosexagintillio")]
    [InlineData(300, "Nvn", "Novennonagintillion")]
    [InlineData(303, "Cen", "Centillion")]
    [InlineData(308, "Uncn", "Uncentillion")]
    [InlineData(309, "Ducn", "Duocentillion")]
    public void GetExponent_returns_the_entry_of_the_group(long exponent, string abbr, string name)
    {
        ExponentName entry = Exponent.GetExponent(exponent);

        Assert.Equal(abbr, entry.abbr);
        Assert.Equal(name, entry.name);
        // Integer division drops to the start of the group: 8 / 3 * 3 = 6, the entry for M.
        Assert.Equal(exponent / 3 * 3, entry.digits);
    }

    /// <summary>
    /// 310 / 3 is 103 and -1 / 3 is 0, both valid indexes, so the range check has to look at the
    /// exponent and not at the divided index.
    /// </summary>
    [Theory]
    [InlineData(310)]
    [InlineData(-1)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void GetExponent_outside_the_table_fails_with_the_exponent_in_the_message(long exponent)
    {
        var error = Assert.ThrowsAny<ArgumentException>(() => Exponent.GetExponent(exponent));

        Assert.Equal($"Trying to access out-of-bounds exponent name! (Exponent = {exponent}", error.Message);
    }
}
