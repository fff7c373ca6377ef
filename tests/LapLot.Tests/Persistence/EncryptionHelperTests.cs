/*
 * Checks the cipher that protects saves from three sides: fixed answers worked out by other tools,
 * round trips through EncryptionHelper, and CipherByHand, which rebuilds the recipe on its own.
 * Fixed answers only work because the same text and settings give the same cipher text on each
 * call. The remaining tests cover damaged input and settings other than the default.
 */
using System.Security.Cryptography;
using System.Text;
using LapLot.Persistence;

namespace LapLot.Tests.Persistence;

public class EncryptionHelperTests
{
    // Computed outside .NET: the key and vector with Python's hashlib.pbkdf2_hmac, the cipher with `openssl enc
    // -aes-256-cbc` over the UTF-16LE bytes of the clear text.
    const string KnownClearText = "{\"lap\":7,\"driver\":\"Zoë 🏎\"}";
    /// <summary>
    /// The clear text is 27 UTF-16 units, so 54 bytes, padded to 64: four cipher blocks, 88
    /// characters of Base64.
    /// </summary>
    const string KnownCipherText = "0VJiOc5PfQ4HCj7RAnOX2EJZktaVpPq7sHv7Bt9+M+vHWPuOBVvZ2NGLjPcOjf3/B5HRzXXI0WcULqK8EWWM2g==";

    public static TheoryData<string, string> KnownAnswers => new()
    {
        { KnownClearText, KnownCipherText },
        { "", "I6XsAjQDLvh85OPi4Bcy2g==" },
    };

    public static TheoryData<string> Texts => new()
    {
        "",
        "a",
        "{\"money\":\"1.5e308\",\"laps\":[1,2,3],\"wrapped\":true}",
        "Ünïcödé, кириллица, 中文, العربية",
        "outside the basic plane: 🏎🏁𝄞😀",
        new string('x', 10_000) + "🏎",
    };

    [Theory]
    [MemberData(nameof(KnownAnswers))]
    public void Matches_cipher_texts_computed_by_other_tools(string clearText, string cipherText)
    {
        Assert.Equal(cipherText, EncryptionHelper.Encrypt(clearText));
        Assert.Equal(clearText, EncryptionHelper.Decrypt(cipherText));
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Decrypt_gives_back_any_text(string text)
    {
        string cipherText = EncryptionHelper.Encrypt(text);

        Assert.Equal(text, EncryptionHelper.Decrypt(cipherText));
        // Encrypt and Decrypt could drift together and still agree; deciphering by hand pins the
        // format itself.
        Assert.Equal(Encoding.Unicode.GetBytes(text), CipherByHand.DecryptToBytes(cipherText));
    }

    [Fact]
    public void Plus_signs_turned_into_spaces_still_decipher()
    {
        // Without a plus sign the Replace below would change nothing and the test would prove
        // nothing.
        Assert.Contains('+', KnownCipherText);

        Assert.Equal(KnownClearText, EncryptionHelper.Decrypt(KnownCipherText.Replace('+', ' ')));
    }

    [Fact]
    public void Other_settings_give_a_cipher_text_the_default_settings_refuse()
    {
        var other = new CipherSettings { Passphrase = "another secret", Salt = [1, 2, 3, 4, 5, 6, 7, 8] };

        string cipherText = EncryptionHelper.Encrypt("{\"count\":1}", other);

        Assert.NotEqual(EncryptionHelper.Encrypt("{\"count\":1}"), cipherText);
        Assert.Equal("{\"count\":1}", EncryptionHelper.Decrypt(cipherText, other));
        // The wrong key leaves bytes whose padding does not check out. Garbage can end in valid
        // padding by chance, so a change to the passphrase, salt or text here may stop this from
        // throwing.
        Assert.Throws<CryptographicException>(() => EncryptionHelper.Decrypt(cipherText));
    }

    [Theory]
    [InlineData("not base64 at all!", typeof(FormatException))]
    [InlineData("QUJD", typeof(CryptographicException))] // Base64 of three bytes: not a whole block
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==", typeof(CryptographicException))] // one block that does not unpad
    public void Damaged_cipher_text_throws(string cipherText, Type expected) =>
        Assert.IsType(expected, Record.Exception(() => EncryptionHelper.Decrypt(cipherText)), exactMatch: false);
}
