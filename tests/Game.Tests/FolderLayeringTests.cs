
/*
 * Holds the folder uses found in the source under src/Game against docs/game.md: they must go down
 * the documented stack, form no cycle, and match the documented table in both directions. Found
 * computes the uses and the tests share it, while Section cuts the relevant part out of the
 * document for Stack and Documented to parse. Folder strips the markup from names so that both
 * sides compare as plain text. One theory feeds small made-up graphs to FolderDirection itself.
 */
namespace Game.Tests.Layering;

/// <summary>The folders of the game layer use each other only down the stack that docs/game.md writes, and as its table records.</summary>
public sealed class FolderLayeringTests
{
    /// <summary>
    /// Has to equal the document's line exactly. If it does not, Section is empty, Stack throws at
    /// First, and Documented fails its own check.
    /// </summary>
    private const string TableHeading = "## Which folder uses which";

    /// <summary>
    /// Computed at the first use and then kept. The keys are the uses between folders; the strings
    /// under each key are printed when a test fails.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<(string From, string To), SortedSet<string>>> Found =
        new(() => GameFolderGraph.Compute(Path.Combine(Repository.Root(), "src", "Game")));

    [Fact]
    public void NoFolderUsesOneThatIsNotBelowItInTheStack()
    {
        var stack = Stack();
        var refused = FolderDirection.AgainstTheStack(stack, Found.Value.Keys)
            .Select(use => Text(use) + " (" + string.Join(", ", Found.Value[use]) + ")")
            .ToList();

        Assert.True(refused.Count == 0, "Against the stack " + string.Join(" <- ", stack) + " of docs/game.md:\n" + string.Join("\n", refused));
    }

    [Fact]
    public void NoFoldersOfTheCodeUseEachOtherInACycle()
    {
        var cycles = FolderDirection.Cycles(Found.Value.Keys).Select(group => string.Join(", ", group)).ToList();

        Assert.True(cycles.Count == 0, "Folders in a cycle:\n" + string.Join("\n", cycles));
    }

    /// <summary>
    /// Each case lists uses as from&gt;to, then the refused ones, then the cycles split by " | ".
    /// In "mid&gt;low low&gt;mid high&gt;mid" the heights are low 0, mid 1 and high 2, so only
    /// low&gt;mid is refused. Low and mid reach each other and form a cycle; high reaches them but
    /// is not reached back, so it stays out.
    /// </summary>
    [Theory]
    [InlineData("mid>low high>mid high>low", "", "")]
    [InlineData("mid>low low>high", "low>high", "")]
    [InlineData("mid>low low>mid high>mid", "low>mid", "low mid")]
    [InlineData("high>mid mid>low low>high", "low>high", "high low mid")]
    [InlineData("high>low mid>other", "mid>other", "")]
    [InlineData("other>else else>other", "else>other other>else", "else other")]
    [InlineData("low>mid mid>low high>other other>high", "high>other low>mid other>high", "high other | low mid")]
    public void TheRuleRefusesAUseUpTheStackOrOfAFolderOutsideItAndFindsEveryCycle(string uses, string refused, string cycle)
    {
        string[] stack = ["low", "mid", "high"];
        var graph = uses.Split(' ').Select(use => use.Split('>')).Select(ends => (ends[0], ends[1])).ToList();

        Assert.Equal(refused, string.Join(" ", FolderDirection.AgainstTheStack(stack, graph).Select(use => use.From + ">" + use.To)));
        Assert.Equal(cycle, string.Join(" | ", FolderDirection.Cycles(graph).Select(group => string.Join(" ", group))));
    }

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
        // The reverse of the test above: it fails on a table row that outlived the use it records.
        var stale = Documented().Except(Found.Value.Keys).Select(Text).Order().ToList();

        Assert.True(stale.Count == 0, "Listed in docs/game.md but not used: " + string.Join(", ", stale));
    }

    [Fact]
    public void TheFolderIsTheFirstOneUnderTheGameLayerAndTheLayoutToolIsItsOwn()
    {
        var root = Path.Combine("repo", "src", "Game");

        Assert.Equal("ui", GameFolderGraph.FolderOf(root, Path.Combine(root, "ui", "Buttons", "Button3D.cs")));
        Assert.Equal("scene", GameFolderGraph.FolderOf(root, Path.Combine(root, "scene", "Story", "Door.cs")));
        // The layout folder counts as a folder of its own, written with a forward slash whatever
        // separator the path uses.
        Assert.Equal("scene/layout", GameFolderGraph.FolderOf(root, Path.Combine(root, "scene", "layout", "LayoutTool.cs")));
    }

    private static string Text((string From, string To) edge) => edge.From + " -> " + edge.To;

    // The line "`framework/` <- `ui/` <- ..." under the table's heading: the lowest folder first.
    private static IReadOnlyList<string> Stack()
    {
        var line = Section().First(line => line.Contains(" <- ", StringComparison.Ordinal));
        // The order matters, since AgainstTheStack takes each folder's index as its height and
        // would throw on a folder listed twice.
        return line.Split("<-", StringSplitOptions.TrimEntries).Select(Folder).ToList();
    }

    /// <summary>
    /// Skip(1) drops the heading itself, which starts with '#' and would otherwise end TakeWhile at
    /// once.
    /// </summary>
    private static IEnumerable<string> Section() =>
        File.ReadAllLines(Path.Combine(Repository.Root(), "docs", "game.md"))
            .SkipWhile(line => line != TableHeading).Skip(1).TakeWhile(line => !line.StartsWith('#'));

    // Rows "| `from/` | `to/`, `other/` |" (or "nothing") under the table's heading, up to the next heading.
    private static HashSet<(string From, string To)> Documented()
    {
        // Asking for a backtick in the first cell leaves out the table's title row and the dashes
        // below it.
        var rows = Section().Where(line => line.StartsWith("| `", StringComparison.Ordinal));
        var edges = new HashSet<(string, string)>();
        foreach (var row in rows)
        {
            // The leading bar makes cell 0 empty, so "| `ui/` | `framework/` |" has its user in
            // cell 1 and the folders it uses in cell 2.
            var cells = row.Split('|', StringSplitOptions.TrimEntries);
            var from = Folder(cells[1]);
            foreach (var to in cells[2].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Where(cell => cell != "nothing"))
            {
                edges.Add((from, Folder(to)));
            }
        }

        // Without this check an empty table would let the test for stale rows pass with nothing
        // compared.
        Assert.NotEmpty(edges);
        return edges;
    }

    /// <summary>
    /// Backticks go first, because the slash is last only once they are gone: "`scene/layout/`"
    /// becomes "scene/layout", with its inner slash kept.
    /// </summary>
    private static string Folder(string cell) => cell.Trim('`').TrimEnd('/');
}
