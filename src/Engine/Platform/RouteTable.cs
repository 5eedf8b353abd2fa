using System.Globalization;

namespace Engine;

/// <summary>Reads the kernel's IPv4 route table: the network counts as reachable when a default route is up.</summary>
internal static class RouteTable
{
    public const string KernelPath = "/proc/net/route";
    private const int RouteUpFlag = 0x1;

    public static bool HasDefaultRoute(string path = KernelPath)
    {
        try
        {
            return File.Exists(path) && HasDefaultRouteIn(File.ReadAllText(path));
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Lines after the header: Iface, Destination, Gateway, Flags, ... in hexadecimal.</summary>
    public static bool HasDefaultRouteIn(string table)
    {
        foreach (var line in table.Split('\n').Skip(1))
        {
            var columns = line.Split((char[])['\t', ' '], StringSplitOptions.RemoveEmptyEntries);
            if (columns.Length >= 4
                && columns[1] == "00000000"
                && int.TryParse(columns[3], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var flags)
                && (flags & RouteUpFlag) != 0)
            {
                return true;
            }
        }

        return false;
    }
}
