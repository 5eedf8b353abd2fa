using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Engine;

namespace Toolkit;

/// <summary>
/// Delivers UI events by calling handler methods by name on the components of the target object, so any
/// component takes part by declaring the method (public or not):
/// <c>OnHover(bool)</c>, <c>OnPress(bool)</c>, <c>OnSelect(bool)</c>, <c>OnClick()</c>, <c>OnDoubleClick()</c>,
/// <c>OnDragStart()</c>, <c>OnDrag(Vector2 delta)</c>, <c>OnDragEnd()</c>, <c>OnDragOver(SceneObject dragged)</c>,
/// <c>OnDragOut(SceneObject dragged)</c>, <c>OnDrop(SceneObject dragged)</c>, <c>OnScroll(float delta)</c>.
/// A target without the method is skipped silently; a handler that throws is logged and the rest still run.
/// </summary>
public static class UIEvents
{
    public const string Hover = "OnHover";
    public const string Press = "OnPress";
    public const string Select = "OnSelect";
    public const string Click = "OnClick";
    public const string DoubleClick = "OnDoubleClick";
    public const string DragStart = "OnDragStart";
    public const string Drag = "OnDrag";
    public const string DragEnd = "OnDragEnd";
    public const string DragOver = "OnDragOver";
    public const string DragOut = "OnDragOut";
    public const string Drop = "OnDrop";
    public const string Scroll = "OnScroll";

    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Handlers = new();

    /// <summary>Calls the handler on every active and enabled component of the object that declares it.</summary>
    public static void Notify(SceneObject? target, string handler, object? argument = null)
    {
        if (target is null || !EngineObject.IsAlive(target) || !target.ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in target.GetComponents<Component>())
        {
            if (!component.IsActiveAndEnabled || HandlerOf(component.GetType(), handler, argument?.GetType()) is not { } method)
            {
                continue;
            }

            try
            {
                method.Invoke(component, method.GetParameters().Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException ex)
            {
                EngineLog.Exception(ex.InnerException ?? ex);
            }
        }
    }

    private static MethodInfo? HandlerOf(Type type, string name, Type? argumentType) =>
        Handlers.GetOrAdd((type, name, argumentType), key =>
        {
            for (var t = key.Item1; t is not null && t != typeof(Component); t = t.BaseType)
            {
                var methods = t.GetMethods(AnyInstance | BindingFlags.DeclaredOnly).Where(m => m.Name == key.Item2).ToArray();
                var match = methods.FirstOrDefault(m => m.GetParameters() is [var p] && key.Item3 is not null && p.ParameterType.IsAssignableFrom(key.Item3))
                    ?? methods.FirstOrDefault(m => m.GetParameters().Length == 0);
                if (match is not null)
                {
                    return match;
                }
            }

            return null;
        });
}
