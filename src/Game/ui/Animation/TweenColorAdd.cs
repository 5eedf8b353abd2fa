using Engine;
using Toolkit;

/// <summary>
/// Tweens the colour a material adds to its texture ("_AddColor"): of a texture widget's material, a sprite
/// renderer's, or a renderer's own copy. Other toolkit widgets share their atlas material and are left alone.
/// </summary>
public class TweenColorAdd : UITweener<Color>
{
    private bool mCached;
    private UITexture? mTex;
    private Material? mMat;
    private SpriteDrawer? mSr;
    private UIPanel? mPanel;
    private UIWidget? mWidget;

    public TweenColorAdd()
    {
        From = Color.White;
        To = Color.White;
    }

    public Color from
    {
        get => From;
        set => From = value;
    }

    public Color to
    {
        get => To;
        set => To = value;
    }

    public Color value
    {
        get => Value;
        set => Value = value;
    }

    public Color color
    {
        get => Value;
        set => Value = value;
    }

    /// <summary>The added colour now; black when nothing on the object carries one.</summary>
    public override Color Value
    {
        get
        {
            Cache();
            var material = mMat ?? mSr?.Material;
            return material is not null && material.HasProperty(MaterialProps.AddColorProperty) ? material.GetColor(MaterialProps.AddColorProperty) : Color.Black;
        }

        set
        {
            Cache();
            if (mTex is not null)
            {
                mMat?.SetColor(MaterialProps.AddColorProperty, value);
                mTex.MarkAsChanged();
                mPanel?.Refresh();
                return;
            }

            (mMat ?? mSr?.Material)?.SetColor(MaterialProps.AddColorProperty, value);
        }
    }

    /// <summary>Starts tweening the object's added colour from its current value; a duration of 0 or less applies it at once.</summary>
    public static TweenColorAdd Begin(SceneObject target, float duration, Color color) => BeginTo<TweenColorAdd>(target, duration, color);

    public void SetCurrentValueToStart() => Value = From;

    public void SetCurrentValueToEnd() => Value = To;

    protected override Color Lerp(Color from, Color to, float t) => Color.Lerp(from, to, t);

    private void Cache()
    {
        if (mCached)
        {
            return;
        }

        mCached = true;
        mTex = SceneObject.GetComponent<UITexture>();
        if (mTex is not null)
        {
            mMat = mTex.Material;
            mPanel = mTex.Panel;
            return;
        }

        mWidget = SceneObject.GetComponent<UIWidget>();
        if (mWidget is not null)
        {
            return;
        }

        mSr = SceneObject.GetComponent<SpriteDrawer>();
        if (mSr is null && SceneObject.GetComponent<MeshDrawer>() is { Material: { } shared } renderer)
        {
            mMat = renderer.Material = new Material(shared);
        }
    }
}
