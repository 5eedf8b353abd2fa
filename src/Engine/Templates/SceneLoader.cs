namespace Engine;

/// <summary>Scene templates kept outside the resource folder (an opened bundle's scenes), found by name.</summary>
public interface ISceneSource
{
    /// <summary>The scene's template prototype, or null when this source has no scene of that name.</summary>
    SceneObject? FindScene(string name);
}

/// <summary>Scenes are templates whose top-level children become the scene's roots.</summary>
public static class SceneLoader
{
    private static readonly List<ISceneSource> Sources = [];

    /// <summary>The scene loaded last, by template path.</summary>
    public static string? CurrentScene { get; private set; }

    /// <summary>Makes the source's scenes loadable by name; sources added later are asked first.</summary>
    public static void AddSource(ISceneSource source)
    {
        if (!Sources.Contains(source))
        {
            Sources.Insert(0, source);
        }
    }

    public static void RemoveSource(ISceneSource source) => Sources.Remove(source);

    internal static void Reset()
    {
        CurrentScene = null;
        Sources.Clear();
    }

    /// <summary>
    /// Destroys every root not kept across scene loads, then places the scene's objects as roots; false when
    /// the template is missing. Opened sources are asked before the resource folder, so a downloaded scene
    /// replaces the shipped one of the same name.
    /// </summary>
    public static bool Load(string templatePath)
    {
        var scene = FromSources(templatePath) ?? ObjectTemplate.Load(templatePath);
        if (scene is null)
        {
            EngineLog.Error($"Scene \"{templatePath}\" was not found.");
            return false;
        }

        foreach (var root in SceneRegistry.Roots.ToArray())
        {
            if (!root.IsKeptAcrossSceneLoads)
            {
                root.RunDestruction();
            }
        }

        CurrentScene = templatePath;
        foreach (var child in scene.Transform.Children.ToArray())
        {
            ObjectCopier.Copy(child.SceneObject, null, child.SceneObject.Name);
        }

        return true;
    }

    /// <summary>
    /// Loads the scene at the next frame's queue step, so that the caller (a script running in an update) ends
    /// before its own objects go; a missing scene then gives the error line and leaves the current one.
    /// </summary>
    public static void LoadNextFrame(string templatePath) => MainThreadQueue.Post(() => Load(templatePath));

    private static SceneObject? FromSources(string name)
    {
        foreach (var source in Sources.ToArray())
        {
            if (source.FindScene(name) is { } scene)
            {
                return scene;
            }
        }

        return null;
    }
}
