using Engine;

namespace Toolkit;

/// <summary>A widget drawn from an engine sprite: its texture, within the sprite's pixel rectangle.</summary>
public sealed class UI2DSprite : UITexture
{
    private Sprite? sprite2D;

    public Sprite? Sprite2D
    {
        get => sprite2D;
        set
        {
            if (sprite2D == value)
            {
                return;
            }

            sprite2D = value;
            MainTexture = value?.Texture;
            UvRect = value?.UvRect ?? new Rect(0, 0, 1, 1);
            MarkAsChanged();
        }
    }
}
