using Engine;

namespace LuaHost;

/// <summary>
/// Copies of one template kept inactive under the pools' root: made up front to the initial size and on
/// demand up to the maximum size, beyond which the pool has nothing to give.
/// </summary>
public sealed class GameObjectPool
{
    private readonly Stack<SceneObject> available = new();
    private readonly SceneObject template;
    private readonly Transform root;
    private readonly int maxSize;
    private int created;

    public GameObjectPool(string poolName, SceneObject template, int initialSize, int maxSize, Transform root)
    {
        PoolName = poolName;
        this.template = template;
        this.root = root;
        this.maxSize = Math.Max(initialSize, maxSize);
        for (var i = 0; i < initialSize; i++)
        {
            Return(Create());
        }
    }

    public string PoolName { get; }

    /// <summary>An active copy; none when every copy the maximum allows is out.</summary>
    public SceneObject? NextAvailableObject()
    {
        var go = available.Count > 0 ? available.Pop() : created < maxSize ? Create() : null;
        if (go == null)
        {
            EngineLog.Error("No object available in pool. Consider setting fixedSize to false.: " + PoolName);
            return null;
        }

        go.SetActive(true);
        return go;
    }

    public void Return(SceneObject go)
    {
        go.SetActive(false);
        go.Transform.SetParent(root, false);
        available.Push(go);
    }

    private SceneObject Create()
    {
        created++;
        var go = SceneObject.Clone(template, root);
        go.Name = template.Name;
        return go;
    }
}
