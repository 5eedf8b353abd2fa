namespace Engine.Tests;

/// <summary>
/// The start hooks found in an assembly: its static parameterless methods marked with the engine's attribute,
/// by type name then method name; instance methods, methods with parameters and a lookalike attribute of
/// another namespace are left out.
/// </summary>
public class BeforeFirstSceneHookTests
{
    [Fact]
    public void TheMarkedStaticParameterlessMethodsAreFoundInOrder()
    {
        var found = BeforeFirstSceneHooks.Find([typeof(BeforeFirstSceneHookTests).Assembly, typeof(BeforeFirstSceneHookTests).Assembly])
            .Where(m => m.DeclaringType!.DeclaringType == typeof(BeforeFirstSceneHookTests))
            .Select(m => $"{m.DeclaringType!.Name}.{m.Name}");

        Assert.Equal(["A.Only", "B.First", "B.Second"], found);
    }

    public static class B
    {
        [BeforeFirstScene]
        public static void Second()
        {
        }

        [BeforeFirstScene]
        public static void First()
        {
        }

        [BeforeFirstScene]
        public static void WithArgument(int value) => _ = value;

        [Lookalike.BeforeFirstScene]
        public static void MarkedByALookalike()
        {
        }
    }

    public sealed class A
    {
        [BeforeFirstScene]
        public void Instance()
        {
        }

        [BeforeFirstScene]
        internal static void Only()
        {
        }
    }

    /// <summary>An attribute of the engine's name elsewhere: it marks no start hook.</summary>
    public static class Lookalike
    {
        [AttributeUsage(AttributeTargets.Method)]
        public sealed class BeforeFirstSceneAttribute : Attribute
        {
        }
    }
}
