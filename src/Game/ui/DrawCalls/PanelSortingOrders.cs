using Engine;
using Toolkit;

/// <summary>
/// Gives meshes and effects inside a panel sorting orders counted from the panel's depth: depth + offset +
/// the order each renderer had when recorded, so they keep their order among themselves above the panel.
/// </summary>
public class RawMeshOnUI : Component
{
    public UIPanel? panel;
    public bool includeChildren;
    public int offset = 1;

    private readonly Dictionary<int, int> mBaseInnerOrder = [];
    private bool mStarted;

    /// <summary>Records the current sorting order of every renderer in scope as its base.</summary>
    public void Rebuild()
    {
        mBaseInnerOrder.Clear();
        foreach (var renderer in Renderers())
        {
            mBaseInnerOrder[renderer.SceneObject.InstanceId] = renderer.SortOrder;
        }
    }

    /// <summary>Applies depth + offset + base; a renderer that came after the last record is recorded first.</summary>
    public void UpdateSortingOrder()
    {
        if (panel == null)
        {
            return;
        }

        RecordedSortOrders.Apply(Renderers(), mBaseInnerOrder, panel.Depth + offset);
    }

    protected override void OnStart()
    {
        panel ??= UIPanel.Find(Transform);
        Rebuild();
        UpdateSortingOrder();
        mStarted = true;
    }

    protected override void OnEnabled()
    {
        if (mStarted)
        {
            UpdateSortingOrder();
        }
    }

    private MeshDrawer[] Renderers() =>
        includeChildren ? SceneObject.GetComponentsInChildren<MeshDrawer>(includeInactive: true) : SceneObject.GetComponents<MeshDrawer>();
}

/// <summary>Gives effects inside a panel sorting orders counted from the panel's sorting order (not its depth).</summary>
public class UIEffectOrderHandler : Component
{
    public UIPanel? m_panel;
    public int m_offset = 1;

    private readonly Dictionary<int, int> m_savedSortingOrder = [];
    private bool m_started;

    /// <summary>The active renderers at or under the object, then the object's own renderer again.</summary>
    public List<MeshDrawer> GetAllRenderer()
    {
        var all = SceneObject.GetComponentsInChildren<MeshDrawer>().ToList();
        if (SceneObject.GetComponent<MeshDrawer>() is { } own)
        {
            all.Add(own);
        }

        return all;
    }

    /// <summary>Panel sorting order + recorded base + offset for every renderer; the same result however often it runs.</summary>
    public void ResetSortingOrderBaseOnPanel(UIPanel panel)
    {
        RecordedSortOrders.Apply(GetAllRenderer(), m_savedSortingOrder, panel.SortingOrder + m_offset);
    }

    protected override void OnStart()
    {
        m_panel ??= UIPanel.Find(Transform);
        if (m_panel == null)
        {
            Enabled = false;
        }

        foreach (var renderer in GetAllRenderer())
        {
            m_savedSortingOrder[renderer.SceneObject.InstanceId] = renderer.SortOrder;
        }

        if (m_panel != null)
        {
            ResetSortingOrderBaseOnPanel(m_panel);
        }

        m_started = true;
    }

    protected override void OnEnabled()
    {
        if (m_started && m_panel != null)
        {
            ResetSortingOrderBaseOnPanel(m_panel);
        }
    }
}

/// <summary>Sorting orders counted from a start, each renderer keeping the order it had when first recorded.</summary>
internal static class RecordedSortOrders
{
    /// <summary>start + recorded base for every renderer; one not recorded yet is recorded with its current order first.</summary>
    public static void Apply(IEnumerable<MeshDrawer> renderers, Dictionary<int, int> baseOrders, int start)
    {
        foreach (var renderer in renderers)
        {
            var id = renderer.SceneObject.InstanceId;
            if (!baseOrders.TryGetValue(id, out var baseOrder))
            {
                baseOrder = renderer.SortOrder;
                baseOrders[id] = baseOrder;
            }

            renderer.SortOrder = start + baseOrder;
        }
    }
}

/// <summary>Keeps the effects and meshes under it drawn just after the draw call of the widget they sit in.</summary>
public class RenderCover : Component
{
    public const string NullRendererWarning = "------>null.";
    public const string NoWidgetWarning = "Parents do not has UIWidget component.";

    private UIWidget? tempUIWidget;
    private ParticleSystem[] particles = [];
    private MeshDrawer[] renderers = [];

    /// <summary>Render queue = the widget's draw-call queue + 1; nothing while the widget has no draw call.</summary>
    public void ChangeRendererSetting(MeshDrawer? renderer)
    {
        if (renderer == null)
        {
            EngineLog.Warning(NullRendererWarning);
            return;
        }

        if (tempUIWidget == null)
        {
            EngineLog.Warning(NoWidgetWarning);
            return;
        }

        if (tempUIWidget.DrawCall is { } drawCall)
        {
            renderer.RenderQueue = drawCall.RenderQueue + 1;
        }
    }

    protected override void OnStart()
    {
        tempUIWidget = SceneObject.GetComponentInParent<UIWidget>();
        particles = SceneObject.GetComponentsInChildren<ParticleSystem>();
        renderers = SceneObject.GetComponentsInChildren<MeshDrawer>();
    }

    protected override void OnUpdate()
    {
        foreach (var particle in particles)
        {
            ChangeRendererSetting(particle);
        }

        foreach (var renderer in renderers)
        {
            ChangeRendererSetting(renderer);
        }
    }
}

/// <summary>Puts the object's sorting group at a sorting order counted from its sibling position.</summary>
public class AutoSortingOrderGroup : Component
{
    public string layerName = "Default";
    public int startOrder;
    public bool descending;

    protected override void OnStart()
    {
        var group = SceneObject.GetComponent<SortingGroup>() ?? SceneObject.AddComponent<SortingGroup>();
        var index = Transform.SiblingIndex;
        group.SortingLayerName = layerName;
        group.SortingOrder = descending ? startOrder - index : startOrder + index;
    }
}
