namespace Engine;

/// <summary>Scenes are templates whose top-level children become the scene's roots.</summary>
public static class SceneLoader
{
    /// <summary>The scene loaded last, by template path.</summary>
    public static string? CurrentScene { get; private set; }

    /// <summary>Destroys every root not kept across scene loads, then places the scene's objects as roots; false when the template is missing.</summary>
    internal static void Reset() => CurrentScene = null;

    public static bool Load(string templatePath)
    {
        var scene = ObjectTemplate.Load(templatePath);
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
}
