using Engine;

/// <summary>Chooses the world camera's orthographic size so that 750 to 1000 design pixels are visible across.</summary>
public class CameraSizeAdapter : Component
{
    public float defaultSize = 6.67f;
    public int minWidth = 750;
    public int maxWidth = 1000;
    public float pixelPerUnit = 100f;

    /// <summary>The orthographic size for a camera of this pixel size.</summary>
    public float SizeFor(float pixelWidth, float pixelHeight)
    {
        if (pixelWidth <= 0f || pixelHeight <= 0f)
        {
            return defaultSize;
        }

        var halfWidth = pixelPerUnit * defaultSize * pixelWidth / pixelHeight;
        if (2f * halfWidth < minWidth)
        {
            return pixelHeight * minWidth / pixelWidth / pixelPerUnit * 0.5f;
        }

        return 2f * halfWidth > maxWidth ? pixelHeight * maxWidth / pixelWidth / pixelPerUnit * 0.5f : defaultSize;
    }

    protected override void OnCreate()
    {
        var camera = SceneObject.GetComponent<Camera>();
        if (camera != null)
        {
            var pixels = camera.PixelRect;
            camera.OrthographicSize = SizeFor(pixels.Width, pixels.Height);
        }
    }
}
