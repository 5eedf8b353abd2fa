using Engine;
using Game.Tests.Assets.Support;
using Game.Tests.Framework;
using Newtonsoft.Json.Linq;
using Quenzar;

namespace Game.Tests.Assets;

/// <summary>The configuration blob: read once into the table models, its sources, and every failure path.</summary>
[Collection("Engine")]
public sealed class ConfigTests : IDisposable
{
    private const string GoodJson = """
        {
          "Shop": [
            { "id": 1, "key": "tea", "title": "Tea", "price": 1.50, "opens": "2020-04-14 13:00:00" },
            { "id": 2, "key": "cake", "title": "Cake", "price": 3, "opens": "2020/04/14 09:00:00" }
          ],
          "Bonus": [ { "id": 10, "amount": 300 } ]
        }
        """;

    private readonly AssetsEngine engine = new();
    private readonly List<string> events = [];

    public ConfigTests()
    {
        AppDispatcher.Instance.AddListener(AppMsg.System_ConfigInitComplete, _ => events.Add("102"));
        AppDispatcher.Instance.AddListener(AppMsg.System_ConfigInitError, _ => events.Add("103"));
        JsonConfigParser.ConfigParseErrorStateHook = () => events.Add("state 13");
    }

    public void Dispose()
    {
        engine.Dispose();
    }

    [Fact]
    public void The_tables_parse_from_a_real_blob_into_their_models_before_102()
    {
        ConfigFixture.WriteResource(engine, ConfigFixture.Blob(GoodJson));
        var shopRowsAt102 = -1;
        AppDispatcher.Instance.AddListener(AppMsg.System_ConfigInitComplete, _ => shopRowsAt102 = ShopVOModel.Instance.GetList()?.Count ?? 0);

        Register();
        ConfigMgr.Instance.ParseAllConfig();

        Assert.Equal(["102"], events);
        Assert.Equal(2, shopRowsAt102);
        var tea = ShopVOModel.Instance.GetVO("tea")!;
        Assert.Equal(("Tea", 1.5f, 0), (tea.title, tea.price, tea.index));
        Assert.Equal("2020-04-14 13:00:00", tea.opens);
        Assert.Equal("2020/04/14 09:00:00", ShopVOModel.Instance.GetVO(2)!.opens);
        Assert.Equal(300, BonusVOModel.Instance.GetVO(10)!.amount);
    }

    [Fact]
    public void Date_like_texts_and_decimal_digits_survive_the_shared_read()
    {
        ConfigFixture.WriteResource(engine, ConfigFixture.Blob(GoodJson));
        Register();
        ConfigMgr.Instance.ParseAllConfig();

        var shop = (JArray)JsonConfigParser.AllConfigDict!["Shop"];
        Assert.Equal(JTokenType.String, shop[0]["opens"]!.Type);
        Assert.Equal("1.50", shop[0]["price"]!.ToString());
    }

    [Fact]
    public void With_no_tables_the_end_step_still_runs_and_raises_102()
    {
        using var log = new LogCapture();

        ConfigMgr.Instance.ParseAllConfig();

        Assert.Equal(["102"], events);
        Assert.Contains("[ConfigMgr]Parse End", log.Infos);
    }

    [Fact]
    public void A_table_name_registered_twice_is_an_error()
    {
        ConfigMgr.Instance.AddConfigVOModel("Shop", ShopVOModel.Instance);

        Assert.Throws<ArgumentException>(() => ConfigMgr.Instance.AddConfigVOModel("Shop", ShopVOModel.Instance));
    }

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
    public void A_corrupt_blob_sets_the_error_state_raises_103_logs_and_rethrows(string why, string blob)
    {
        ConfigFixture.WriteResource(engine, blob);
        Register();
        using var log = new LogCapture();

        Assert.ThrowsAny<Exception>(() => ConfigMgr.Instance.ParseAllConfig());

        Assert.True(events.SequenceEqual(["state 13", "103"]), why);
        Assert.Contains(log.Errors, line => line.StartsWith("[JsonConfigParser]Shop Error: ", StringComparison.Ordinal));
        Assert.Null(JsonConfigParser.AllConfigDict);
        Assert.Null(BonusVOModel.Instance.GetList());
    }

    [Fact]
    public void A_missing_table_fails_with_its_own_name_and_earlier_tables_keep_their_rows()
    {
        ConfigFixture.WriteResource(engine, ConfigFixture.Blob("""{ "Shop": [ { "id": 1, "title": "Tea" } ] }"""));
        Register();
        using var log = new LogCapture();

        Assert.Throws<KeyNotFoundException>(() => ConfigMgr.Instance.ParseAllConfig());

        Assert.Equal(["state 13", "103"], events);
        Assert.Contains(log.Errors, line => line.StartsWith("[JsonConfigParser]Bonus Error: ", StringComparison.Ordinal));
        Assert.Single(ShopVOModel.Instance.GetList()!);
    }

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
    public void A_row_that_does_not_fit_its_type_fails_that_table(string why, string bonus)
    {
        ConfigFixture.WriteResource(engine, ConfigFixture.Blob("""{ "Shop": [], "Bonus": """ + bonus + " }"));
        Register();
        using var log = new LogCapture();

        Assert.ThrowsAny<Exception>(() => ConfigMgr.Instance.ParseAllConfig());

        Assert.True(events.SequenceEqual(["state 13", "103"]), why);
        Assert.Contains(log.Errors, line => line.StartsWith("[JsonConfigParser]Bonus Error: ", StringComparison.Ordinal));
        Assert.Null(BonusVOModel.Instance.GetList());
    }

