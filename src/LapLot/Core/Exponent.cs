/*
 * Maps a decimal exponent to the name of its group of a thousand. The table is built once, when
 * the type is initialised, and GetExponent then answers each request with a range test, one
 * division and an array read, without searching. That works only because a row's position stands
 * for its exponent, so the order of rows in Build, GroupDigits and ExponentMax depend on one
 * another and have to change together. Nothing here formats a number: a caller gets the name entry
 * and scales its own value to match.
 */
using System.Globalization;

namespace LapLot.Core;

/// <summary>
/// The magnitude names: entry k names 10^(3k), from the unnamed units up to 10^309. Only the short names reach the
/// screen; the long names are there for <see cref="GetExponent"/>.
/// </summary>
public static class Exponent
{
    /// <summary>The highest exponent that has a name.</summary>
    public const int ExponentMax = 309;

    /// <summary>Each name covers a power of a thousand.</summary>
    internal const int GroupDigits = 3;

    /// <summary>
    /// Holds 104 entries, numbered 0 to 309 in steps of three, ascending and without a gap: the
    /// entry at index k must carry the number 3k. Nothing checks this when the table is built, so a
    /// row dropped, inserted or swapped in Build would put wrong names on numbers without an error
    /// at start-up. To extend the range, append rows at the end and raise ExponentMax to the last
    /// row's number. Callers share this one array and readonly protects only the reference, so
    /// treat its elements as fixed.
    /// </summary>
    public static readonly ExponentName[] Exponents = Build();

    /// <summary>The entry naming the group of <paramref name="i"/>, for 0 ≤ i ≤ <see cref="ExponentMax"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Outside that range.</exception>
    public static ExponentName GetExponent(long i)
    {
        // Both ends need this test because the division below rounds toward zero and would hide
        // near misses. Without it, -1 and -2 would give index 0 and come back as the unnamed
        // units, while 310 and 311 would give index 103 and come back as "Ducn". Only values from
        // -3 down or from 312 up would fail, and then with the array's own exception. ExponentMax
        // itself is allowed, being the number of the last row.
        if (i < 0 || i > ExponentMax)
        {
            // No parameter name, so that the message is exactly this text.
            throw new ArgumentOutOfRangeException(
                null, string.Format(CultureInfo.InvariantCulture, "Trying to access out-of-bounds exponent name! (Exponent = {0}", i));
        }

        // Integer division drops the remainder, so three neighbouring exponents share a name: 6, 7
        // and 8 all give index 2, "M", as ten million and a hundred million are still counted in
        // millions. The remainder, 1 for an exponent of 7, is the power of ten left to the figure
        // in front of the name. The largest finite double is about 1.8 × 10^308, and 308 gives
        // index 102, "Uncn"; 309 gives 103, the last entry.
        return Exponents[i / GroupDigits];
    }

