/*
 * Lets a caller set sibling order, parent and placement through any component and keep working
 * with that same component. Each public method wraps its change in a small delegate and hands it
 * to Chain, which applies it to the component's Transform and returns the component. The type
 * parameter carries the caller's own component type through, so a chain needs no casts.
 */
using System.Numerics;
using Engine;

namespace Quenzar;

/// <summary>Placement setters that return the component, so calls can be chained.</summary>
public static class ComponentChainExtend
{
    public static T DOSetAsFirstSibling<T>(this T thisComponent)
        where T : Component => Chain(thisComponent, t => t.SetAsFirstSibling());

    public static T DOSetAsLastSibling<T>(this T thisComponent)
        where T : Component => Chain(thisComponent, t => t.SetAsLastSibling());

    public static T DOSetSiblingIndex<T>(this T thisComponent, int index)
        where T : Component => Chain(thisComponent, t => t.SetSiblingIndex(index));

    /// <summary>
    /// With the default true the world placement is held and the local values change to suit the
    /// new parent, so local setters belong after this call in a chain.
    /// </summary>
    public static T DOSetParent<T>(this T thisComponent, Transform? parent, bool worldPositionStays = true)
        where T : Component => Chain(thisComponent, t => t.SetParent(parent, worldPositionStays));

    public static T DOSetPositionAndRotation<T>(this T thisComponent, Vector3 position, Quaternion rotation)
        where T : Component => Chain(thisComponent, t =>
        {
            t.Position = position;
            t.Rotation = rotation;
        });

    public static T Position<T>(this T thisComponent, Vector3 position)
        where T : Component => Chain(thisComponent, t => t.Position = position);

    public static T Rotation<T>(this T thisComponent, Quaternion rotation)
        where T : Component => Chain(thisComponent, t => t.Rotation = rotation);

    public static T LocalPosition<T>(this T thisComponent, Vector3 position)
        where T : Component => Chain(thisComponent, t => t.LocalPosition = position);

    public static T LocalRotation<T>(this T thisComponent, Quaternion localRotation)
        where T : Component => Chain(thisComponent, t => t.LocalRotation = localRotation);

    /// <summary>
    /// One number scales all three axes: 2 gives (2, 2, 2).
    /// </summary>
    public static T LocalScale<T>(this T thisComponent, float xyz)
        where T : Component => Chain(thisComponent, t => t.LocalScale = TransformExtend.Uniform(xyz));

    public static T LocalScale<T>(this T thisComponent, Vector3 scale)
        where T : Component => Chain(thisComponent, t => t.LocalScale = scale);

    private static T Chain<T>(T thisComponent, Action<Transform> change)
        where T : Component
    {
        // Runs before the return, so the next call in a chain already sees this change.
        change(thisComponent.Transform);
        return thisComponent;
    }
}
