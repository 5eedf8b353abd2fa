using Engine;

namespace Quenzar;

/// <summary>Marks the object that hears the sounds; the desktop's sound backend mixes everything the same, so it holds nothing.</summary>
public sealed class AudioListener : Component;
