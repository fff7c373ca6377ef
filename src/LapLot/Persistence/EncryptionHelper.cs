using System.Security.Cryptography;
using System.Text;

namespace LapLot.Persistence;

/// <summary>
/// The cipher layer of every save file: AES-256-CBC with PKCS#7 padding over the text's UTF-16LE bytes,
/// Base64 outside. Key and vector come from PBKDF2-HMAC-SHA1 over the passphrase and salt of
/// <see cref="Settings"/>; the same text always gives the same cipher text.
/// </summary>
public static class EncryptionHelper
{
    const int Iterations = 1000;
    const int KeySize = 32;
    const int IvSize = 16;

    // Decoding refuses bytes that are not UTF-16, so a file that deciphers by chance into garbage fails here
    // rather than further on. Encoding stays lenient: a stray lone surrogate must not stop a save.
    static readonly UnicodeEncoding strictUtf16 = new(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: true);

    static CipherSettings settings = new();

    /// <summary>The passphrase and salt used by <see cref="Encrypt(string)"/> and <see cref="Decrypt(string)"/>.</summary>
    public static CipherSettings Settings
    {
        get => settings;
        set => settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static string Encrypt(string clearText) => Encrypt(clearText, settings);

    public static string Encrypt(string clearText, CipherSettings cipher)
    {
        using Aes aes = CreateAes(cipher, out byte[] iv);
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.Unicode.GetBytes(clearText), iv, PaddingMode.PKCS7));
    }

    /// <summary>
    /// The inverse of <see cref="Encrypt(string)"/>. Spaces are read as "+", which is what a Base64 text
    /// becomes after passing through a form or URL decoder. Throws <see cref="FormatException"/> (not
    /// Base64), <see cref="CryptographicException"/> (wrong key or damaged cipher text) or
    /// <see cref="DecoderFallbackException"/> (deciphered bytes are not UTF-16).
    /// </summary>
    public static string Decrypt(string cipherText) => Decrypt(cipherText, settings);

    public static string Decrypt(string cipherText, CipherSettings cipher)
    {
        byte[] bytes = Convert.FromBase64String(cipherText.Replace(' ', '+'));
        using Aes aes = CreateAes(cipher, out byte[] iv);
        return strictUtf16.GetString(aes.DecryptCbc(bytes, iv, PaddingMode.PKCS7));
    }

    // Derived on every call: saves are rare and small, and a cached key would outlive a change of settings.
    static Aes CreateAes(CipherSettings cipher, out byte[] iv)
    {
        byte[] derived = Rfc2898DeriveBytes.Pbkdf2(
            Encoding.UTF8.GetBytes(cipher.Passphrase), cipher.Salt.AsSpan(), Iterations, HashAlgorithmName.SHA1, KeySize + IvSize);
        var aes = Aes.Create();
        aes.Key = derived[..KeySize];
        iv = derived[KeySize..];
        return aes;
    }
}
