using Engine;

namespace PlayFabService;

/// <summary>Applies the scene's backend settings, when the scene has them, before a handler is installed.</summary>
internal static class PlayFabSceneSettings
{
    /// <summary>
    /// The parameters are taken even when empty (the first handler then installs the defaults); the
    /// title id only while the client has none, so a title id set before is kept.
    /// </summary>
    public static void InitSettings()
    {
        var setting = FindActiveWithTag(PlayFabCustomSetting.Tag)?.GetComponent<PlayFabCustomSetting>();
        if (setting == null)
        {
            return;
        }

        PlayFabAPI.PlayerInfoParams = setting.PlayerInfoParams;
        if (string.IsNullOrEmpty(PlayFabClient.Current.TitleId))
        {
            PlayFabClient.Current.TitleId = setting.TitleID;
        }
    }

    private static SceneObject? FindActiveWithTag(string tag) =>
        SceneObject.Roots.Where(root => root.ActiveSelf).Select(root => FindInTree(root, tag)).FirstOrDefault(found => found is not null);

    private static SceneObject? FindInTree(SceneObject node, string tag)
    {
        if (node.Tag == tag)
        {
            return node;
        }

        return node.Transform.Children
            .Where(child => child.SceneObject.ActiveSelf)
            .Select(child => FindInTree(child.SceneObject, tag))
            .FirstOrDefault(found => found is not null);
    }
}
