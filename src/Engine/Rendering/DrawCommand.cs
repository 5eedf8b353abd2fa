using System.Numerics;

namespace Engine;

/// <summary>
/// One mesh to draw: world to clip space through <see cref="ViewProjection"/> (x and y in -1..1 cover the
/// viewport), placed by <see cref="World"/>, into <see cref="Viewport"/> (pixels, bottom-left origin).
/// </summary>
public readonly record struct DrawCommand(Matrix4x4 ViewProjection, Rect Viewport, Mesh Mesh, Material Material, Matrix4x4 World);
