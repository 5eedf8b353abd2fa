/*
 * Works out paths to built programs by finding the repository root above the running binary and
 * adding project, configuration and framework folders. It only composes paths; nothing here checks
 * that the programs were built.
 */
namespace Bench;

/// <summary>The programs the process benchmarks start, in their build folders of the configuration this benchmark was built in.</summary>
internal static class BuiltFiles
{
    private static readonly string Root = FindRoot();

    /// <summary>
    /// The base directory ends in configuration/framework, so its parent names the configuration;
    /// any name but Debug counts as Release.
    /// </summary>
    private static readonly string Configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name is "Debug" ? "Debug" : "Release";

    public static string PlayerFolder => Folder("src/Player");

    public static string Player => Path.Combine(PlayerFolder, "Quenzar.dll");

    public static string GameServer => Path.Combine(Folder("tools/GameServer"), "Quenzar.GameServer.dll");

    public static string HelloWorld => Path.Combine(Folder("bench/HelloWorld"), "HelloWorld.dll");

    private static string Folder(string project) => Path.Combine(Root, project, "bin", Configuration, "net10.0");

    private static string FindRoot()
    {
        // Climbs one folder at a time; Parent is null above the drive's root, which ends the
        // search.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Quenzar.sln")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("run the benchmarks from inside the repository: Quenzar.sln was not found above " + AppContext.BaseDirectory);
    }
}
