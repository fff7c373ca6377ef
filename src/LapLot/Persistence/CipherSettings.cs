using System.Collections.Immutable;

namespace LapLot.Persistence;

/// <summary>
/// The secret that every save file is enciphered with. The defaults are the values every shipped save was
/// written with; changing them makes existing saves unreadable, so only tests and tools pass other values.
/// </summary>
public sealed record CipherSettings
{
    /// <summary>Encoded as UTF-8 before the key is derived from it.</summary>
    public string Passphrase { get; init; } = "hR7#mZq2!vLp9;Tx4&bWn6^Ky1*Gd8%Js3(Fu5)Hc0-Qe7+Ma2=Zt9[Vo4]Ni6{";

    public ImmutableArray<byte> Salt { get; init; } = [0xa3, 0x17, 0xc5, 0x9e, 0x42, 0x0b, 0xd8, 0x6f, 0x21, 0xe4, 0x7a, 0x93, 0x5c];
}
