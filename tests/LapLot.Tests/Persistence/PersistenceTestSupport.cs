using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using LapLot.Persistence;

namespace LapLot.Tests.Persistence;

/// <summary>A data folder of its own for one test.</summary>
sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("laplot-persistence-").FullName;

    public string[] Entries() => [.. Directory.GetFileSystemEntries(Path).Select(e => System.IO.Path.GetFileName(e)).Order(StringComparer.Ordinal)];

    public void Dispose() => Directory.Delete(Path, recursive: true);
}

/// <summary>A record with one member of each kind a save holds.</summary>
public sealed class LapRecord
{
    public string name = "";
    public int count;
    public List<float> laps = [];
    public Vector3 position;
    public bool wrapped;
    public SerializableDictionary<string, int> bests = [];
    public Pit pit = new();

    public sealed class Pit
    {
        public int stops;
        public string crew = "";
    }

    public static LapRecord Sample() => new()
    {
        name = "Zoë's lot 🏎🏁",
        count = 42,
        laps = [61.25f, 59.5f, 58.125f],
        position = new Vector3(1.5f, -2f, 0.25f),
        wrapped = true,
        bests = new() { ["oval"] = 3, ["中文"] = 1, ["𝄞"] = 7 },
        pit = new() { stops = 2, crew = "Ana" },
    };

    public string ToJson() => JsonSerializer.Serialize(this, SaveJson.Options);
}

/// <summary>
/// The cipher rebuilt from the documented recipe with the framework's primitives, independently of the game's
/// code, including its own copy of the passphrase and salt.
/// </summary>
static class CipherByHand
{
    public const string Passphrase = "hR7#mZq2!vLp9;Tx4&bWn6^Ky1*Gd8%Js3(Fu5)Hc0-Qe7+Ma2=Zt9[Vo4]Ni6{";

    public static readonly byte[] Salt = Convert.FromHexString("a317c59e420bd86f21e47a935c");

    public static byte[] DecryptToBytes(string base64)
    {
        byte[] derived = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(Passphrase), Salt, 1000, HashAlgorithmName.SHA1, 48);
        using var aes = Aes.Create();
        aes.Key = derived[..32];
        return aes.DecryptCbc(Convert.FromBase64String(base64), derived[32..48], PaddingMode.PKCS7);
    }
}
