/*
 * Checks how two config tables, one with a key index and one without, are filled from an encoded
 * config file and then queried. The constructor writes that file under a temporary resources
 * folder, named after the internal config version, and each test then calls ParseBothTables, which
 * registers both table singletons with ConfigMgr and parses. Lookups go through the static
 * Instance of each table, so state outlives a test object; the constructor and Dispose both forget
 * the parsed config to keep one test from seeing another's rows.
 */
using Game.Tests.Application;
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Modules;

[Collection("Engine")]
public sealed class TableModelTests : IDisposable
{
    private const string Version = "20200414102134";

    private readonly AppEngine engine = new();
    private readonly TempAppFolders folders = new();

    public TableModelTests()
    {
        TestCipher.Apply();
        JsonConfigParser.ForgetAllConfig();
        AppConst.ConfigInternalVersion = Version;
        AppConst.ConfigServerVersion = null;
        // The keyed rows repeat id 5 and cover three key cases: "a", no key, and the empty string.
        // The plain row does carry a key, so a failed lookup by key there comes from the table's
        // own setting.
        var json = """
            {
              "KeyedRows": [ { "id": 5, "key": "a", "name": "first" }, { "id": 7, "name": "second" }, { "id": 5, "key": "", "name": "third" } ],
              "PlainRows": [ { "id": 1, "key": "k", "name": "only" } ]
            }
            """;
        var folder = Directory.CreateDirectory(Path.Combine(folders.Resources, "Data", "Config")).FullName;
        File.WriteAllText(Path.Combine(folder, Version + ".bytes"), ConfigBlob.Encode(json));
    }

    public void Dispose()
    {
        JsonConfigParser.ForgetAllConfig();
        folders.Dispose();
        engine.Dispose();
    }

    [Fact]
    public void RowsAreNumberedInFileOrderAndALaterIdOrKeyWins()
    {
        ParseBothTables();

        var rows = KeyedTable.Instance.GetList()!;
        Assert.Equal(["first", "second", "third"], rows.Select(r => r.name));
        Assert.Equal([0, 1, 2], rows.Select(r => r.index));
        // Id 5 stands on rows 0 and 2 and the later one wins, yet row 0 stays reachable by its
        // index and by key "a".
        Assert.Same(rows[2], KeyedTable.Instance.GetVO(5));
        Assert.Same(rows[0], KeyedTable.Instance.GetVOByIndex(0));
        Assert.Same(rows[0], KeyedTable.Instance.GetVO("a"));
        // An empty key is indexed like any other, while a null key finds nothing, even though row
        // 1 has no key.
        Assert.Same(rows[2], KeyedTable.Instance.GetVO(""));
        Assert.Null(KeyedTable.Instance.GetVO((string?)null));
        Assert.Null(KeyedTable.Instance.GetVO(9));
        // One call for three rows: the static copy step runs once per parse and not once per row.
        Assert.Equal(1, KeyedTable.Instance.StaticCopies);
    }

    /// <summary>
    /// The three rows have indexes 0 to 2, so -1 and 3 are the nearest values outside.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void IndexOutsideTheTableGivesNone(int index)
    {
        ParseBothTables();

        Assert.Null(KeyedTable.Instance.GetVOByIndex(index));
    }

    [Fact]
    public void TableWithoutKeyIndexFindsNothingByKey()
    {
        ParseBothTables();

        Assert.NotNull(PlainTable.Instance.GetVO(1));
        Assert.Null(PlainTable.Instance.GetVO("k"));
    }

    [Fact]
    public void ParseLogsEachTableAndEndsInTheConfigCompleteMessage()
    {
        var completed = 0;
        AppDispatcher.Instance.AddListener(AppMsg.System_ConfigInitComplete, _ => completed++);
        using var log = new LogCapture();

        ParseBothTables();

        Assert.Equal(1, completed);
        Assert.Contains("[Config]Parse: KeyedRows - Keyed sheet", log.Infos);
    }

    [Fact]
    public void DisposeDropsTheRowsAndTheNextInstanceIsEmpty()
    {
        ParseBothTables();
        // The reference is kept because Instance gives a different object once the table is
        // disposed.
        var table = KeyedTable.Instance;

        table.Dispose();

        Assert.Null(table.GetList());
        Assert.NotSame(table, KeyedTable.Instance);
        Assert.Null(KeyedTable.Instance.GetVO(5));
    }

    private static void ParseBothTables()
    {
        // VOName equals the JSON property that holds the table's rows.
        ConfigMgr.Instance.AddConfigVOModel(KeyedTable.Instance.VOName, KeyedTable.Instance);
        ConfigMgr.Instance.AddConfigVOModel(PlainTable.Instance.VOName, PlainTable.Instance);
        ConfigMgr.Instance.ParseAllConfig();
    }
}

public sealed class TestRow : BaseVO
{
    public string? name;

    public override string FileName => "Config";

    public override string VOName => "Rows";
}

internal sealed class KeyedTable : BaseVOModel<KeyedTable, TestRow>
{
    public int StaticCopies { get; private set; }

    public override string DescName => "Keyed sheet";

    public override string FileName => "Config";

    public override string VOName => "KeyedRows";

    public override bool HasKeyIndex => true;

    public override TestRow MakeVO() => new();

    protected override void InitVOStatic() => StaticCopies++;
}

internal sealed class PlainTable : BaseVOModel<PlainTable, TestRow>
{
    public override string DescName => "Plain sheet";

    public override string FileName => "Config";

    public override string VOName => "PlainRows";

    public override bool HasKeyIndex => false;

    public override TestRow MakeVO() => new();
}
