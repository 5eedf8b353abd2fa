using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the object tree.
/// Euler angles read back exactly as they were set; a rotation set as a quaternion reads back converted.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3? localEulerAsSet;
    private Vector3 localScale = Vector3.One;
    private static long lastStamp;

    internal Transform()
    {
    }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value);
    }

    public Transform Root => parent?.Root ?? this;

    public int ChildCount => children.Count;

    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// Rises (from one counter shared by all transforms) whenever this transform's local placement or parent
    /// changes: a transform with a stamp no later than one seen before has not moved relative to its parent since.
    /// </summary>
    public long ChangeStamp { get; private set; }

    /// <summary>Rises whenever any transform changes its parent: what is found by walking up may have changed.</summary>
    public static long HierarchyVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition != value)
            {
                localPosition = value;
                Stamp();
            }
        }
    }

    public Vector3 Position
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
        set => LocalPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocal);
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            localEulerAsSet = null;
            Stamp();
        }
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : parent.Rotation * localRotation;
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>Degrees; reading returns exactly what was set.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEulerAsSet ?? EulerConversion.FromRotation(localRotation);
        set
        {
            localRotation = EulerConversion.ToRotation(value);
            localEulerAsSet = value;
            Stamp();
        }
    }

    /// <summary>World Euler degrees; on a root the same as <see cref="LocalEulerAngles"/>.</summary>
    public Vector3 EulerAngles
    {
        get => parent is null ? LocalEulerAngles : EulerConversion.FromRotation(Rotation);
        set
        {
            if (parent is null)
            {
                LocalEulerAngles = value;
            }
            else
            {
                Rotation = EulerConversion.ToRotation(value);
            }
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale != value)
            {
                localScale = value;
                Stamp();
            }
        }
    }

    /// <summary>The world scale, ignoring the skew a rotated parent may add.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return parent is null ? local : local * parent.LocalToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public int SiblingIndex => parent is null ? Math.Max(0, SceneRegistry.RootIndex(SceneObject)) : parent.children.IndexOf(this);

    public Transform GetChild(int index) => children[index];

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            SceneRegistry.MoveRoot(SceneObject, index);
            return;
        }

        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The first direct child with the name, active or not.</summary>
    public Transform? FindChild(string name) => children.FirstOrDefault(c => c.SceneObject.Name == name);

    /// <summary>Follows an "a/b/c" path of child names below this transform, active or not.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindChild(part);
            if (current is null)
            {
                return null;
            }
        }

        return current;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var current = this; current is not null; current = current.parent)
        {
            if (ReferenceEquals(current, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>Moves under a new parent (null: a root); keeps the world placement unless told not to.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (ReferenceEquals(newParent, parent))
        {
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"\"{Name}\" cannot be placed under its own descendant \"{newParent.Name}\".");
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        Detach();
        parent = newParent;
        HierarchyVersion++;
        Stamp();
        if (newParent is null)
        {
            if (!SceneObject.IsPrototype)
            {
                SceneRegistry.AddRoot(SceneObject);
            }
        }
        else
        {
            newParent.children.Add(this);
        }

        if (keepWorld)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        }

        var nowActive = SceneObject.ActiveInHierarchy;
        if (wasActive != nowActive)
        {
            SceneObject.OnHierarchyActivityChanged(nowActive);
        }
    }

    /// <summary>Takes another transform's local placement, Euler angles as they were set included.</summary>
    internal void CopyPlacement(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localEulerAsSet = source.localEulerAsSet;
        localScale = source.localScale;
        Stamp();
    }

    internal void DetachForDestruction()
    {
        Detach();
        parent = null;
        HierarchyVersion++;
        Stamp();
    }

    private void Detach()
    {
        if (parent is null)
        {
            SceneRegistry.RemoveRoot(SceneObject);
        }
        else
        {
            parent.children.Remove(this);
        }
    }

    private void Stamp() => ChangeStamp = ++lastStamp;

    private static float Divide(float value, float by) => by == 0f ? value : value / by;
}