    // The spellings are the game's own, odd ones included.
    static ExponentName[] Build() =>
        [
            new(0, "", ""),
            new(3, "K", "Thousand"),
            new(6, "M", "Million"),
            new(9, "B", "Billion"),
            new(12, "T", "Trillion"),
            new(15, "Qt", "Quadrillion"),
            new(18, "Qn", "Quintillion"),
            new(21, "Sx", "Sextillion"),
            new(24, "Sp", "Septillion"),
            new(27, "Oc", "Octillion"),
            new(30, "No", "Nonillion"),
            new(33, "Dc", "Decillion"),
            new(36, "Und", "Undecillion"),
            new(39, "Dud", "Duodecillion"),
            new(42, "Trd", "Tredecillion"),
            new(45, "Qtd", "Quattuordecillion"),
            new(48, "Qnd", "Quindecillion"),
            new(51, "Sxd", "Sexdecillion"),
            new(54, "Spd", "Septendecillion"),
            new(57, "Ocd", "Octodecillion"),
            new(60, "Nod", "Novendecillion"),
            new(63, "Vig", "Vigintillion"),
            new(66, "Unv", "Unvigintillion"),
            new(69, "Duv", "Duovigintillion"),
            new(72, "Trv", "Trevigintillion"),
            new(75, "Qtv", "Quattuorvigintillion"),
            new(78, "Qnv", "Quinquavigintillion"),
            new(81, "Sxv", "Sexvigintillion"),
            new(84, "Spv", "Septemvigintillion"),
            new(87, "Ocv", "Octovigintillion"),
            new(90, "Nov", "Novemvigintillion"),
            new(93, "Trg", "Trigintillion"),
            new(96, "Unt", "Untrigintillion"),
            new(99, "Dut", "Duotrigintillion"),
            new(102, "Trt", "Tretrigintillion"),
            new(105, "Qtt", "Quattuortrigintillion"),
            new(108, "Qnt", "Quinquatrigintillion"),
            new(111, "Sxt", "Sextrigintillion"),
            new(114, "Spt", "Septentrigintillion"),
            new(117, "Oct", "Octotrigintillion"),
            new(120, "Nvt", "Noventrigintillion"),
            new(123, "Qug", "Quadragintillion"),
            new(126, "Unq", "Unquadragintillion"),
            new(129, "Duq", "Duoquadragintillion"),
            new(132, "Trq", "Trequadragintillion"),
            new(135, "Qtq", "Quattuorquadragintillion"),
            new(138, "Qnq", "Quinquaquadragintillion"),
            new(141, "Sxq", "Sexquadragintillion"),
            new(144, "Spq", "Septenquadragintillion"),
            new(147, "Ocq", "Octoquadragintillion"),
            new(150, "Nvq", "Novenquadragintillion"),
            new(153, "Qng", "Quinquagintillion"),
            new(156, "Unu", "Unquinquagintillion"),
            new(159, "Duu", "Duoquinquagintillion"),
            new(162, "Tru", "Trequinquagintillion"),
            new(165, "Qtu", "Quattuorquinquagintillion"),
            new(168, "Qnu", "Quinquaquinquagintillion"),
            new(171, "Sxu", "Sexquinquagintillion"),
            new(174, "Spu", "Septenquinquagintillion"),
            new(177, "Ocu", "Octoquinquagintillion"),
            new(180, "Nvu", "Novenquinquagintillion"),
            new(183, "Sxg", "Sexagintillion"),
            new(186, "Uns", "Unsexagintillion"),
            new(189, "Dus", "Duosexagintillio"),
            new(192, "Trs", "Tresexagintillion"),
            new(195, "Qts", "Quattuorsexagintillion"),
            new(198, "Qns", "Quinquasexagintillion"),
            new(201, "Sxs", "Sexsexagintillion"),
            new(204, "Sps", "Septensexagintillion"),
            new(207, "Ocs", "Octosexagintillion"),
            new(210, "Nvs", "Novensexagintillion"),
            new(213, "Seg", "Septuagintillion"),
            new(216, "Unp", "Unseptuagintillion"),
            new(219, "Dup", "Duoseptuagintillion"),
            new(222, "Trp", "Treseptuagintillion"),
            new(225, "Qtp", "Quattuorseptuagintillion"),
            new(228, "Qnp", "Quinquaseptuagintillion"),
            new(231, "Sxp", "Sexseptuagintillion"),
            new(234, "Spp", "Septenseptuagintillion"),
            new(237, "Ocp", "Octoseptuagintillion"),
            new(240, "Nvp", "Novenseptuagintillion"),
            new(243, "Ocg", "Octogintillion"),
            new(246, "Uno", "Unoctogintillion"),
            new(249, "Duo", "Duooctogintillion"),
            new(252, "Tro", "Treoctogintillion"),
            new(255, "Qto", "Quattuoroctogintillion"),
            new(258, "Qno", "Quinquaoctogintillion"),
            new(261, "Sxo", "Sexoctogintillion"),
            new(264, "Spo", "Septenoctogintillion"),
            new(267, "Oco", "Octooctogintillion"),
            new(270, "Nvo", "Novenoctogintillion"),
            new(273, "Nog", "Nonagintillion"),
            new(276, "Unn", "Unnonagintillion"),
            new(279, "Dun", "Duononagintillion"),
            new(282, "Trn", "Trenonagintillion"),
            new(285, "Qtn", "Quattuornonagintillion"),
            new(288, "Qnn", "Quinquanonagintillion"),
            new(291, "Sxn", "Sexnonagintillion"),
            new(294, "Spn", "Septennonagintillion"),
            new(297, "Ocn", "Octononagintillion"),
            new(300, "Nvn", "Novennonagintillion"),
            new(303, "Cen", "Centillion"),
            new(306, "Uncn", "Uncentillion"),
            new(309, "Ducn", "Duocentillion"),
        ];
}
