using Engine;

namespace Quenzar;

/// <summary>What the template kinds deliver: a fresh copy of a template, or the sprite its drawer shows.</summary>
public static class TemplateAssets
{
    /// <summary>A new root copy of the template, or null without one.</summary>
    public static SceneObject? Instantiate(SceneObject? template) => template == null ? null : SceneObject.Clone(template);

    /// <summary>
    /// The sprite of the sprite drawer on the template's root object, or null. A template names its sprite by
    /// path, which is resolved here through the resource folder, so every load of one template gives one sprite.
    /// </summary>
    public static Sprite? SpriteOf(SceneObject? template)
    {
        if (template == null || template.GetComponent<SpriteDrawer>() is not { } drawer)
        {
            return null;
        }

        return drawer.Sprite ?? (string.IsNullOrEmpty(drawer.SpritePath) ? null : ResourceFolder.Load<Sprite>(drawer.SpritePath));
    }
}
