/*
 * Pins how PrefsUtil stores values in PreferenceStore and which log line each read or write
 * produces. The store and the logging switch are static, so the constructor empties the store and
 * turns logging on before each test, and Dispose undoes both. Tests either write through PrefsUtil
 * and look into the store, or seed the store directly and read through PrefsUtil. They then
 * compare the captured lines exactly, so changing the wording of a message breaks them.
 */
using Engine;
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Assets;

[Collection("Engine")]
public sealed class PrefsUtilTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the setting from before
    /// EnableLog(true).
    /// </summary>
    private readonly bool wasLogEnabled = LogUtil.IsEnableLog;
    private readonly CapturedLog log;

    public PrefsUtilTests()
    {
        PreferenceStore.DeleteAll();
        LogUtil.EnableLog(true);
        log = new CapturedLog();
    }

    public void Dispose()
    {
        log.Dispose();
        LogUtil.EnableLog(wasLogEnabled);
        PreferenceStore.DeleteAll();
    }

    /// <summary>
    /// The public field names become the JSON names in declaration order, so renaming or reordering
    /// them changes the text the tests expect.
    /// </summary>
    public class Settings
    {
        public int level;
        public string? title;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void WriteBoolStoresOneOrTwo(bool value, int stored)
    {
        PrefsUtil.WriteBool("Test_flag", value);
        // A written false is 2 and not 0, which keeps it apart from the 0 that GetInt gives by
        // default for an absent key.
        Assert.Equal(stored, PreferenceStore.GetInt("Test_flag"));
        // The line shows the bool as True or False, not the stored number.
        Assert.Equal($"[PrefsUtil WriteBool]Key: Test_flag\n{value}", Assert.Single(log.Lines));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(7, false)]
    public void ReadBoolIsTrueOnlyForAStoredOne(int stored, bool expected)
    {
        PreferenceStore.SetInt("Test_flag", stored);
        // The default passed in is the opposite of the expected answer, so a read that fell back
        // to it would fail. For a stored 7, the default is true and the result must still be
        // false.
        Assert.Equal(expected, PrefsUtil.ReadBool("Test_flag", !expected));
        Assert.Equal($"[PrefsUtil ReadBool]Key: Test_flag\n{expected}", Assert.Single(log.Lines));
    }

    [Fact]
    public void ReadBoolOfAKeyHoldingTextIsFalse()
    {
        PreferenceStore.SetString("Test_flag", "1");
        // The key is present, so the default of true is not used, and the text "1" does not count
        // as the number 1.
        Assert.False(PrefsUtil.ReadBool("Test_flag", true));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReadBoolOfAnAbsentKeyGivesTheDefaultWithoutALine(bool fallback)
    {
        Assert.Equal(fallback, PrefsUtil.ReadBool("Test_absent", fallback));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void IntsAndStringsRoundTripAndLogKeyAndValue()
    {
        // Unlike ReadBool, ReadInt and ReadString also log when the key is absent, showing the
        // default they return: -1 for the int and nothing for the string.
        PrefsUtil.WriteInt("Test_count", 42);
        PrefsUtil.WriteString("Test_name", "Ann");
        Assert.Equal(42, PrefsUtil.ReadInt("Test_count", 0));
        Assert.Equal(-1, PrefsUtil.ReadInt("Test_absent", -1));
        Assert.Equal("Ann", PrefsUtil.ReadString("Test_name"));
        Assert.Equal("", PrefsUtil.ReadString("Test_absent"));
        Assert.Equal(
            new[]
            {
                "[PrefsUtil WriteInt]Key: Test_count\n42",
                "[PrefsUtil WriteString]Key: Test_name\nAnn",
                "[PrefsUtil ReadInt]Key: Test_count\n42",
                "[PrefsUtil ReadInt]Key: Test_absent\n-1",
                "[PrefsUtil ReadString]Key: Test_name\nAnn",
                "[PrefsUtil ReadString]Key: Test_absent\n",
            },
            log.Lines);
    }

    [Fact]
    public void ObjectsAreStoredAsCompactJson()
    {
        PrefsUtil.WriteObject("Test_settings", new Settings { level = 3 });
        // Null members are written out and there is no whitespace.
        Assert.Equal("{\"level\":3,\"title\":null}", PreferenceStore.GetString("Test_settings"));
        var read = PrefsUtil.ReadObject<Settings>("Test_settings")!;
        Assert.Equal(3, read.level);
        // Takes the last line because the earlier write may have logged too.
        Assert.Equal("[PrefsUtil ReadObject]Key: Test_settings\n{\"level\":3,\"title\":null}", log.Lines[^1]);
    }

    [Fact]
    public void ReadObjectOfAnAbsentOrEmptyKeyIsNullWithItsOwnLine()
    {
        // An empty value and an absent key both give null, but the log tells them apart.
        PreferenceStore.SetString("Test_empty", "");
        Assert.Null(PrefsUtil.ReadObject<Settings>("Test_absent"));
        Assert.Null(PrefsUtil.ReadObject<Settings>("Test_empty"));
        Assert.Equal(
            new[] { "[PrefsUtil ReadObject]Key: Test_absent, Not Has Key", "[PrefsUtil ReadObject]Key: Test_empty, Data Is Null" },
            log.Lines);
    }

    [Fact]
    public void ReadObjectPassesAParseErrorOnAfterItsLine()
    {
        PreferenceStore.SetString("Test_settings", "{broken");
        // ThrowsAny also accepts subclasses of JsonException. The raw text is logged before
        // parsing, so the line is there even though the call throws.
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => PrefsUtil.ReadObject<Settings>("Test_settings"));
        Assert.Equal("[PrefsUtil ReadObject]Key: Test_settings\n{broken", Assert.Single(log.Lines));
    }

    [Fact]
    public void NothingIsLoggedWhileLoggingIsOff()
    {
        LogUtil.EnableLog(false);
        PrefsUtil.WriteInt("Test_count", 1);
        // Switching logging off silences the lines only; the value is still stored and read back.
        Assert.Equal(1, PrefsUtil.ReadInt("Test_count", 0));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("LoginCtrl_localUid")]
    [InlineData("Channel_newAidTest")]
    [InlineData("Push_deviceToken")]
    [InlineData("Account_Email")]
    public void SensitiveValuesAreMaskedInBothDirections(string key)
    {
        PrefsUtil.WriteString(key, "clear-value-123");
        // Masking applies to the log line alone, so the caller gets the clear value back.
        Assert.Equal("clear-value-123", PrefsUtil.ReadString(key));
        Assert.Equal(
            new[] { $"[PrefsUtil WriteString]Key: {key}\n{LogMask.Masked}", $"[PrefsUtil ReadString]Key: {key}\n{LogMask.Masked}" },
            log.Lines);
    }

    [Fact]
    public void AnAddedSensitiveKeyIsMaskedToo()
    {
        // Dispose does not undo the registration, so the key is one that no other test in this
        // class uses.
        LogMask.RegisterSensitiveKey("Test_hidden_id");
        PrefsUtil.WriteInt("Test_hidden_id", 99);
        Assert.DoesNotContain(log.Lines, line => line.Contains("99"));
    }

    [Fact]
    public void DeleteKeyRemovesAPresentKeyAndIgnoresAnAbsentOne()
    {
        PrefsUtil.WriteInt("Test_count", 1);
        PrefsUtil.DeleteKey("Test_count");
        // The second call meets an absent key and must not throw.
        PrefsUtil.DeleteKey("Test_count");
        Assert.False(PrefsUtil.HasKey("Test_count"));
    }
}
