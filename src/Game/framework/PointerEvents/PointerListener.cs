using Engine;
using Toolkit;

namespace Quenzar;

/// <summary>
/// The base of the listeners that turn events into callbacks: a collider to make the object hit by the
/// pointer, and the callbacks dropped when the component goes.
/// </summary>
public abstract class PointerListener : PointerEventReceiver
{
    /// <summary>The collider <see cref="GetBoxCollider2D"/> added, or none.</summary>
    public UIBoxCollider? boxCollider2D { get; private set; }

    /// <summary>The cached collider while it exists; otherwise a new one, even when the object has one already.</summary>
    public UIBoxCollider GetBoxCollider2D()
    {
        if (boxCollider2D == null)
        {
            boxCollider2D = SceneObject.AddComponent<UIBoxCollider>();
        }

        return boxCollider2D;
    }

    /// <summary>The collider <see cref="GetBoxCollider"/> added, or none.</summary>
    public BoxVolume? boxCollider { get; private set; }

    /// <summary>The cached 3D box while it exists; otherwise a new one, even when the object has one already.</summary>
    public BoxVolume GetBoxCollider()
    {
        if (boxCollider == null)
        {
            boxCollider = SceneObject.AddComponent<BoxVolume>();
        }

        return boxCollider;
    }

    /// <summary>Sets every callback to none.</summary>
    public abstract void ClearAllEvent();

    /// <summary>The object's listener of type <typeparamref name="T"/>, added when missing.</summary>
    protected static T GetListener<T>(SceneObject go)
        where T : PointerListener => EngineUtil.GetComponentOrAdd<T>(go);

    /// <summary>With <paramref name="isAutoCreateCollider"/>, gives the object a collider when it has none; then <see cref="GetListener{T}"/>.</summary>
    protected static T GetListenerForm2D<T>(SceneObject go, bool isAutoCreateCollider)
        where T : PointerListener
    {
        if (isAutoCreateCollider && go.GetComponent<UIBoxCollider>() == null)
        {
            go.AddComponent<UIBoxCollider>();
        }

        return GetListener<T>(go);
    }

    /// <summary>With <paramref name="isAutoCreateCollider"/>, gives the object a 3D box when it has none; then <see cref="GetListener{T}"/>.</summary>
    protected static T GetListenerForm3D<T>(SceneObject go, bool isAutoCreateCollider)
        where T : PointerListener
    {
        if (isAutoCreateCollider && go.GetComponent<BoxVolume>() == null)
        {
            go.AddComponent<BoxVolume>();
        }

        return GetListener<T>(go);
    }

    protected override void OnDestroyed() => ClearAllEvent();
}
