/*
 * Runs ConfigMgr.ParseAllConfig over good, damaged and missing blobs, and checks the rows in the
 * models, the events, the log and the source that was read. A test usually stores a blob, calls
 * Register, and then parses. The constructor's listeners and hook write to one list, so a success
 * reads "102" and a failure "state 13" followed by "103". The manager, models and parsed tables
 * are reached through statics, and the shared "Engine" collection keeps these tests from running
 * in parallel with others in it.
 */
using Engine;
using Game.Tests.Assets.Support;
using Newtonsoft.Json.Linq;
using Quenzar;

namespace Game.Tests.Assets;

/// <summary>The configuration blob: read once into the table models, its sources, and every failure path.</summary>
[Collection("Engine")]
public sealed class ConfigTests : IDisposable
{
    /// <summary>
    /// The price 1.50 keeps a trailing zero and the two opens values look like dates in different
    /// styles, so a read that converts numbers or dates too early would change them.
    /// </summary>
    private const string GoodJson = """
        {
          "Shop": [
            { "id": 1, "key": "tea", "title": "Tea", "price": 1.50, "opens": "2020-04-14 13:00:00" },
            { "id": 2, "key": "cake", "title": "Cake", "price": 3, "opens": "2020/04/14 09:00:00" }
          ],
          "Bonus": [ { "id": 10, "amount": 300 } ]
        }
        """;

    /// <summary>
    /// Field initialisers run before the constructor's body, so the engine exists by the time the
    /// listeners are added.
    /// </summary>
    private readonly AssetsEngine engine = new();
    private readonly List<string> events = [];

    public ConfigTests()
    {
        AppDispatcher.Instance.AddListener(AppMsg.System_ConfigInitComplete, _ => events.Add("102"));
        AppDispatcher.Instance.AddListener(AppMsg.System_ConfigInitError, _ => events.Add("103"));
        // The hook is static, so each new test instance replaces it with one that writes to its
        // own list.
        JsonConfigParser.ConfigParseErrorStateHook = () => events.Add("state 13");
    }

    public void Dispose()
    {
        engine.Dispose();
    }

    [Fact]
    public void TheTablesParseFromARealBlobIntoTheirModelsBefore102()
    {
        ConfigFixture.WriteResource(engine, ConfigFixture.Blob(GoodJson));
        // Starts at -1 so that a listener that never ran differs from one that found no rows,
        // which gives 0. A count of 2 proves the rows were in place before the event.
        var shopRowsAt102 = -1;
        AppDispatcher.Instance.AddListener(AppMsg.System_ConfigInitComplete, _ => shopRowsAt102 = ShopVOModel.Instance.GetList()?.Count ?? 0);

        Register();
        ConfigMgr.Instance.ParseAllConfig();

        Assert.Equal(["102"], events);
        Assert.Equal(2, shopRowsAt102);
        var tea = ShopVOModel.Instance.GetVO("tea")!;
        // The index is not in the JSON; the first row gets 0.
        Assert.Equal(("Tea", 1.5f, 0), (tea.title, tea.price, tea.index));
        Assert.Equal("2020-04-14 13:00:00", tea.opens);
        Assert.Equal("2020/04/14 09:00:00", ShopVOModel.Instance.GetVO(2)!.opens);
        Assert.Equal(300, BonusVOModel.Instance.GetVO(10)!.amount);
    }

    [Fact]
    public void DateLikeTextsAndDecimalDigitsSurviveTheSharedRead()
    {
        ConfigFixture.WriteResource(engine, ConfigFixture.Blob(GoodJson));
        Register();
        ConfigMgr.Instance.ParseAllConfig();

        // Looks at the shared tables and not at the models, because a float field would hide the
        // loss: read as a double, 1.50 would print as "1.5".
        var shop = (JArray)JsonConfigParser.AllConfigDict!["Shop"];
        Assert.Equal(JTokenType.String, shop[0]["opens"]!.Type);
        Assert.Equal("1.50", shop[0]["price"]!.ToString());
    }

    [Fact]
    public void WithNoTablesTheEndStepStillRunsAndRaises102()
    {
        using var log = new LogCapture();

        ConfigMgr.Instance.ParseAllConfig();

        Assert.Equal(["102"], events);
        Assert.Contains("[ConfigMgr]Parse End", log.Infos);
    }

    [Fact]
    public void ATableNameRegisteredTwiceIsAnError()
    {
        ConfigMgr.Instance.AddConfigVOModel("Shop", ShopVOModel.Instance);

        Assert.Throws<ArgumentException>(() => ConfigMgr.Instance.AddConfigVOModel("Shop", ShopVOModel.Instance));
    }

    /// <summary>
    /// The rows fail at different stages: the Base64 decoding, the cipher, where 20 bytes are one
    /// 16-byte block and 4 over, and then the JSON, which is an array, cut short or null. The first
    /// column is only the message shown when a check fails.
    /// </summary>
    public static TheoryData<string, string> CorruptBlobs => new()
    {
        { "not Base64", "this is *not* base64" },
        { "not whole blocks", Convert.ToBase64String(new byte[20]) },
        { "not a JSON object", ConfigFixture.Blob("[1, 2, 3]") },
        { "not JSON", ConfigFixture.Blob("{ \"Shop\": [") },
        { "JSON null", ConfigFixture.Blob("null") },
    };

