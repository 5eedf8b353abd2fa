/// <summary>
/// Quad index lists (two triangles v, v+1, v+2, v+2, v+3, v for every four vertices) shared by length.
/// Holds the most recent lengths: after an insertion at most <c>maxCount</c> + 1 lists.
/// </summary>
internal sealed class QuadIndexCache(int maxCount)
{
    private readonly List<int[]> cache = [];

    public int Count => cache.Count;

    public int[] Get(int vertexCount, int indexCount)
    {
        if (cache.Find(a => a.Length == indexCount) is { } cached)
        {
            return cached;
        }

        var indices = new int[indexCount];
        for (int v = 0, i = 0; v < vertexCount && i + 5 < indexCount; v += 4, i += 6)
        {
            indices[i] = v;
            indices[i + 1] = v + 1;
            indices[i + 2] = v + 2;
            indices[i + 3] = v + 2;
            indices[i + 4] = v + 3;
            indices[i + 5] = v;
        }

        if (cache.Count > maxCount)
        {
            cache.RemoveAt(0);
        }

        cache.Add(indices);
        return indices;
    }

    public void Clear() => cache.Clear();
}
