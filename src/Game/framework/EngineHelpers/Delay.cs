using Engine;

/// <summary>Hides its object, children included, when started and shows it again after <see cref="delayTime"/> seconds.</summary>
public sealed class Delay : Component
{
    public float delayTime = 1f;

    public void DelayFunc() => SetActiveRecursively(SceneObject, true);

    protected override void OnStart()
    {
        SetActiveRecursively(SceneObject, false);
        CallLater(nameof(DelayFunc), delayTime);
    }

    private static void SetActiveRecursively(SceneObject go, bool active)
    {
        go.SetActive(active);
        foreach (var child in go.Transform.Children)
        {
            SetActiveRecursively(child.SceneObject, active);
        }
    }
}
