using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>Moves a panel to a target local position by a spring, shifting its clip offset so the view stays put.</summary>
public sealed class SpringPanel : Component
{
    private const float CloseEnough = 0.01f;

    public Action? onFinished;

    /// <summary>Called after every spring step, before the final step's <see cref="onFinished"/>.</summary>
    public Action? onSpringMove;

    public Vector3 Target { get; set; }

    public float Strength { get; set; } = 10f;

    public static SpringPanel Begin(SceneObject panelObject, Vector3 target, float strength)
    {
        var spring = panelObject.GetComponent<SpringPanel>() ?? panelObject.AddComponent<SpringPanel>();
        spring.Target = target;
        spring.Strength = strength;
        spring.onFinished = null;
        spring.Enabled = true;
        return spring;
    }

    /// <summary>One spring step over a time step.</summary>
    public void Step(float deltaTime)
    {
        var before = Transform.LocalPosition;
        var after = ToolkitMath.SpringLerp(before, Target, Strength, deltaTime);
        var done = (after - Target).LengthSquared() < CloseEnough * CloseEnough;
        if (done)
        {
            after = Target;
        }

        UIScrollView.ShiftPanel(SceneObject, after - before);
        onSpringMove?.Invoke();
        if (done)
        {
            Enabled = false;
            onFinished?.Invoke();
        }
    }

    protected override void OnUpdate() => Step(EngineTime.UnscaledDeltaTime);
}
