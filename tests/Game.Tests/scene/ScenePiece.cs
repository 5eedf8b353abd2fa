using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Scene;

/// <summary>
/// The scene piece of a <see cref="GameTestBed"/> (<c>GameTestBed.With().Scene()</c>): scene objects, cameras and
/// volumes on the bed's engine, and frames stepped by game time.
/// </summary>
internal sealed class ScenePiece(GameTestBed bed)
{
    public HeadlessHost Engine => bed.Host;

    public ScriptedInput Input => Engine.Input;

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

    /// <summary>
    /// A component whose fields are set before its creation hook runs, as a scene file sets them: the object
    /// is built inactive and activated after <paramref name="setup"/>.
    /// </summary>
    public static T Placed<T>(string name, Action<T>? setup = null, Transform? parent = null, Vector3 localPosition = default)
        where T : Component
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, keepWorld: false);
        }

        obj.Transform.LocalPosition = localPosition;
        var component = obj.AddComponent<T>();
        setup?.Invoke(component);
        obj.SetActive(true);
        return component;
    }

    public void Step(int frames = 1, float dt = 1f / 60f) => Engine.Step(frames, dt);

    /// <summary>Steps frames of 0.05 seconds while the component stays enabled (at most 200); the largest reading seen.</summary>
    public float RunWhileEnabled(Component component, Func<float> reading)
    {
        var largest = float.MinValue;
        for (var frame = 0; frame < 200 && component.Enabled; frame++)
        {
            Step(1, 0.05f);
            largest = MathF.Max(largest, reading());
        }

        return largest;
    }

    /// <summary>Steps for the given seconds in frames of <paramref name="dt"/>.</summary>
    public void Run(float seconds, float dt = 0.05f) => Engine.Step((int)MathF.Round(seconds / dt), dt);
}
