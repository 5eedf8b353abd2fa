/*
 * Checks JsonEncryptUtil's binary frame: one length byte, that many random filler characters, then
 * the AES ciphertext of a message's JSON. Writer tests compare a built frame with a fixed vector,
 * and reader tests feed that vector or a damaged frame to DecryptJsonProto. The cipher settings
 * are shared state, so the constructor applies the test key before a test body runs. Errors the
 * reader logs are collected in a CapturedLog, which Dispose releases.
 */
using Game.Tests.Support;
using Newtonsoft.Json.Linq;
using Quenzar;

namespace Game.Tests.Assets;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. That matters here because
/// FrameUnderAnotherKeyNeverThrowsOutOfTheReader changes the shared cipher settings, which another
/// test could otherwise pick up halfway.
/// </summary>
[Collection("Engine")]
public sealed class JsonEncryptUtilTests : IDisposable
{
    // The known-answer frame, written out from the layout: byte 33 (13 + 20), 33 filler letters, then the
    // ciphertext of the 33-byte JSON under the test key, padded to 48 bytes (made with openssl, not this code).
    private const string Json = "{\"type\":\"C2S_reg_login\",\"uid\":42}";
    /// <summary>
    /// Must be exactly 33 characters, 26 letters and 7 digits, to agree with the length byte in
    /// KnownFrame.
    /// </summary>
    private const string Filler = "abcdefghijklmnopqrstuvwxyz0123456";
    private const string CipherHex =
        "d9ad5acc81386e84cd4894d7e5e8d05a1affe0d514a7105282e825ff4d42ca6c379a03df7192da2cc3a4da829ca67c6d";

    // AES under the test key of the bytes FF FE 41 and zero padding: decrypts fine, is not UTF-8.
    private const string NotUtf8CipherHex = "1ad8d6f63055baa971efb4062417c26c";

    /// <summary>
    /// 1 + 33 + 48 = 82 bytes: index 0 is the filler length, 1 to 33 the filler, and 34 to 81 the
    /// ciphertext.
    /// </summary>
    private static readonly byte[] KnownFrame =
        [33, .. Filler.Select(c => (byte)c), .. Convert.FromHexString(CipherHex)];

    private readonly CapturedLog log = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so a key changed by one test is set back
    /// before the next.
    /// </summary>
    public JsonEncryptUtilTests() => TestCipher.Apply();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Its JSON must equal the Json constant character for character, with type before uid and no
    /// spaces; renaming, reordering or adding a field changes the ciphertext and breaks the known
    /// answer.
    /// </summary>
    public class LoginMessage
    {
        public string type = "C2S_reg_login";
        public int uid = 42;
    }

    [Fact]
    public void WriterMatchesTheKnownAnswerApartFromTheRandomFiller()
    {
        var frame = JsonEncryptUtil.EncryptJsonProto(new LoginMessage(), typeof(LoginMessage), "C2S_reg_login");

        Assert.Equal(KnownFrame.Length, frame.Length);
        Assert.Equal(33, frame[0]);
        // The filler differs from run to run, so only its alphabet can be checked; the bytes
        // around it are compared exactly.
        Assert.All(frame[1..34], b => Assert.Matches("[0-9a-z]", ((char)b).ToString()));
        Assert.Equal(CipherHex, Convert.ToHexStringLower(frame[34..]));
    }

    [Fact]
    public void ReaderDecodesTheKnownFrame() => Assert.Equal(Json, JsonEncryptUtil.DecryptJsonProto(KnownFrame));

    [Fact]
    public void FixtureHoldsTheSameVector()
    {
        // The JSON fixture repeats the constants above, so a change to the key, the package name
        // or the message must be made in both places.
        var vector = JObject.Parse(File.ReadAllText(FixturePath("frame-codec-vector.json")));
        Assert.Equal(TestCipher.Key, (string?)vector["key"]);
        Assert.Equal(TestCipher.IVector, (string?)vector["iv"]);
        Assert.Equal(TestCipher.PackageName, (string?)vector["packageName"]);
        Assert.Equal(Json, (string?)vector["plaintext"]);
        Assert.Equal(CipherHex, (string?)vector["ciphertextHex"]);
        Assert.Equal(Convert.ToHexStringLower(KnownFrame), (string?)vector["frameHex"]);
    }

