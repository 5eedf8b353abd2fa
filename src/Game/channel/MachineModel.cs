/*
 * Looks for a model text in two files and settles for a constant when neither gives one. Name
 * caches the search for the process, while Read repeats it on the paths it is given. Missing,
 * unreadable and blank sources all become null, which is what moves the search on.
 */
namespace Quenzar;

/// <summary>The machine's model text, from where Linux tells it: the firmware's product name, else the CPU's model name.</summary>
public static class MachineModel
{
    public const string DmiProductNamePath = "/sys/devices/virtual/dmi/id/product_name";
    public const string CpuInfoPath = "/proc/cpuinfo";
    public const string Unknown = "Linux PC";

    private const string CpuModelField = "model name";

    private static readonly Lazy<string> Current = new(() => Read(DmiProductNamePath, CpuInfoPath));

    /// <summary>This machine's model, read once.</summary>
    public static string Name => Current.Value;

    public static string Read(string dmiProductNamePath, string cpuInfoPath) =>
        ProductName(dmiProductNamePath) ?? CpuModelName(cpuInfoPath) ?? Unknown;

    private static string? ProductName(string path)
    {
        var text = ReadOrNull(path)?.Trim();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    private static string? CpuModelName(string path)
    {
        var text = ReadOrNull(path);
        if (text is null)
        {
            return null;
        }

        foreach (var line in text.Split('\n'))
        {
            var colon = line.IndexOf(':');
            // "model name : X1" gives the key "model name" and the value "X1"; lines without a
            // colon yield -1 and are passed over.
            if (colon > 0 && line[..colon].Trim() == CpuModelField)
            {
                var model = line[(colon + 1)..].Trim();
                // The first matching line decides: if its value is blank, later ones are not
                // tried.
                return model.Length > 0 ? model : null;
            }
        }

        return null;
    }

    private static string? ReadOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
