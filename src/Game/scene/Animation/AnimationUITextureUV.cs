/*
 * Scrolls a widget's UV rectangle by position alone, keeping the size it had in OnStart. It has no
 * play call: OnStart records both ends, and OnUpdate moves between them from then on, swapping the
 * ends when IsReverse is set. Without loop the rectangle rests at its end.
 */
using Engine;
using Toolkit;

/// <summary>Scrolls a texture widget's UV rectangle to (moveToX, moveToY) over <see cref="duration"/>.</summary>
public class AnimationUITextureUV : Component
{
    public UITexture? texture;
    public float duration = 3f;
    public float moveToX;
    public float moveToY;
    public bool loop;
    private float timeCount;
    private Rect curRect;
    private Rect orgRect;
    private bool isReverse;
    private Rect targetRect;

    public bool IsReverse
    {
        get => isReverse;
        set
        {
            if (value == isReverse)
            {
                return;
            }

            if (texture != null)
            {
                texture.UvRect = isReverse ? targetRect : orgRect;
            }

            isReverse = value;
        }
    }

    protected override void OnStart()
    {
        if (texture == null)
        {
            texture = SceneObject.GetComponent<UITexture>();
        }

        orgRect = texture?.UvRect ?? new Rect(0, 0, 1, 1);
        curRect = new Rect(0, 0, orgRect.Width, orgRect.Height);
        targetRect = new Rect(moveToX, moveToY, orgRect.Width, orgRect.Height);
    }

    protected override void OnUpdate()
    {
        if (texture == null)
        {
            return;
        }

        var (from, to) = isReverse ? (targetRect, orgRect) : (orgRect, targetRect);
        var uv = texture.UvRect;
        // Arrival is read from the widget itself, so the end stays visible until the next update.
        if (uv.X == to.X && uv.Y == to.Y)
        {
            if (loop)
            {
                // The clock must restart along with the rectangle, or the next frame would jump
                // straight to the end.
                timeCount = 0f;
                texture.UvRect = from;
            }
        }
        else if (timeCount < duration)
        {
            timeCount += EngineTime.DeltaTime;
            var at = UvTiming.Between(from.Min, to.Min, timeCount, duration);
            curRect = new Rect(at.X, at.Y, curRect.Width, curRect.Height);
            texture.UvRect = curRect;
        }
        else
        {
            // Assigning the end itself makes the exact comparison above succeed, which
            // interpolated values might miss by rounding.
            texture.UvRect = to;
        }
    }
}
