namespace Engine;

/// <summary>
/// Sorts every mesh drawer at or below its object as one: they all take the group's sorting order, so a
/// group draws together among other drawers of its render queue.
/// </summary>
public sealed class SortingGroup : Component
{
    public string SortingLayerName { get; set; } = "Default";

    public int SortingOrder { get; set; }

    /// <summary>The nearest enabled group at or above the object, if any.</summary>
    public static SortingGroup? Enclosing(SceneObject sceneObject)
    {
        for (var t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<SortingGroup>() is { Enabled: true } group)
            {
                return group;
            }
        }

        return null;
    }
}