    [Fact]
    public void A_missing_built_in_resource_takes_the_failure_path()
    {
        AppConst.ConfigInternalVersion = ConfigFixture.InternalVersion;
        Register();

        Assert.ThrowsAny<Exception>(() => ConfigMgr.Instance.ParseAllConfig());

        Assert.Equal(["state 13", "103"], events);
    }

    [Fact]
    public void The_cache_named_by_the_server_version_wins_and_the_resource_is_not_loaded()
    {
        ConfigFixture.WriteResource(engine, "not a blob");
        ConfigFixture.WriteCache("W1a2b", "\uFEFF" + ConfigFixture.Blob(GoodJson));
        AppConst.ConfigServerVersion = "W1a2b";
        Register();

        ConfigMgr.Instance.ParseAllConfig();

        Assert.Equal(["102"], events);
        Assert.DoesNotContain(ResMgr.Loader.LoadedPaths, path => path.StartsWith("Data/Config/", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_server_version_or_its_file_the_built_in_resource_is_read()
    {
        ConfigFixture.WriteResource(engine, ConfigFixture.Blob(GoodJson));
        AppConst.ConfigServerVersion = "W-not-downloaded";
        Register();

        ConfigMgr.Instance.ParseAllConfig();

        Assert.Equal(["102"], events);
        Assert.Equal(["Data/Config/" + ConfigFixture.InternalVersion], ResMgr.Loader.LoadedPaths);
    }

    [Fact]
    public void A_damaged_cache_is_not_replaced_by_the_resource()
    {
        ConfigFixture.WriteResource(engine, ConfigFixture.Blob(GoodJson));
        ConfigFixture.WriteCache("W1", "damaged");
        AppConst.ConfigServerVersion = "W1";
        Register();

        Assert.ThrowsAny<Exception>(() => ConfigMgr.Instance.ParseAllConfig());
        Assert.Equal(["state 13", "103"], events);
    }

    [Theory]
    [InlineData("../../escape")]
    [InlineData("sub/name")]
    [InlineData("..\\name")]
    [InlineData("/etc/passwd")]
    [InlineData("a b")]
    [InlineData("")]
    public void A_hostile_cache_name_is_refused_with_an_error_line_and_the_resource_serves(string version)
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

    [Theory]
    [InlineData("W5f2c9a")]
    [InlineData("settings_2024-05.v2")]
    public void A_server_version_name_resolves_inside_the_cache_folder(string version)
    {
        Assert.Equal(Path.GetFullPath(ConfigCachePath.Folder + version + ".bytes"), ConfigCachePath.For(version));
    }

    [Fact]
    public void A_second_parse_reuses_the_tables_read_once()
    {
        ConfigFixture.WriteResource(engine, ConfigFixture.Blob(GoodJson));
        Register();
        ConfigMgr.Instance.ParseAllConfig();
        File.Delete(Path.Combine(engine.Resources, "Data/Config/" + ConfigFixture.InternalVersion + ".bytes"));
        ResourceFolder.UnloadAll();
        ConfigMgr.Instance.Dispose();

        Register();
        ConfigMgr.Instance.ParseAllConfig();

        Assert.Equal(["102", "102"], events);
        Assert.Equal(2, ShopVOModel.Instance.GetList()!.Count);
    }

    [Fact]
    public void The_shipped_blob_is_the_repository_source_under_the_development_key()
    {
        var root = FrameworkEngine.RepositoryRoot();
        var settings = ProductSettings.LoadFile(Path.Combine(root, "content/Resources/Settings/product.json"));
        EncryptConst.Apply(settings.AESKey, settings.AESIVector);
        var shipped = File.ReadAllText(Path.Combine(root, "content/Resources/Data/Config", ConfigFixture.InternalVersion + ".bytes"));

        var tables = JObject.Parse(ConfigBlob.Decode(shipped));

        Assert.True(JToken.DeepEquals(JObject.Parse(File.ReadAllText(Path.Combine(root, "tools/ConfigBlob/Source/config.json"))), tables));
        Assert.Equal(
            ["AppCommon", "CheckIn", "gpCard1", "gpCard2", "GpCardConst", "Language", "Redeem", "rewardsMax", "ShareConfig", "Task"],
            tables.Properties().Select(p => p.Name));
        Assert.All(tables.Properties(), p => Assert.IsType<JArray>(p.Value));
    }

    private static void Register()
    {
        ConfigMgr.Instance.AddConfigVOModel("Shop", ShopVOModel.Instance);
        ConfigMgr.Instance.AddConfigVOModel("Bonus", BonusVOModel.Instance);
    }
}
