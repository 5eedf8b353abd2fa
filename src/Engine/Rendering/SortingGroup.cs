namespace Engine;

/// <summary>
/// Sorts every mesh drawer at or below its object as one: they all take the group's sorting order, so a
/// group draws together among other drawers of its render queue.
/// </summary>
public sealed class SortingGroup : Component
{
    // Most scenes have no group: drawers then skip the walk up their parents.
    private static int enabledCount;

    public string SortingLayerName { get; set; } = "Default";

    public int SortingOrder { get; set; }

    /// <summary>The nearest enabled group at or above the object, if any.</summary>
    public static SortingGroup? Enclosing(SceneObject sceneObject)
    {
        if (enabledCount == 0)
        {
            return null;
        }

        for (var t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<SortingGroup>() is { Enabled: true } group)
            {
                return group;
            }
        }

        return null;
    }

    protected override void OnEnabled() => enabledCount++;

    protected override void OnDisabled() => enabledCount--;
}
