/*
 * Parses configuration blobs through ConfigMgr and checks the tables, the constants and the
 * failure path. The constructor prepares static state in order: cipher, cleared tables, version,
 * event listeners and table models. A test then puts a blob where BlobFile points, either the
 * shipped one or one built by WriteBlob, and calls ParseAllConfig. Success and failure are both
 * seen through appEvents. Because the state is static, Dispose clears the tables and applies the
 * test cipher again for the tests that follow.
 */
using Game.Tests.Application;
using Game.Tests.Support;
using ProjectApp;
using Quenzar;

namespace Game.Tests.State;

[Collection("Engine")]
public sealed class ConfigTableTests : IDisposable
{
    /// <summary>
    /// Names the blob file both in the shipped resources and in the temporary folder, so the copy
    /// and the parse must use the same value.
    /// </summary>
    private const string Version = "20200414102134";

    private readonly AppEngine engine = new();
    private readonly TempAppFolders folders = new();
    private readonly List<uint> appEvents = new();

    public ConfigTableTests()
    {
        var settings = ProductSettings.LoadFile(Path.Combine(Repository.ContentResources, "Settings", "product.json"));
        // The shipped blob can only be read with the product's own cipher values, so they replace
        // the test cipher while this class runs.
        EncryptConst.Apply(settings.AESKey, settings.AESIVector);
        // Tables parsed by an earlier test would otherwise still be in the static models.
        JsonConfigParser.ForgetAllConfig();
        AppConst.ConfigInternalVersion = Version;
        AppConst.ConfigServerVersion = null;
        Directory.CreateDirectory(Path.Combine(folders.Resources, "Data", "Config"));
        AppDispatcher.Instance.AddListener(AppMsg.System_ConfigInitComplete, _ => appEvents.Add(AppMsg.System_ConfigInitComplete));
        AppDispatcher.Instance.AddListener(AppMsg.System_ConfigInitError, _ => appEvents.Add(AppMsg.System_ConfigInitError));
        foreach (var (name, model) in ConfigMgrRegister.Tables)
        {
            ConfigMgr.Instance.AddConfigVOModel(name, model());
        }
    }

    public void Dispose()
    {
        JsonConfigParser.ForgetAllConfig();
        folders.Dispose();
        engine.Dispose();
        TestCipher.Apply();
    }

    [Fact]
    public void TheTenTablesParseFromTheShippedBlob()
    {
        File.Copy(Path.Combine(Repository.ContentResources, "Data", "Config", Version + ".bytes"), BlobFile());

        ConfigMgr.Instance.ParseAllConfig();

        Assert.Equal([AppMsg.System_ConfigInitComplete], appEvents);
        Assert.Equal(300, AppCommonVOStatic.InviteReward);
        Assert.Equal((0.5f, 1.5f), (AppCommonVOStatic.gpCardMinFinal, AppCommonVOStatic.gpCardMaxFinal));
        Assert.Equal("gpCard1", GpCardConstVOStatic.GpCardTableName);
        // The daily limit is looked up by a key made of the table name and a suffix, so the
        // shipped constants must hold a row for the table in use.
        var table = GpCardConstVOStatic.GpCardTableName + GpCardConstVOStatic.DailyLimitSuffix;
        Assert.Contains(GpCardConstVOModel.Instance.GetList()!, r => r.staticKey == table);
        Assert.Equal([0, 1, 2], gpCard1VOModel.Instance.GetList()!.Select(r => r.index));
        Assert.Equal("OK", LanguageVOModel.Instance.GetVO("ok")!.en);
        Assert.NotEmpty(TaskVOModel.Instance.GetList()!);
    }

    [Theory]
    [InlineData("300", "\"1.5\"", "\"2.5\"")]
    [InlineData("\"300\"", "1.5", "2.5")]
    public void ConstantsReadJsonNumbersAndTheirTextAlike(string invite, string min, string max)
    {
        // The two cases swap which values are bare numbers and which are quoted, and both must
        // give the same 300, 1.5 and 2.5.
        WriteBlob(AppCommonRows(invite), GpCardRows(min, max));

        ConfigMgr.Instance.ParseAllConfig();

        Assert.Equal(300, AppCommonVOStatic.InviteReward);
        Assert.Equal((1.5f, 2.5f), (GpCardConstVOStatic.gpCardMinFinal, GpCardConstVOStatic.gpCardMaxFinal));
        Assert.Equal((1.5f, 2.5f), (AppCommonVOStatic.gpCardMinFinal, AppCommonVOStatic.gpCardMaxFinal));
    }

