using System.Numerics;
using Engine;
using Toolkit;

/// <summary>Eases a progress bar towards a target value; enabled only while it moves the bar.</summary>
public class SmoothProgressBar : Component
{
    // Close enough to show as the target: a lerp step below this would never reach it exactly.
    private const float Arrived = 1e-4f;

    public UIProgressBar? progressBar;
    public float lerpSpeed = 1f;
    public float currentValue;

    /// <summary>The bar's value; writing sets the target (clamped to 0..1) and starts moving when it differs.</summary>
    public float value
    {
        get => progressBar?.Value ?? 0f;
        set
        {
            currentValue = Math.Clamp(value, 0f, 1f);
            if (progressBar != null && progressBar.Value != currentValue)
            {
                Enabled = true;
            }
        }
    }

    protected override void OnCreate()
    {
        progressBar ??= SceneObject.GetComponent<UIProgressBar>();

        // Aim at what the bar shows until told otherwise, so a new bar does not drain by itself.
        currentValue = progressBar?.Value ?? 0f;
    }

    protected override void OnEnabled()
    {
        if (progressBar == null)
        {
            Enabled = false;
        }
    }

    protected override void OnUpdate()
    {
        if (progressBar == null || progressBar.Value == currentValue)
        {
            Enabled = false;
            return;
        }

        var next = ToolkitMath.Lerp(progressBar.Value, currentValue, Math.Clamp(EngineTime.DeltaTime * lerpSpeed, 0f, 1f));
        progressBar.Value = MathF.Abs(next - currentValue) < Arrived ? currentValue : next;
    }
}

/// <summary>Keeps its children's scale, relative to its own parent, within a range whatever its own scale.</summary>
public class ScaleConstrainGroup : Component
{
    public Vector3 minScale = Vector3.Zero;
    public Vector3 maxScale = Vector3.One;
    public Transform?[] children = [];
    public Transform? cachedTransform;

    private Matrix4x4? constrainedAt;

    public void ApplyConstrain()
    {
        var own = (cachedTransform ?? Transform).LocalScale;
        var scale = new Vector3(Counter(own.X, minScale.X, maxScale.X), Counter(own.Y, minScale.Y, maxScale.Y), 1f);
        foreach (var child in children)
        {
            if (child != null)
            {
                child.LocalScale = scale;
            }
        }
    }

    protected override void OnEnabled()
    {
        if (children.Length == 0)
        {
            Enabled = false;
        }
    }

    protected override void OnStart()
    {
        cachedTransform = Transform;
        Constrain();
    }

    protected override void OnUpdate()
    {
        if (constrainedAt != Transform.LocalToWorld)
        {
            Constrain();
        }
    }

    private static float Counter(float own, float min, float max) =>
        own == 0f ? 1f : own < min ? min / own : own > max ? max / own : 1f;

    private void Constrain()
    {
        ApplyConstrain();
        constrainedAt = Transform.LocalToWorld;
    }
}

/// <summary>Hides an object while a transform's x scale is below a threshold.</summary>
public class HideOnScale : Component
{
    public Transform? scaleRoot;
    public SceneObject? hideObject;
    public float threshold = 0.5f;

    protected override void OnStart() => scaleRoot ??= Transform;

    protected override void OnUpdate()
    {
        if (hideObject == null || scaleRoot == null)
        {
            return;
        }

        var shown = scaleRoot.LocalScale.X >= threshold;
        if (hideObject.ActiveSelf != shown)
        {
            hideObject.SetActive(shown);
        }
    }
}

/// <summary>Keeps a UI object over a scene object: the target's screen point, seen by the UI camera.</summary>
public class UIFollowTarget : Component
{
    public Camera? sceneCamera;
    public Camera? uiCamera;
    public SceneObject? target;

    public void SetSceneCamera(Camera? camera) => sceneCamera = camera;

    public void SetUiCamera(Camera? camera) => uiCamera = camera;

    public void SetTarget(SceneObject? followed) => target = followed;

    protected override void OnStart()
    {
        sceneCamera = Camera.Main;
        uiCamera = UICamera.FindCameraForLayer(SceneObject.Layer)?.Camera;
    }

    protected override void OnLateUpdate()
    {
        if (sceneCamera == null || uiCamera == null || target == null)
        {
            return;
        }

        var screen = sceneCamera.WorldToScreen(target.Transform.Position);
        var world = uiCamera.ScreenToWorld(screen);
        Transform.Position = new Vector3(world.X, world.Y, 0f);
    }
}

/// <summary>Instantiates its templates under itself when created, named as listed or after the template.</summary>
public class PrefabContainer : Component
{
    public SceneObject?[] prefabs = [];
    public string?[] instanceNames = [];

    protected override void OnCreate()
    {
        for (var i = 0; i < prefabs.Length; i++)
        {
            if (prefabs[i] is not { } template)
            {
                continue;
            }

            var instance = SceneObject.Clone(template, Transform);
            var name = i < instanceNames.Length ? instanceNames[i] : null;
            instance.Name = string.IsNullOrEmpty(name) ? template.Name : name;
        }
    }
}

/// <summary>Switches objects on and off when the tab toggle beside it is selected.</summary>
public class TabToggledObjects : Component
{
    public List<SceneObject?> activate = [];
    public List<SceneObject?> deactivate = [];
    public SceneObject? target;
    public bool inverse;

    /// <summary>Only a selection acts: turning the toggle off changes nothing.</summary>
    public void Toggle()
    {
        if (UIToggle.Current is not { Value: true } || !Enabled)
        {
            return;
        }

        activate.ForEach(o => Set(o, true));
        deactivate.ForEach(o => Set(o, false));
    }

    public void Set(SceneObject? sceneObject, bool state)
    {
        if (sceneObject != null)
        {
            sceneObject.SetActive(state);
        }
    }

    protected override void OnCreate()
    {
        if (target != null)
        {
            if (activate.Count > 0 || deactivate.Count > 0)
            {
                target = null;
            }
            else
            {
                (inverse ? deactivate : activate).Add(target);
            }
        }

        if (SceneObject.GetComponent<UIToggle>() is { } toggle)
        {
            EventDelegate.Add(toggle.onChange, Toggle);
        }
    }
}
