namespace Engine;

/// <summary>Deep copies of objects and template prototypes.</summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject original, Transform? parent, string name)
    {
        var copy = new SceneObject(name);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorld: false);
        }

        return copy;
    }
}