    /// <summary>
    /// Text that is no number, a null and an array: none of them can become the integer
    /// InviteReward.
    /// </summary>
    [Theory]
    [InlineData("\"three hundred\"")]
    [InlineData("null")]
    [InlineData("[1]")]
    public void ABadConstantsRowGoesThroughTheFailurePath(string invite)
    {
        WriteBlob(AppCommonRows(invite), GpCardRows("1", "2"));
        using var log = new CapturedLog();

        // A failure is reported in two ways, by the exception to the caller and by the error
        // message to listeners, and the complete message must not be raised.
        Assert.Throws<InvalidDataException>(() => ConfigMgr.Instance.ParseAllConfig());

        Assert.Equal([AppMsg.System_ConfigInitError], appEvents);
        Assert.Contains(log.Errors, line => line.StartsWith("[JsonConfigParser]AppCommon Error:", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingConstantsRowGoesThroughTheFailurePath()
    {
        // Renumbers row 8 as 9. The value is still in the table, but constants are found by id, so
        // the row counts as missing.
        WriteBlob(AppCommonRows("1"), GpCardRows("1", "2").Replace("""{"id":8,""", """{"id":9,""", StringComparison.Ordinal));

        Assert.Throws<InvalidDataException>(() => ConfigMgr.Instance.ParseAllConfig());

        Assert.Equal([AppMsg.System_ConfigInitError], appEvents);
    }

    [Fact]
    public void LanguageRowsAreFoundByIdAndKeyAndAKeylessRowByIdOnly()
    {
        WriteBlob(AppCommonRows("1"), GpCardRows("1", "2"), """[{"id":1,"key":"ok","en":"OK"},{"id":2,"key":null,"en":"Bare"}]""");

        ConfigMgr.Instance.ParseAllConfig();

        // Both lookups must lead to the same object, not to two copies of the row.
        Assert.Same(LanguageVOModel.Instance.GetVO(1), LanguageVOModel.Instance.GetVO("ok"));
        Assert.Equal("Bare", LanguageVOModel.Instance.GetVO(2)!.en);
        // A null key finds nothing, not even the row whose own key is null.
        Assert.Null(LanguageVOModel.Instance.GetVO((string?)null));
    }

    /// <summary>
    /// Builds rows 1 to 8: row 1 holds invite, row 7 the minimum 1.5, row 8 the maximum 2.5 and the
    /// others "5". The argument is inserted as raw JSON, so the caller's own quotes decide whether
    /// it is text or a number.
    /// </summary>
    private static string AppCommonRows(string invite) =>
        "[" + string.Join(",", Enumerable.Range(1, 8).Select(id => $$"""{"id":{{id}},"staticValue":{{(id == 1 ? invite : id is 7 ? "1.5" : id is 8 ? "2.5" : "\"5\"")}}}""")) + "]";

    /// <summary>
    /// Rows 7 and 8 carry the minimum and maximum as raw JSON. Some rows have no staticKey, which
    /// is allowed because these constants are read by id.
    /// </summary>
    private static string GpCardRows(string min, string max) =>
        $$"""[{"id":1,"staticKey":"GpCardTableName","staticValue":"gpCard2"},{"id":2,"staticValue":"10"},{"id":3,"staticKey":"gpCard1DailyLimit","staticValue":5},{"id":4,"staticKey":"gpCard2DailyLimit","staticValue":6},{"id":7,"staticValue":{{min}}},{"id":8,"staticValue":{{max}}}]""";

    /// <summary>
    /// Writes all ten tables, the unused ones as empty arrays, so a test fails only for the rows it
    /// changed.
    /// </summary>
    private void WriteBlob(string appCommon, string gpCardConst, string language = "[]")
    {
        var json = $$"""
            {"AppCommon":{{appCommon}},"CheckIn":[],"gpCard1":[],"gpCard2":[],"GpCardConst":{{gpCardConst}},
             "Language":{{language}},"Redeem":[],"rewardsMax":[],"ShareConfig":[],"Task":[]}
            """;
        File.WriteAllText(BlobFile(), ConfigBlob.Encode(json));
    }

    private string BlobFile() => Path.Combine(folders.Resources, "Data", "Config", Version + ".bytes");
}
