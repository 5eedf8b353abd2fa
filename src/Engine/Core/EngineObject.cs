namespace Engine;

/// <summary>
/// Base of everything the engine owns. A destroyed object compares equal to null, so callers test
/// "gone" with <c>obj == null</c> whether the reference is null or the object was destroyed.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    protected EngineObject(string name)
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    public virtual string Name { get; set; }

    public int InstanceId { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>True when the reference is set and the object was not destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aliveA = IsAlive(a);
        var aliveB = IsAlive(b);
        if (!aliveA || !aliveB)
        {
            return !aliveA && !aliveB;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    // Identity, so engine objects stay sound dictionary keys after destruction (two destroyed objects are not
    // one key); the "destroyed is none" rule belongs to == and != alone.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is null && IsDestroyed);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Marks the object destroyed; the engine calls it when the object's destruction runs.</summary>
    protected internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>
    /// Runs the object's destruction; the engine calls it at the end of the frame the destroy was asked in.
    /// Objects holding native resources override it to free them.
    /// </summary>
    protected internal virtual void RunDestruction() => MarkDestroyed();
}
