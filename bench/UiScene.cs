using System.Numerics;
using Engine;
using Toolkit;

namespace Bench;

/// <summary>A headless engine with a UI root, and the widgets the UI benchmarks draw.</summary>
internal sealed class UiScene : IDisposable
{
    private UiScene(HeadlessHost host)
    {
        Host = host;
        Root = UIRoot.Create();
        Atlas = UIAtlas.Create(SolidTexture(64, 64), """
            { "sprites": [
              { "name": "plain", "x": 0, "y": 0, "width": 16, "height": 16 },
              { "name": "framed", "x": 16, "y": 0, "width": 24, "height": 24, "borderLeft": 6, "borderBottom": 6, "borderRight": 6, "borderTop": 6 }
            ] }
            """, "bench atlas");
    }

    public HeadlessHost Host { get; }

    public UIRoot Root { get; }

    public UIAtlas Atlas { get; }

    /// <summary>
    /// The frame runs as the game's does: the engine's frame renderer sorts the draw sources, and each camera hands
    /// its draws to the headless backend, which records the frame's draw list.
    /// </summary>
    public static UiScene Create() => new(HeadlessHost.Create());

    /// <summary>The quads of the last frame's draw list (a quad is two triangles).</summary>
    public int QuadsDrawn()
    {
        var quads = 0;
        foreach (var command in Host.RenderBackend.DrawList)
        {
            quads += command.Mesh.TriangleCount / 2;
        }

        return quads;
    }

    public T Add<T>(string name, Transform parent, Vector3 position = default)
        where T : Component
    {
        var sceneObject = new SceneObject(name);
        sceneObject.Transform.SetParent(parent, keepWorld: false);
        sceneObject.Transform.LocalPosition = position;
        return sceneObject.AddComponent<T>();
    }

    /// <summary>A 40 × 40 sprite: sliced (nine quads) or simple (one).</summary>
    public UISprite Sprite(Transform parent, Vector3 position, bool sliced, int depth)
    {
        var sprite = Add<UISprite>("sprite", parent, position);
        sprite.Atlas = Atlas;
        sprite.SpriteName = sliced ? "framed" : "plain";
        sprite.SpriteType = sliced ? UIBasicSprite.Type.Sliced : UIBasicSprite.Type.Simple;
        sprite.SetDimensions(40, 40);
        sprite.Depth = depth;
        return sprite;
    }

    /// <summary>A one-line label.</summary>
    public UILabel Label(Transform parent, Vector3 position, string text, int depth)
    {
        var label = Add<UILabel>("label", parent, position);
        label.Overflow = UILabel.OverflowMode.ResizeFreely;
        label.FontSize = 20;
        label.Text = text;
        label.Depth = depth;
        return label;
    }

    public void Step() => Host.Step();

    public void Dispose() => Host.Dispose();

    private static Texture SolidTexture(int width, int height)
    {
        var texture = new Texture(width, height, "bench atlas");
        Array.Fill(texture.Pixels, (byte)255);
        return texture;
    }
}
