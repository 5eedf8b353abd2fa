using System.Numerics;
using Engine;
using Game.Tests.Support;
using Lua;
using Toolkit;

namespace Game.Tests.Widgets;

/// <summary>
/// A fresh headless engine with a UI root (one UI unit a screen pixel) and the game widgets' statics forgotten;
/// with <c>scriptHost</c>, the script host's Lua manager on "GameManager" too.
/// </summary>
internal sealed class WidgetFixture : IDisposable
{
    private readonly GameTestBed bed;

    public WidgetFixture(bool scriptHost = false)
    {
        var pieces = GameTestBed.With().Drawn();
        bed = (scriptHost ? pieces.ScriptHost() : pieces).Start();
        ScreenUtils.UpdateSafeArea();
        Root = UIRoot.Create();
        Step();
    }

    public HeadlessHost Host => bed.Host;

    public UIRoot Root { get; }

    public LuaState Lua => bed.Lua;

    public HeadlessBackend Backend => Host.RenderBackend;

    /// <summary>An atlas on a solid 64 × 64 texture with the sprites "a" (16 × 16 at 0, 0) and "b" (8 × 8 at 16, 0).</summary>
    public static UIAtlas Atlas(string name = "atlas", string shader = UIShader.DefaultName)
    {
        var texture = new Texture(64, 64, name);
        Array.Fill(texture.Pixels, (byte)255);
        var atlas = UIAtlas.Create(texture, """{ "sprites": [ { "name": "a", "x": 0, "y": 0, "width": 16, "height": 16 }, { "name": "b", "x": 16, "y": 0, "width": 8, "height": 8 } ] }""", name);
        atlas.ShaderName = shader;
        return atlas;
    }

    public T Add<T>(string name, Transform? parent = null, Vector3 position = default)
        where T : Component
    {
        var sceneObject = new SceneObject(name);
        sceneObject.Transform.SetParent(parent ?? Root.Transform, keepWorld: false);
        sceneObject.Transform.LocalPosition = position;
        return sceneObject.AddComponent<T>();
    }

    public UISprite Sprite(UIAtlas atlas, string spriteName = "a", Transform? parent = null, int width = 16, int height = 16)
    {
        var sprite = Add<UISprite>(spriteName, parent);
        sprite.Atlas = atlas;
        sprite.SpriteName = spriteName;
        sprite.SetDimensions(width, height);
        return sprite;
    }

    public void Step(int frames = 1, float seconds = 1f / 60f) => Host.Step(frames, seconds);

    public void Dispose() => bed.Dispose();
}
