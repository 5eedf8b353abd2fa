using Newtonsoft.Json.Linq;
using Quenzar;

// Builds the shipped configuration blob from its JSON source with the key of a product settings file:
//   dotnet run --project tools/ConfigBlob [source.json] [product.json] [output.bytes]
// The defaults are the repository's own files, relative to its root.
const string DefaultSource = "tools/ConfigBlob/Source/config.json";
const string DefaultSettings = "content/Resources/Settings/product.json";
const string DefaultOutput = "content/Resources/Data/Config/20200414102134.bytes";

var source = args.Length > 0 ? args[0] : DefaultSource;
var settingsFile = args.Length > 1 ? args[1] : DefaultSettings;
var output = args.Length > 2 ? args[2] : DefaultOutput;

try
{
    var json = File.ReadAllText(source);
    TableCheck.RequireTables(json, source);
    var settings = ProductSettings.LoadFile(settingsFile);
    EncryptConst.Apply(settings.AESKey, settings.AESIVector);
    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
    File.WriteAllText(output, ConfigBlob.Encode(json));
    Console.WriteLine($"Wrote {output} from {source}");
    return 0;
}
catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
{
    Console.Error.WriteLine("ConfigBlob: " + ex.Message);
    return 1;
}

/// <summary>The blob's JSON must be one object of tables, each an array of row objects.</summary>
internal static class TableCheck
{
    public static void RequireTables(string json, string source)
    {
        if (JToken.Parse(json) is not JObject tables)
        {
            throw new InvalidDataException(source + " is not a JSON object of tables");
        }

        foreach (var (name, rows) in tables)
        {
            if (rows is not JArray array || array.Any(row => row is not JObject))
            {
                throw new InvalidDataException($"{source}: table {name} is not an array of row objects");
            }
        }
    }
}
