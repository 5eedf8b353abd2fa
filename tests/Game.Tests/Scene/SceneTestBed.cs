/*
 * Sets up the engine, a camera and box volumes for tests of world input, and passes frames and
 * scripted input on to the headless host. The handler list is static and survives an engine, so it
 * is emptied on construction and again on disposal, before the engine stops.
 */
using System.Numerics;
using Engine;
using Quenzar.SceneKit;

namespace Game.Tests.Scene;

/// <summary>A fresh headless engine with a world camera; the shared handler list starts empty.</summary>
internal sealed class SceneTestBed : IDisposable
{
    public SceneTestBed()
    {
        Engine = HeadlessHost.Create();
        InputHandler.list.Clear();
        InputHandler.current = null;
        // No real frame has the number -1, so the first update of a test is not taken for one
        // already done.
        InputHandler.updateFrame = -1;
    }

    public HeadlessHost Engine { get; }

    public ScriptedInput Input => Engine.Input;

    /// <summary>
    /// The tag lets Camera.Main find this camera. By default it sits at z = -10, back from objects
    /// placed around the origin.
    /// </summary>
    public static Camera NewCamera(float orthographicSize = 5f, Vector3? position = null)
    {
        var obj = new SceneObject("WorldCamera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = position ?? new Vector3(0, 0, -10);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        return camera;
    }

    public static BoxVolume NewBox(string name, Vector3 center, Vector3 size, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        var box = obj.AddComponent<BoxVolume>();
        box.Center = center;
        box.Size = size;
        return box;
    }

    public void Step(int frames = 1, float dt = 1f / 60f) => Engine.Step(frames, dt);

    public void Dispose()
    {
        InputHandler.list.Clear();
        InputHandler.current = null;
        Engine.Dispose();
    }
}
