namespace Quenzar;

/// <summary>
/// The priority buckets of one phase: bucket 0 runs first. A bucket holds a pooled list only while it has
/// actions. Each call is guarded, so one failing action does not stop the others.
/// </summary>
internal sealed class TickBuckets
{
    private readonly List<Action>?[] buckets;

    public TickBuckets(int count) => buckets = new List<Action>?[count];

    public int Count => buckets.Length;

    public void Add(Action action, int priority) => (buckets[priority] ??= ListPool<Action>.Get()).Add(action);

    public void Remove(Action action, int priority)
    {
        var bucket = buckets[priority];
        if (bucket is null || !bucket.Remove(action) || bucket.Count > 0)
        {
            return;
        }

        ListPool<Action>.Release(bucket);
        buckets[priority] = null;
    }

    public void Run()
    {
        for (var b = 0; b < buckets.Length; b++)
        {
            // Re-read each step: an action may add to or remove from the bucket it runs in.
            for (var i = 0; buckets[b] is { } bucket && i < bucket.Count; i++)
            {
                try
                {
                    bucket[i]();
                }
                catch (Exception ex)
                {
                    LogUtil.LogError(ex);
                }
            }
        }
    }

    public void Clear()
    {
        for (var b = 0; b < buckets.Length; b++)
        {
            buckets[b]?.Clear();
            buckets[b] = null;
        }
    }
}
