namespace Game.Tests.Layering;

/// <summary>
/// The rule the game layer's folders keep: they form one stack, and a folder uses only folders below it.
/// Cycles are found on their own, from the uses alone, so no order written into the stack lets one pass.
/// </summary>
internal static class FolderDirection
{
    /// <summary>The uses the stack refuses: of a folder not below the user, or with either end not in the stack.</summary>
    public static IReadOnlyList<(string From, string To)> AgainstTheStack(IReadOnlyList<string> stack, IEnumerable<(string From, string To)> uses)
    {
        var place = stack.Select((folder, height) => (folder, height)).ToDictionary(p => p.folder, p => p.height, StringComparer.Ordinal);
        return uses.Where(use => !(place.TryGetValue(use.From, out var from) && place.TryGetValue(use.To, out var to) && to < from))
            .OrderBy(use => use.From, StringComparer.Ordinal)
            .ThenBy(use => use.To, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Each group of folders that reach one another through their uses, its folders in order.</summary>
    public static IReadOnlyList<IReadOnlyList<string>> Cycles(IEnumerable<(string From, string To)> uses)
    {
        var used = uses.GroupBy(use => use.From, StringComparer.Ordinal)
            .ToDictionary(group => group.Key, group => group.Select(use => use.To).ToList(), StringComparer.Ordinal);
        var reach = used.Keys.ToDictionary(folder => folder, folder => Reachable(used, folder), StringComparer.Ordinal);
        return reach.Keys
            .Where(folder => reach[folder].Contains(folder))
            .Select(folder => (IReadOnlyList<string>)reach.Keys.Where(other => reach[folder].Contains(other) && reach[other].Contains(folder)).Order(StringComparer.Ordinal).ToList())
            .DistinctBy(group => string.Join(" ", group))
            .OrderBy(group => group[0], StringComparer.Ordinal)
            .ToList();
    }

    // The folders reached by one use or more: the start itself only when a path leads back to it.
    private static HashSet<string> Reachable(Dictionary<string, List<string>> used, string start)
    {
        var reached = new HashSet<string>(StringComparer.Ordinal);
        var next = new Stack<string>(used[start]);
        while (next.TryPop(out var folder))
        {
            if (reached.Add(folder) && used.TryGetValue(folder, out var further))
            {
                further.ForEach(next.Push);
            }
        }

        return reached;
    }
}
