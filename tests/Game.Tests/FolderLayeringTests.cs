
namespace Game.Tests.Layering;

/// <summary>The folders of the game layer use each other only as docs/game.md says.</summary>
public sealed class FolderLayeringTests
{
    private const string TableHeading = "## Which folder uses which";

    private static readonly Lazy<IReadOnlyDictionary<(string From, string To), SortedSet<string>>> Found =
        new(() => GameFolderGraph.Compute(Path.Combine(Repository.Root(), "src", "Game")));

    [Fact]
    public void EveryDependencyBetweenFoldersIsListedInTheDocument()
    {
        var documented = Documented();
        var undocumented = Found.Value.Where(edge => !documented.Contains(edge.Key))
            .Select(edge => Text(edge.Key) + " (" + string.Join(", ", edge.Value.Take(4)) + ")")
            .Order()
            .ToList();

        Assert.True(undocumented.Count == 0, "Not in the table of docs/game.md:\n" + string.Join("\n", undocumented));
    }

    [Fact]
    public void TheDocumentListsNoDependencyThatTheCodeDoesNotHave()
    {
        var stale = Documented().Except(Found.Value.Keys).Select(Text).Order().ToList();

        Assert.True(stale.Count == 0, "Listed in docs/game.md but not used: " + string.Join(", ", stale));
    }

    [Fact]
    public void TheFolderIsTheFirstOneUnderTheGameLayerAndTheLayoutToolIsItsOwn()
    {
        var root = Path.Combine("repo", "src", "Game");

        Assert.Equal("ui", GameFolderGraph.FolderOf(root, Path.Combine(root, "ui", "Buttons", "Button3D.cs")));
        Assert.Equal("scene", GameFolderGraph.FolderOf(root, Path.Combine(root, "scene", "Story", "Door.cs")));
        Assert.Equal("scene/layout", GameFolderGraph.FolderOf(root, Path.Combine(root, "scene", "layout", "LayoutTool.cs")));
    }

    private static string Text((string From, string To) edge) => edge.From + " -> " + edge.To;

    // Rows "| `from/` | `to/`, `other/` |" (or "nothing") under the table's heading, up to the next heading.
    private static HashSet<(string From, string To)> Documented()
    {
        var lines = File.ReadAllLines(Path.Combine(Repository.Root(), "docs", "game.md"));
        var rows = lines.SkipWhile(line => line != TableHeading).Skip(1).TakeWhile(line => !line.StartsWith('#'))
            .Where(line => line.StartsWith("| `", StringComparison.Ordinal));
        var edges = new HashSet<(string, string)>();
        foreach (var row in rows)
        {
            var cells = row.Split('|', StringSplitOptions.TrimEntries);
            var from = Folder(cells[1]);
            foreach (var to in cells[2].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Where(cell => cell != "nothing"))
            {
                edges.Add((from, Folder(to)));
            }
        }

        Assert.NotEmpty(edges);
        return edges;
    }

    private static string Folder(string cell) => cell.Trim('`').TrimEnd('/');
}