    /// <summary>
    /// The length byte is (protoLength + 20) % 256, 20 being the package name's length: 13 gives
    /// 33, 236 gives 256 and so 0, and 280 gives 300 and so 44. The ciphertext stays 48 bytes
    /// whatever the filler.
    /// </summary>
    [Theory]
    [InlineData(13, 33)]
    [InlineData(236, 0)]
    [InlineData(280, 44)]
    public void FillerLengthIsTypeAndPackageLengthModulo256(int protoLength, int filler)
    {
        var frame = JsonEncryptUtil.Encrypt(protoLength, Json);
        Assert.Equal(filler, frame[0]);
        Assert.Equal(1 + filler + 48, frame.Length);
        Assert.Equal(Json, JsonEncryptUtil.Decrypt(frame));
    }

    [Fact]
    public void AFrameWithoutFillerReads() =>
        Assert.Equal(Json, JsonEncryptUtil.Decrypt([0, .. Convert.FromHexString(CipherHex)]));

    [Fact]
    public void TextFrameBodyIsThePlaintextOfTheBinaryFrame()
    {
        var message = new LoginMessage();
        var text = JsonEncryptUtil.NoEncryptJsonProto(message, typeof(LoginMessage));
        Assert.Equal(Json, text);
        Assert.Equal(text, JsonEncryptUtil.DecryptJsonProto(JsonEncryptUtil.EncryptJsonProto(message, typeof(LoginMessage), message.type)));
    }

    /// <summary>
    /// The first four cases break the length rule: no length byte, filler longer than the frame, or
    /// nothing left after it. The last two leave 15 and 17 bytes, which are not whole 16-byte AES
    /// blocks.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedFrames() => new()
    {
        { "empty frame", [] },
        { "filler length 5 runs past", [5, 1, 2, 3] },
        { "filler length 255 runs past", [255, .. Convert.FromHexString(CipherHex)] },
        { "no ciphertext", [2, (byte)'a', (byte)'b'] },
        { "15-byte ciphertext", [0, .. new byte[15]] },
        { "17-byte ciphertext", [0, .. Convert.FromHexString(NotUtf8CipherHex), 0] },
    };

    // The server's text is read as UTF-8 is read: each invalid byte becomes U+FFFD, and the rest of the text stays.
    [Fact]
    public void AFrameWhoseTextIsNotUtf8DecodesWithReplacementCharacters()
    {
        // The reader skips the one filler byte x, then decrypts FF FE 41 and zeros: two
        // replacement characters, an A, and the padding removed.
        Assert.Equal("\ufffd\ufffdA", JsonEncryptUtil.DecryptJsonProto([1, (byte)'x', .. Convert.FromHexString(NotUtf8CipherHex)]));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [MemberData(nameof(MalformedFrames))]
    public void MalformedFrameGivesAnErrorLineAndNoMessage(string kind, byte[] frame)
    {
        Assert.Null(JsonEncryptUtil.DecryptJsonProto(frame));
        // The kind text is passed as the failure message, so a failing case names itself.
        Assert.True(log.Errors.Count == 1, kind);
        Assert.StartsWith("[JsonEncryptUtil]Drop Binary Frame: ", log.Errors[0]);
    }

    [Fact]
    public void FrameUnderAnotherKeyNeverThrowsOutOfTheReader()
    {
        EncryptConst.Apply("OtherKey01234567", TestCipher.IVector);
        var text = JsonEncryptUtil.DecryptJsonProto(KnownFrame);
        // A wrong key may give unreadable text or a dropped frame. Both are accepted, but a null
        // must come with exactly one error line and any text must differ from the real JSON.
        Assert.True(text is null ? log.Errors.Count == 1 : text != Json);
    }

    [Fact]
    public void RandomCharsAreDigitsAndLowerCaseLetters()
    {
        Assert.Empty(JsonEncryptUtil.GetRandomChars(0));
        Assert.All(JsonEncryptUtil.GetRandomChars(255), c => Assert.True(char.IsAsciiDigit(c) || char.IsAsciiLetterLower(c)));
    }

    /// <summary>
    /// Climbs from the test output folder towards the drive root and returns the first
    /// tests/fixtures match, so the result does not depend on how deep the build output lies.
    /// </summary>
    private static string FixturePath(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "fixtures", name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("fixture not found above the test folder", name);
    }
}
