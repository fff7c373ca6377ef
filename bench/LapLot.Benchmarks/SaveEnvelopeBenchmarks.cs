using System.Text.Json;
using BenchmarkDotNet.Attributes;
using LapLot.Persistence;

namespace LapLot.Benchmarks;

/// <summary>
/// The cost of the save envelope on a timeline-sized record (about 10 KB of JSON). Each call derives the key
/// anew, so the key derivation dominates; these numbers say whether that is still cheap enough at a save.
/// </summary>
[MemoryDiagnoser]
public class SaveEnvelopeBenchmarks
{
    string json = "";
    string enciphered = "";
    string envelope = "";

    [GlobalSetup]
    public void Setup()
    {
        var levels = Enumerable.Range(0, 80).ToDictionary(
            i => $"Level{i}",
            i => new { lastSave = 638_500_000_000_000_000L + i, cars = new[] { i % 30, (i * 7) % 30, 5 }, money = $"{i}.5e{i % 300}" });
        json = JsonSerializer.Serialize(levels, SaveJson.Options);
        enciphered = EncryptionHelper.Encrypt(json);
        envelope = EncryptionHelper.Encrypt(StringCompressor.CompressString(json));
    }

    [Benchmark]
    public string Encrypt() => EncryptionHelper.Encrypt(json);

    [Benchmark]
    public string Decrypt() => EncryptionHelper.Decrypt(enciphered);

    [Benchmark]
    public string CompressAndEncrypt() => EncryptionHelper.Encrypt(StringCompressor.CompressString(json));

    [Benchmark]
    public string DecryptAndDecompress() => StringCompressor.DecompressString(EncryptionHelper.Decrypt(envelope));
}
