/*
 * Builds the engine, UI root and root panel that UI tests run against, with helpers that add
 * components and sprites under that root. The constructor steps one frame, so a test begins with a
 * UI that has already been through a frame. Disposing the fixture disposes the host, so each test
 * owns and releases its own engine.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Toolkit.Tests;

/// <summary>
/// A fresh headless engine with a UI root on a 720 × 1280 window: one UI unit is one screen pixel and the
/// root's centre is the screen point (360, 640).
/// </summary>
public sealed class UiFixture : IDisposable
{
    public static readonly Vector2 ScreenCentre = new(360, 640);

    public UiFixture()
    {
        Host = HeadlessHost.Create(renderFrame: FrameRenderer.Render);
        // The camera's state is static, so without this it would carry over from an earlier test's
        // engine.
        UICamera.ResetState();
        ScreenSafeArea.Update();
        Root = UIRoot.Create();
        RootPanel = Root.SceneObject.GetComponent<UIPanel>()!;
        Step();
    }

    public HeadlessHost Host { get; }

    public UIRoot Root { get; }

    public UIPanel RootPanel { get; }

    public static Texture SolidTexture(int width, int height, string name = "Texture")
    {
        var texture = new Texture(width, height, name);
        Array.Fill(texture.Pixels, (byte)255);
        return texture;
    }

    /// <summary>An atlas on a 100 × 100 texture: "plain" 20 × 10 at (0, 0), "framed" 30 × 30 at (40, 20) with borders 5, 6, 7, 8.</summary>
    public static UIAtlas TestAtlas() => UIAtlas.Create(SolidTexture(100, 100, "atlas"), """
        { "sprites": [
          { "name": "plain", "x": 0, "y": 0, "width": 20, "height": 10 },
          { "name": "framed", "x": 40, "y": 20, "width": 30, "height": 30,
            "borderLeft": 5, "borderBottom": 6, "borderRight": 7, "borderTop": 8, "paddingLeft": 1 }
        ] }
        """, "atlas");

    public T Add<T>(string name, Transform? parent = null, Vector3 position = default)
        where T : Component
    {
        var sceneObject = new SceneObject(name);
        // The parent is set first because the position that follows is local to it; a null parent
        // means the UI root.
        sceneObject.Transform.SetParent(parent ?? Root.Transform, keepWorld: false);
        sceneObject.Transform.LocalPosition = position;
        return sceneObject.AddComponent<T>();
    }

    public UISprite Sprite(UIAtlas atlas, string spriteName, int depth = 0, Transform? parent = null, Vector3 position = default)
    {
        // The scene object is named after the sprite, so two sprites from one atlas entry share an
        // object name.
        var sprite = Add<UISprite>(spriteName, parent, position);
        sprite.Atlas = atlas;
        sprite.SpriteName = spriteName;
        sprite.Depth = depth;
        return sprite;
    }

    /// <summary>
    /// The seconds are for each frame: Step(3, 0.25f) advances 0.75 s.
    /// </summary>
    public void Step(int frames = 1, float seconds = 1f / 60f) => Host.Step(frames, seconds);

    public void Dispose() => Host.Dispose();
}
