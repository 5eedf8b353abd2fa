/*
 * Collects the dumplicators under one panel and draws them through pooled draw calls shared by
 * material. Adding or removing a member only sets mRebuild; the next OnLateUpdate regroups the
 * members and takes draw calls from the spawner. Their buffers are filled separately, when the
 * panel raises onGeometryUpdated, and only for groups with a dirty member. OnLateUpdate also
 * copies the panel's placement to the draw calls, because the vertices are in panel space.
 */
using Engine;
using Toolkit;

/// <summary>
/// Groups a panel's dumplicators by material into one draw call per material, refills them when the panel
/// rebuilt its geometry, and keeps them over the panel every frame.
/// </summary>
[ExecutionOrder(900)]
public class UIDumplicatorManager : Component
{
    public const string InsertedName = "DumplicatorManager";

    /// <summary>
    /// Holds a manager from OnEnabled to OnDisabled, so index is -1 while it is disabled.
    /// </summary>
    public static readonly List<UIDumplicatorManager> list = [];

    public readonly List<UIDumplicator> dumplicators = [];
    public readonly List<CustomUIDrawcall> drawcalls = [];

    /// <summary>
    /// Has the same draw calls as keys as the drawcalls list; RebuildAll and ReturnDrawcalls change
    /// both together.
    /// </summary>
    private readonly Dictionary<CustomUIDrawcall, List<UIDumplicator>> mAccessDict = [];
    private UIPanel? mPanel;
    private bool mRebuild = true;

    public UIPanel? panel => mPanel;

    public int index => list.IndexOf(this);

    /// <summary>
    /// The manager of the object's panel (added when missing). An object without a panel above it is moved
    /// under a new "DumplicatorManager" object with a panel, whatever the flag says.
    /// </summary>
    public static UIDumplicatorManager Find(SceneObject target, bool createIfMiss)
    {
        var found = target.GetComponentInParent<UIPanel>();
        if (found is null)
        {
            var holder = new SceneObject(InsertedName);
            // The holder takes the target's parent before the target moves under it; afterwards
            // that parent would be the holder itself. keepWorld then holds the target in place.
            holder.Transform.SetParent(target.Transform.Parent, keepWorld: false);
            found = holder.AddComponent<UIPanel>();
            target.Transform.SetParent(holder.Transform, keepWorld: true);
        }

        return found.SceneObject.GetComponent<UIDumplicatorManager>() ?? found.SceneObject.AddComponent<UIDumplicatorManager>();
    }

    public void AddDumplicator(UIDumplicator d)
    {
        if (!dumplicators.Contains(d))
        {
            dumplicators.Add(d);
            mRebuild = true;
        }
    }

    public void RemoveDumplicator(UIDumplicator d)
    {
        if (dumplicators.Remove(d))
        {
            mRebuild = true;
        }
    }

    public void FillDrawcall(CustomUIDrawcall drawcall)
    {
        // A draw call without a group goes back to the spawner instead of being filled.
        if (!mAccessDict.TryGetValue(drawcall, out var members))
        {
            CustomUIDrawcall.DrawcallSpawner.CacheOne(drawcall);
            return;
        }

        // Members share one set of buffers, so a single dirty member means clearing and refilling
        // the whole group.
        if (!members.Any(d => d.dirty))
        {
            return;
        }

        drawcall.ClearBuffers();
        foreach (var d in members)
        {
            d.Fill(drawcall.verts, drawcall.uvs, drawcall.cols, drawcall.norms);
        }

        drawcall.UpdateGeometry();
    }

    public void RebuildAll()
    {
        mRebuild = false;
        ReturnDrawcalls();
        var numbers = new Dictionary<Material, int>();
        // Numbers materials from 0 in the order the sort first asks for them, which puts equal
        // materials side by side. A null material gets -1, sorts first and is skipped below: A,
        // null, B, A ends as two draw calls, one for both A members and one for B.
        int Number(Material? m) => m is null ? -1 : numbers.TryGetValue(m, out var n) ? n : numbers[m] = numbers.Count;
        dumplicators.Sort((a, b) => Number(a.material).CompareTo(Number(b.material)));

        CustomUIDrawcall? current = null;
        foreach (var d in dumplicators)
        {
            if (d.material is not { } material)
            {
                continue;
            }

            if (current is null || current.baseMaterial != material)
            {
                current = CustomUIDrawcall.DrawcallSpawner.CrateOne(material, d.SceneObject.Layer, material.Name);
                drawcalls.Add(current);
                mAccessDict[current] = [];
                current.sortingOrder = mPanel?.Depth ?? 0;
            }

            mAccessDict[current].Add(d);
            // The draw call has just been taken for this group, so even unchanged members must be
            // marked, or FillDrawcall would skip it.
            d.MarkAsDirty();
        }

        drawcalls.ForEach(dc => dc.UpdateMaterial());
    }

    protected override void OnCreate()
    {
        mPanel = SceneObject.GetComponent<UIPanel>();
        // Without a panel the component keeps running, but it gets no geometry event, places no
        // draw calls and sorts them at 0.
        if (mPanel is null)
        {
            EngineLog.Error("Panel Is Required");
        }
    }

    protected override void OnEnabled()
    {
        mRebuild = true;
        list.Add(this);
        if (mPanel is not null)
        {
            mPanel.onGeometryUpdated += OnPanelGeometryUpdated;
        }
    }

    /// <summary>
    /// The dumplicators stay listed, so the rebuild that OnEnabled requests can group them again.
    /// </summary>
    protected override void OnDisabled()
    {
        ReturnDrawcalls();
        list.Remove(this);
        if (mPanel is not null)
        {
            mPanel.onGeometryUpdated -= OnPanelGeometryUpdated;
        }
    }

    protected override void OnLateUpdate()
    {
        // Deferred to here so that several joins and departures within a frame cost one
        // regrouping.
        if (mRebuild)
        {
            RebuildAll();
        }

        if (mPanel is null)
        {
            return;
        }

        var panelTransform = mPanel.Transform;
        foreach (var dc in drawcalls)
        {
            dc.Transform.Position = panelTransform.Position;
            dc.Transform.Rotation = panelTransform.Rotation;
            dc.Transform.LocalScale = panelTransform.LossyScale;
        }
    }

    private void OnPanelGeometryUpdated()
    {
        // Loops over a copy, since a change to drawcalls during a fill would otherwise break the
        // enumeration.
        foreach (var dc in drawcalls.ToArray())
        {
            FillDrawcall(dc);
        }
    }

    private void ReturnDrawcalls()
    {
        drawcalls.ForEach(CustomUIDrawcall.DrawcallSpawner.CacheOne);
        drawcalls.Clear();
        mAccessDict.Clear();
    }
}
