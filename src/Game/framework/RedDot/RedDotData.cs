namespace Quenzar;

/// <summary>
/// One badge of the red-dot tree. A node is red when it is set red itself or while any node below it is red;
/// a change climbs to the parents until one is already in that state.
/// </summary>
public sealed class RedDotData
{
    public RedDotData(uint msgId, bool isRed)
    {
        this.msgId = msgId;
        this.isRed = isRed;
    }

    public uint msgId { get; }

    public bool isRed { get; internal set; }

    public RedDotData? parentRoot { get; private set; }

    public List<RedDotData>? subRoots { get; private set; }

    /// <summary>Links this node below <paramref name="parentRoot"/>; no flag changes and nobody is told.</summary>
    public void SetParentRoot(RedDotData parentRoot)
    {
        this.parentRoot = parentRoot;
        parentRoot.subRoots ??= new List<RedDotData>();
        if (!parentRoot.subRoots.Contains(this))
        {
            parentRoot.subRoots.Add(this);
        }
    }

    /// <summary>
    /// Sets or clears the flag and carries the change up the tree. The red ids are stored whenever any flag
    /// changed, so a change that stops at an ancestor already in that state is kept across runs too.
    /// </summary>
    public void Update(bool isRed)
    {
        if (Apply(isRed))
        {
            RedDotDispatcher.Instance.WriteLocalData();
        }
    }

    private bool Apply(bool requested)
    {
        if (requested == isRed || (!requested && HasRedDescendant()))
        {
            return false;
        }

        isRed = requested;
        RedDotDispatcher.Instance.Dispatch(this);
        parentRoot?.Apply(requested);
        return true;
    }

    private bool HasRedDescendant()
    {
        if (subRoots is null)
        {
            return false;
        }

        foreach (var child in subRoots)
        {
            if (child.isRed)
            {
                return true;
            }
        }

        foreach (var child in subRoots)
        {
            if (child.HasRedDescendant())
            {
                return true;
            }
        }

        return false;
    }
}