    [Theory]
    [MemberData(nameof(CorruptBlobs))]
    public void ACorruptBlobSetsTheErrorStateRaises103LogsAndRethrows(string why, string blob)
    {
        ConfigFixture.WriteResource(engine, blob);
        Register();
        using var log = new LogCapture();

        Assert.ThrowsAny<Exception>(() => ConfigMgr.Instance.ParseAllConfig());

        Assert.True(events.SequenceEqual(["state 13", "103"]), why);
        // The damage concerns the whole blob, but the line names Shop because that table is
        // registered first and so triggers the read.
        Assert.Contains(log.Errors, line => line.StartsWith("[JsonConfigParser]Shop Error: ", StringComparison.Ordinal));
        Assert.Null(JsonConfigParser.AllConfigDict);
        // The exception ends the run at Shop, so Bonus is never filled.
        Assert.Null(BonusVOModel.Instance.GetList());
    }

    [Fact]
    public void AMissingTableFailsWithItsOwnNameAndEarlierTablesKeepTheirRows()
    {
        // The blob itself is sound and only lacks Bonus, so Shop is parsed first and its row stays
        // after the failure.
        ConfigFixture.WriteResource(engine, ConfigFixture.Blob("""{ "Shop": [ { "id": 1, "title": "Tea" } ] }"""));
        Register();
        using var log = new LogCapture();

        Assert.Throws<KeyNotFoundException>(() => ConfigMgr.Instance.ParseAllConfig());

        Assert.Equal(["state 13", "103"], events);
        Assert.Contains(log.Errors, line => line.StartsWith("[JsonConfigParser]Bonus Error: ", StringComparison.Ordinal));
        Assert.Single(ShopVOModel.Instance.GetList()!);
    }

    /// <summary>
    /// Each second value is spliced in as the whole Bonus table; "null", for example, gives {
    /// "Shop": [], "Bonus": null }. The empty Shop table parses, so the error falls on Bonus.
    /// </summary>
    public static TheoryData<string, string> BadBonusTables => new()
    {
        { "a value of the wrong type", """[ { "id": 1, "amount": "lots" } ]""" },
        { "a null row", """[ { "id": 1, "amount": 2 }, null ]""" },
        { "a row that is a number", """[ 7 ]""" },
        { "a row that is an array", """[ [ 1, 2 ] ]""" },
        { "a null table", "null" },
    };

    [Theory]
    [MemberData(nameof(BadBonusTables))]
    public void ARowThatDoesNotFitItsTypeFailsThatTable(string why, string bonus)
    {
        ConfigFixture.WriteResource(engine, ConfigFixture.Blob("""{ "Shop": [], "Bonus": """ + bonus + " }"));
        Register();
        using var log = new LogCapture();

        Assert.ThrowsAny<Exception>(() => ConfigMgr.Instance.ParseAllConfig());

        Assert.True(events.SequenceEqual(["state 13", "103"]), why);
        Assert.Contains(log.Errors, line => line.StartsWith("[JsonConfigParser]Bonus Error: ", StringComparison.Ordinal));
        // Holds for the null row too, where a good row comes first: a table that fails leaves no
        // partial list behind.
        Assert.Null(BonusVOModel.Instance.GetList());
    }

    [Fact]
    public void AMissingBuiltInResourceTakesTheFailurePath()
    {
        // Sets the version without writing its file, so the parser looks for a resource that does
        // not exist.
        AppConst.ConfigInternalVersion = ConfigFixture.InternalVersion;
        Register();

        Assert.ThrowsAny<Exception>(() => ConfigMgr.Instance.ParseAllConfig());

        Assert.Equal(["state 13", "103"], events);
    }

