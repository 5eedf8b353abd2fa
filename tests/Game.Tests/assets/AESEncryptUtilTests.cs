/*
 * Checks AES text encryption against fixed ciphertexts, then its padding, its cut at nul
 * characters and its refusal of bad input. xUnit builds a new instance for each case, so the
 * constructor applies the test key and vector every time; the calls that pass no key rely on that
 * static setting.
 */
using System.Security.Cryptography;
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Assets;

[Collection("Engine")]
public class AESEncryptUtilTests
{
    public AESEncryptUtilTests() => TestCipher.Apply();

    // Ciphertexts made outside this code (openssl enc -aes-128-cbc -nopad over the zero-padded UTF-8 bytes).
    [Theory]
    [InlineData("Hello, Quenzar!", "2f5645ad2ecf4b8a918bcbd8fa0edae2")]
    [InlineData("ABCDEFGHIJKLMNOPQ", "81093642579cf897b6bf32736ef8ea0a9f2d226a505f07d451db382cdff3249d")]
    public void EncryptMatchesKnownAnswerWithZeroPadding(string text, string cipherHex)
    {
        // Each direction is held to the fixed hex text, because a plain round trip would miss a
        // mistake that both directions share.
        Assert.Equal(cipherHex, Convert.ToHexStringLower(AESEncryptUtil.Encrypt(text, TestCipher.Key, TestCipher.IVector)));
        Assert.Equal(text, AESEncryptUtil.Decrypt(Convert.FromHexString(cipherHex), TestCipher.Key, TestCipher.IVector));
    }

    [Fact]
    public void EncryptWithoutArgumentsUsesTheAppliedKey() =>
        Assert.Equal("2f5645ad2ecf4b8a918bcbd8fa0edae2", Convert.ToHexStringLower(AESEncryptUtil.Encrypt("Hello, Quenzar!")));

    /// <summary>
    /// A length that is already a whole number of blocks gets no extra block: 0 stays 0 and 16
    /// stays 16, while 17 becomes 32. The nine accented letters take 18 UTF-8 bytes and so need 32;
    /// counting characters would give 16.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("0123456789abcdef", 16)]
    [InlineData("0123456789abcdefg", 32)]
    [InlineData("ééééééééé", 32)]
    public void EncryptPadsToWholeBlocksOfTheUtf8Bytes(string text, int length) =>
        Assert.Equal(length, AESEncryptUtil.Encrypt(text).Length);

    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("before\0after", "before")]
    public void DecryptCutsAtTheFirstNul(string text, string expected) =>
        Assert.Equal(expected, AESEncryptUtil.Decrypt(AESEncryptUtil.Encrypt(text)));

    [Fact]
    public void DecryptKeepsEverythingWhenTheTextStartsWithNul()
    {
        // The text has 17 characters and is padded to 32. A nul at index 0 does not count as the
        // cut, so the padding comes back too.
        var text = "\0starts with nul\0";
        Assert.Equal(text.PadRight(32, '\0'), AESEncryptUtil.Decrypt(AESEncryptUtil.Encrypt(text)));
    }

    [Fact]
    public void DecryptRefusesPartialBlocks() =>
        Assert.ThrowsAny<CryptographicException>(() => AESEncryptUtil.Decrypt(new byte[15]));

    [Theory]
    [InlineData("short", TestCipher.IVector)]
    [InlineData(TestCipher.Key, "0123456789abcdefX")]
    public void KeyMaterialOfTheWrongLengthIsRefusedAndLeavesTheSettings(string key, string iVector)
    {
        Assert.Throws<ArgumentException>(() => EncryptConst.Apply(key, iVector));
        Assert.Equal(TestCipher.Key, EncryptConst.AES_Key);
        Assert.Throws<ArgumentException>(() => AESEncryptUtil.Encrypt("x", key, iVector));
    }

    [Fact]
    public void KeyErrorsNeverCarryTheKey()
    {
        // These are 16 characters, a valid length, so the added "!" is what makes the key wrong.
        var secret = "secret-key-of-17";
        var error = Assert.Throws<ArgumentException>(() => AESEncryptUtil.Encrypt("x", secret + "!", TestCipher.IVector));
        Assert.DoesNotContain(secret, error.Message);
    }
}
