using Engine;

namespace Quenzar;

/// <summary>
/// Measures its sprite when started so that an editor can draw the sprite's floor line: at
/// <see cref="m_floorHeight"/> above the bottom edge, half the width to each side. The player draws nothing.
/// </summary>
public sealed class Tan30SortingOrder2D : Component
{
    public float m_floorHeight;

    public float m_spriteHalfWidth { get; private set; }

    public float m_spriteHalfHeight { get; private set; }

    protected override void OnStart()
    {
        if (SceneObject.GetComponent<SpriteDrawer>() is { } drawer)
        {
            var extents = drawer.Bounds.Extents;
            m_spriteHalfWidth = extents.X;
            m_spriteHalfHeight = extents.Y;
        }
    }
}
