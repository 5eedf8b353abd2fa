namespace Game.Tests;

/// <summary>The repository's folders that tests read from: the sources, the documents and the shipped content.</summary>
internal static class Repository
{
    public static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quenzar.sln")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new DirectoryNotFoundException("Repository root not found.");
    }

    public static string ContentResources => Path.Combine(Root(), "content", "Resources");
}
