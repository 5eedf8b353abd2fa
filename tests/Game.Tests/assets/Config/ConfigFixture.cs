/*
 * Encodes JSON into configuration blobs, stores them where the parser reads, and defines two small
 * tables to parse into. Blob makes the text, and WriteResource or WriteCache puts it in place. The
 * VOName of Shop and Bonus equals the table's name in the JSON.
 */
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Assets.Support;

/// <summary>Builds configuration blobs from plain JSON with the test key and places them where the parser looks.</summary>
internal static class ConfigFixture
{
    public const string InternalVersion = "20200414102134";

    public static string Blob(string json)
    {
        // The key must be set before encoding, and the parser later decodes with it.
        TestCipher.Apply();
        return ConfigBlob.Encode(json);
    }

    /// <summary>The built-in resource "Data/Config/" + the internal version.</summary>
    public static void WriteResource(AssetsEngine engine, string blob)
    {
        // The parser finds the resource by this version, so it is set together with the file. The
        // blob is written unchecked, which lets tests store damaged text.
        AppConst.ConfigInternalVersion = InternalVersion;
        engine.WriteText("Data/Config/" + InternalVersion, ".bytes", blob);
    }

    /// <summary>A downloaded cache in the persistent data folder.</summary>
    public static void WriteCache(string version, string blob)
    {
        // Only the file is made here; a test must also set AppConst.ConfigServerVersion to have it
        // read.
        var folder = Directory.CreateDirectory(ConfigCachePath.Folder).FullName;
        File.WriteAllText(Path.Combine(folder, version + ".bytes"), blob);
    }
}

public sealed class ShopVO : BaseVO
{
    public string? title;
    public float price;
    public string? opens;

    public override string FileName => "Config";

    public override string VOName => "Shop";
}

public sealed class ShopVOModel : BaseVOModel<ShopVOModel, ShopVO>
{
    public override string DescName => "shop.xlsx";

    public override string FileName => "Config";

    public override string VOName => "Shop";

    /// <summary>
    /// Shop rows are fetched by text key as well as by id, Bonus rows by id alone.
    /// </summary>
    public override bool HasKeyIndex => true;

    public override ShopVO MakeVO() => new();
}

public sealed class BonusVO : BaseVO
{
    public int amount;

    public override string FileName => "Config";

    public override string VOName => "Bonus";
}

public sealed class BonusVOModel : BaseVOModel<BonusVOModel, BonusVO>
{
    public override string DescName => "bonus.xlsx";

    public override string FileName => "Config";

    public override string VOName => "Bonus";

    public override bool HasKeyIndex => false;

    public override BonusVO MakeVO() => new();
}
