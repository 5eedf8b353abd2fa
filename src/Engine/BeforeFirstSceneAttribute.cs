namespace Engine;

/// <summary>Marks a static parameterless method the engine runs once at start, before the first scene loads.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class BeforeFirstSceneAttribute : Attribute
{
}
