namespace Engine.Tests;

/// <summary>
/// Component names of templates: a full name finds its type in any assembly built on the engine, a short name
/// the first component of that name; what is no component, or no type name at all, finds nothing.
/// </summary>
public class ComponentTypeTests
{
    public static TheoryData<string, Type?> Names => new()
    {
        { "Engine.Tests.HookRecorder", typeof(HookRecorder) },
        { "HookRecorder", typeof(HookRecorder) },
        { "Engine.Camera", typeof(Camera) },
        { "Camera", typeof(Camera) },
        { "Engine.Tests.ComponentTypeTests+NestedPart", typeof(NestedPart) },
        { "NestedPart", typeof(NestedPart) },
        { "Engine.Component", null },
        { "Engine.Transform", null },
        { "System.String", null },
        { "Engine.Tests.ComponentTypeTests", null },
        { "HookRecorder, Engine.Tests", null },
        { "HookRecorder[", null },
        { "NoSuchComponent", null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void ANameFindsItsComponentType(string name, Type? expected) => Assert.Equal(expected, ComponentTypes.Find(name));

    public sealed class NestedPart : Component
    {
    }
}