    [Fact]
    public void TheCacheNamedByTheServerVersionWinsAndTheResourceIsNotLoaded()
    {
        // The resource is unreadable on purpose: if the parser turned to it, the run would fail.
        // The cache starts with a byte order mark, which must not disturb the decoding.
        ConfigFixture.WriteResource(engine, "not a blob");
        ConfigFixture.WriteCache("W1a2b", "\uFEFF" + ConfigFixture.Blob(GoodJson));
        AppConst.ConfigServerVersion = "W1a2b";
        Register();

        ConfigMgr.Instance.ParseAllConfig();

        Assert.Equal(["102"], events);
        Assert.DoesNotContain(ResMgr.Loader.LoadedPaths, path => path.StartsWith("Data/Config/", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAServerVersionOrItsFileTheBuiltInResourceIsRead()
    {
        ConfigFixture.WriteResource(engine, ConfigFixture.Blob(GoodJson));
        // A version is set but no such file is in the cache folder, so the parser falls back to
        // the resource, and that is the one path loaded.
        AppConst.ConfigServerVersion = "W-not-downloaded";
        Register();

        ConfigMgr.Instance.ParseAllConfig();

        Assert.Equal(["102"], events);
        Assert.Equal(["Data/Config/" + ConfigFixture.InternalVersion], ResMgr.Loader.LoadedPaths);
    }

    [Fact]
    public void ADamagedCacheIsNotReplacedByTheResource()
    {
        ConfigFixture.WriteResource(engine, ConfigFixture.Blob(GoodJson));
        // A sound resource is available, yet parsing fails: the cache is chosen because its file
        // exists, and bad content does not lead back to the resource.
        ConfigFixture.WriteCache("W1", "damaged");
        AppConst.ConfigServerVersion = "W1";
        Register();

        Assert.ThrowsAny<Exception>(() => ConfigMgr.Instance.ParseAllConfig());
        Assert.Equal(["state 13", "103"], events);
    }

    /// <summary>
    /// Covers parent steps, both kinds of separator, a rooted path, a space and an empty name. For
    /// must answer null for each, and a full parse with the same version must then succeed from the
    /// resource.
    /// </summary>
    [Theory]
    [InlineData("../../escape")]
    [InlineData("sub/name")]
    [InlineData("..\\name")]
    [InlineData("/etc/passwd")]
    [InlineData("a b")]
    [InlineData("")]
    public void AHostileCacheNameIsRefusedWithAnErrorLineAndTheResourceServes(string version)
    {
        using var log = new LogCapture();
        Assert.Null(ConfigCachePath.For(version));
        Assert.Contains("[ConfigCachePath]Refused configuration version: " + version, log.Errors);

        ConfigFixture.WriteResource(engine, ConfigFixture.Blob(GoodJson));
        AppConst.ConfigServerVersion = version;
        Register();
        ConfigMgr.Instance.ParseAllConfig();
        Assert.Equal(["102"], events);
    }

    /// <summary>
    /// Letters, digits, underscores, hyphens and single dots inside a name are accepted, and the
    /// result is the full path of the .bytes file.
    /// </summary>
    [Theory]
    [InlineData("W5f2c9a")]
    [InlineData("settings_2024-05.v2")]
    public void AServerVersionNameResolvesInsideTheCacheFolder(string version)
    {
        Assert.Equal(Path.GetFullPath(ConfigCachePath.Folder + version + ".bytes"), ConfigCachePath.For(version));
    }

    [Fact]
    public void ASecondParseReusesTheTablesReadOnce()
    {
        ConfigFixture.WriteResource(engine, ConfigFixture.Blob(GoodJson));
        Register();
        ConfigMgr.Instance.ParseAllConfig();
        // With the file deleted and the loaded resources dropped, the second parse can only
        // succeed from the tables kept by the first.
        File.Delete(Path.Combine(engine.Resources, "Data/Config/" + ConfigFixture.InternalVersion + ".bytes"));
        ResourceFolder.UnloadAll();
        // Clears the manager's registrations; without this, Register would add "Shop" a second
        // time and throw.
        ConfigMgr.Instance.Dispose();

        Register();
        ConfigMgr.Instance.ParseAllConfig();

        Assert.Equal(["102", "102"], events);
        Assert.Equal(2, ShopVOModel.Instance.GetList()!.Count);
    }

    [Fact]
    public void TheShippedBlobIsTheRepositorySourceUnderTheDevelopmentKey()
    {
        var root = Repository.Root();
        var settings = ProductSettings.LoadFile(Path.Combine(root, "content/Resources/Settings/product.json"));
        // The shipped blob needs the key from the product settings, not the test key, and it must
        // be applied before Decode.
        EncryptConst.Apply(settings.AESKey, settings.AESIVector);
        var shipped = File.ReadAllText(Path.Combine(root, "content/Resources/Data/Config", ConfigFixture.InternalVersion + ".bytes"));

        var tables = JObject.Parse(ConfigBlob.Decode(shipped));

        // Compares parsed trees, so spacing and line breaks in the source file do not matter. The
        // list of names below also fixes the order of the tables.
        Assert.True(JToken.DeepEquals(JObject.Parse(File.ReadAllText(Path.Combine(root, "tools/ConfigBlob/Source/config.json"))), tables));
        Assert.Equal(
            ["AppCommon", "CheckIn", "gpCard1", "gpCard2", "GpCardConst", "Language", "Redeem", "rewardsMax", "ShareConfig", "Task"],
            tables.Properties().Select(p => p.Name));
        Assert.All(tables.Properties(), p => Assert.IsType<JArray>(p.Value));
    }

    /// <summary>
    /// Shop must come before Bonus: the failure tests expect a broken blob to be reported under
    /// Shop, and Shop's rows to be present when Bonus fails.
    /// </summary>
    private static void Register()
    {
        ConfigMgr.Instance.AddConfigVOModel("Shop", ShopVOModel.Instance);
        ConfigMgr.Instance.AddConfigVOModel("Bonus", BonusVOModel.Instance);
    }
}
