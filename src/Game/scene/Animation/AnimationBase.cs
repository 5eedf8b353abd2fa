using System.Numerics;
using Engine;

/// <summary>Base of the components that animate one property of a scene object; started and stopped by the scripts.</summary>
public class AnimationBase : Component
{
    public virtual void BeginPlay()
    {
    }

    public virtual void Stop()
    {
    }

    /// <summary>Equal when the squared distance is below 1e-10.</summary>
    protected static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    // Called by name from animation events and editor bindings.
    private void ExecuteBeginPlay() => BeginPlay();

    private void ExecuteStop() => Stop();
}
