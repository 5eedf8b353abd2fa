namespace Engine;

/// <summary>
/// A particle effect. The desktop engine simulates no particles of its own: the effect shows its mesh,
/// drawn like any mesh drawer, and components that treat effects apart (clipping, ordering) find it by type.
/// </summary>
public class ParticleSystem : MeshDrawer
{
}
