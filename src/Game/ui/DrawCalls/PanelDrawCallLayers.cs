using Engine;
using Toolkit;

/// <summary>Moves the draw calls of the panels under an object to a layer, where the UI camera does or does not see them.</summary>
internal static class PanelDrawCallLayers
{
    /// <summary>Also sets the layer for draw calls the panels make later, so a rebuild keeps them where they were put.</summary>
    public static void Move(SceneObject? target, int layer, bool includeInactive) => Apply(target, includeInactive, _ => layer);

    /// <summary>
    /// Puts the draw calls back on their panel's own layer: the UI layer the panel was drawn on, whatever its
    /// number (the sample UI draws on a layer of its own).
    /// </summary>
    public static void Restore(SceneObject? target, bool includeInactive) => Apply(target, includeInactive, _ => null);

    private static void Apply(SceneObject? target, bool includeInactive, Func<UIPanel, int?> layerOf)
    {
        if (target == null)
        {
            return;
        }

        foreach (var panel in target.GetComponentsInChildren<UIPanel>(includeInactive))
        {
            panel.DrawCallLayer = layerOf(panel);
            var layer = panel.DrawCallLayer ?? panel.SceneObject.Layer;
            foreach (var drawCall in panel.DrawCalls)
            {
                if (drawCall.Layer != layer)
                {
                    drawCall.Layer = layer;
                }
            }
        }
    }
}

/// <summary>
/// Hides the panels under it while a screen opens, without deactivating them: their draw calls go to the
/// invisible layer from enabling until <see cref="delay"/> seconds have passed (for ever when the delay is
/// not positive), then come back and the component disables itself.
/// </summary>
[ExecutionOrder(1100)]
public class HideDCOnOpen : Component
{
    public const string InvisiableLayer = UILayers.InvisibleName;
    public const string VisiableLayer = UILayers.UIName;

    public string visiableLayer = VisiableLayer;
    public string invisiableLayer = InvisiableLayer;
    public bool applied;
    public float delay = 3f;
    public float elapsedTime;

    public static void SetLayerForDrawCalls(SceneObject? target, int layer) => PanelDrawCallLayers.Move(target, layer, includeInactive: true);

    public void SetLayerForDrawCalls(string layerName) => SetLayerForDrawCalls(SceneObject, UILayers.NameToLayer(layerName));

    /// <summary>Shows the panels again when hidden, and destroys the component when asked.</summary>
    public void Revert(bool destroy)
    {
        if (applied)
        {
            RevertNow();
        }

        if (destroy)
        {
            SceneObject.Destroy(this);
        }
    }

    protected override void OnEnabled() => elapsedTime = 0f;

    protected override void OnUpdate()
    {
        if (delay <= 0f)
        {
            return;
        }

        elapsedTime += EngineTime.DeltaTime;
        if (elapsedTime > delay)
        {
            RevertNow();
        }
    }

    // Runs after the panels' own late update, so draw calls rebuilt this frame are hidden too.
    protected override void OnLateUpdate()
    {
        applied = true;
        SetLayerForDrawCalls(InvisiableLayer);
    }

    private void RevertNow()
    {
        Enabled = false;
        applied = false;
        PanelDrawCallLayers.Restore(SceneObject, includeInactive: true);
    }
}

/// <summary>Hides the active panels under it at the end of the frame in which it is applied, until reverted.</summary>
[ExecutionOrder(1100)]
public class HidePanelDrawCall : Component
{
    public const string InvisiableLayer = UILayers.InvisibleName;
    public const string VisiableLayer = UILayers.UIName;

    public string visiableLayer = VisiableLayer;
    public string invisiableLayer = InvisiableLayer;
    public bool applied;

    public static void SetLayerForDrawCalls(SceneObject? target, int layer) => PanelDrawCallLayers.Move(target, layer, includeInactive: false);

    public void SetLayerForDrawCalls(string layerName) => SetLayerForDrawCalls(SceneObject, UILayers.NameToLayer(layerName));

    /// <summary>Hides the panels at the end of this frame.</summary>
    public void Apply() => Enabled = true;

    /// <summary>Shows the panels again on their own layer.</summary>
    public void Revert()
    {
        Enabled = false;
        applied = false;
        PanelDrawCallLayers.Restore(SceneObject, includeInactive: false);
    }

    protected override void OnLateUpdate()
    {
        applied = true;
        SetLayerForDrawCalls(InvisiableLayer);
        Enabled = false;
    }
}
