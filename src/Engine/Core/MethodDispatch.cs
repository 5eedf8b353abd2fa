using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Calls a component method by name: public or not, taking no parameter or one that fits the argument.</summary>
internal static class MethodDispatch
{
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Cache = new();

    /// <summary>Invokes the method on every component of the object that has it; false when none had it.</summary>
    public static bool Invoke(SceneObject target, string methodName, object? argument)
    {
        var delivered = false;
        foreach (var component in target.Components.ToArray())
        {
            var method = Resolve(component.GetType(), methodName, argument?.GetType());
            if (method is null || component.IsDestroyed)
            {
                continue;
            }

            delivered = true;
            var arguments = method.GetParameters().Length == 0 ? null : new[] { argument };
            Guard.Run(() => Call(method, component, arguments));
        }

        return delivered;
    }

    /// <summary>The method with the name and no parameter, looked up on the type and its bases.</summary>
    public static MethodInfo? ResolveParameterless(Type type, string methodName) => Resolve(type, methodName, null);

    private static MethodInfo? Resolve(Type type, string methodName, Type? argumentType) =>
        Cache.GetOrAdd((type, methodName, argumentType), key => Find(key.Item1, key.Item2, key.Item3));

    private static MethodInfo? Find(Type type, string methodName, Type? argumentType)
    {
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            var candidates = current.GetMethods(AnyInstance | BindingFlags.DeclaredOnly).Where(m => m.Name == methodName).ToArray();
            var withArgument = candidates.FirstOrDefault(m => m.GetParameters() is [var p] && Fits(p.ParameterType, argumentType));
            var without = candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
            var match = argumentType is null ? without ?? withArgument : withArgument ?? without;
            if (match is not null)
            {
                return match;
            }
        }

        return null;
    }

    private static bool Fits(Type parameterType, Type? argumentType) =>
        argumentType is null ? !parameterType.IsValueType || Nullable.GetUnderlyingType(parameterType) is not null : parameterType.IsAssignableFrom(argumentType);

    /// <summary>Calls the method; an exception from inside it is reported as itself, not as a reflection wrapper.</summary>
    public static void Call(MethodInfo method, object target, object?[]? arguments)
    {
        try
        {
            method.Invoke(target, arguments);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
        }
    }
}
