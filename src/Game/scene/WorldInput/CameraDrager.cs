/*
 * Moves an orthographic camera against the pointer, so the scene seems to be pulled along, and
 * lets it glide on after release. InputHandler calls OnStart once; in later frames HandleInput,
 * when the dispatch reaches it, drags the camera and builds up momentum, and OnUpdate then damps
 * that momentum while pressed or spends it as movement otherwise. Drag and glide both end in
 * ConstrainToBounds, which pulls the view back to the box. Without a camera transform nothing is
 * moved.
 */
using System.Numerics;
using Engine;
using Toolkit;

/// <summary>Drags an orthographic camera with the pointer inside a bounds box, gliding on after release.</summary>
public class CameraDrager : InputHandler
{
    /// <summary>
    /// The side of the box the view starts at; None leaves the camera where it was placed, with no
    /// clamp at start.
    /// </summary>
    public enum Alignment
    {
        None = 0,
        Left = 1,
        Top = 2,
        Right = 3,
        Bottom = 4,
    }

    private const float AlignmentShift = 10000f;
    private const float MomentumLerp = 0.67f;

    public Transform? cachedTrans;
    public BoxVolume? boundsBox;
    public Vector2 scale = Vector2.One;
    public Vector3 scaleV3;
    public float unitPerPixel;
    public float momentumStrength = 35f;
    public Vector2 momentum;
    public bool pressed;
    public Vector3 lastMouse;
    public Alignment initialAlignment = Alignment.Top;

    public override void OnStart()
    {
        cachedTrans = camera?.Transform;
        scaleV3 = new Vector3(scale, 0f);
        if (camera == null || cachedTrans == null)
        {
            return;
        }

        // The orthographic size is half the view's height, hence the 2: size 5 on a screen 1000
        // pixels high gives 0.01 units per pixel. The lower limit of 1 avoids a division by zero.
        unitPerPixel = 2f * camera.OrthographicSize / Math.Max(1, ScreenInfo.Height);
        var shift = initialAlignment switch
        {
            Alignment.Left => new Vector3(-AlignmentShift, 0, 0),
            Alignment.Top => new Vector3(0, AlignmentShift, 0),
            Alignment.Right => new Vector3(AlignmentShift, 0, 0),
            Alignment.Bottom => new Vector3(0, -AlignmentShift, 0),
            _ => Vector3.Zero,
        };
        if (shift != Vector3.Zero)
        {
            // Overshoots the chosen side and lets the clamp bring the view back to the edge. With
            // Top, content y from 0 to 100 and a shifted view of 10030 to 10070, the clamp takes
            // off 9970 and leaves 60 to 100.
            cachedTrans.Position += shift;
            ConstrainToBounds();
        }
    }

    public override void HandleInput()
    {
        if (cachedTrans == null)
        {
            return;
        }

        var mouse = new Vector3(EngineInput.PointerPosition, 0f);
        if (EngineInput.GetPointerButtonDown(0))
        {
            pressed = true;
            lastMouse = mouse;
            momentum = Vector2.Zero;
        }
        else if (EngineInput.GetPointerButton(0) && pressed)
        {
            var spring = SceneObject.GetComponent<SpringPanel>();
            if (spring != null)
            {
                spring.Enabled = false;
            }

            var d = mouse - lastMouse;
            lastMouse = mouse;
            // Negative because the camera has to move left for the scene to follow the pointer to
            // the right.
            var move = new Vector2(-d.X * unitPerPixel * scale.X, -d.Y * unitPerPixel * scale.Y);
            cachedTrans.Position += new Vector3(move, 0f);
            // With the default strength a move of 1 adds 0.35 * 0.67, about 0.23, to the momentum.
            momentum = Vector2.Lerp(momentum, momentum + move * momentumStrength * 0.01f, MomentumLerp);
            ConstrainToBounds();
        }
        else if (EngineInput.GetPointerButtonUp(0))
        {
            pressed = false;
        }
    }

    public override void OnUpdate()
    {
        if (pressed)
        {
            // The returned distance is dropped on purpose: the drag already moves the camera, and
            // holding still before release shortens the glide.
            MomentumDamping.Dampen(ref momentum, EngineTime.DeltaTime);
        }
        else
        {
            ApplyMomentum();
        }
    }

    public void ApplyMomentum()
    {
        if (momentum == Vector2.Zero || cachedTrans == null)
        {
            return;
        }

        var offset = MomentumDamping.Dampen(ref momentum, EngineTime.DeltaTime);
        cachedTrans.Position += new Vector3(offset, 0f);
        ConstrainToBounds();
    }

    public void ConstrainToBounds()
    {
        if (boundsBox == null || cachedTrans == null)
        {
            return;
        }

        var offset = CalculateConstrainOffset();
        if (offset != Vector3.Zero)
        {
            // The offset is how far the view sticks out, so it is subtracted.
            cachedTrans.Position -= offset;
        }
    }

    public Vector3 CalculateConstrainOffset()
    {
        if (boundsBox == null || camera == null)
        {
            return Vector3.Zero;
        }

        var viewport = camera.Viewport;
        var min = camera.ScreenToWorld(new Vector3(viewport.XMin * ScreenInfo.Width, viewport.YMin * ScreenInfo.Height, 0f));
        var max = camera.ScreenToWorld(new Vector3(viewport.XMax * ScreenInfo.Width, viewport.YMax * ScreenInfo.Height, 0f));
        var content = boundsBox.WorldBounds;
        return new Vector3(
            ConstrainAxis(min.X, max.X, content.Min.X, content.Max.X),
            ConstrainAxis(min.Y, max.Y, content.Min.Y, content.Max.Y),
            0f);
    }

    /// <summary>How far the view must move back along one axis to stay inside the content.</summary>
    public static float ConstrainAxis(float viewMin, float viewMax, float contentMin, float contentMax)
    {
        // A view smaller than the content is widened by the excess at each end, so the tests below
        // measure how far it sticks out. Content 0 to 100 and view 70 to 110 give excess 60, a
        // widened 10 to 170 and offset 10, which returns the view to 60 to 100. Content smaller
        // than the view is instead kept whole inside it.
        var excess = (contentMax - contentMin) - (viewMax - viewMin);
        if (excess > 0f)
        {
            viewMin -= excess;
            viewMax += excess;
        }

        var offset = 0f;
        if (contentMin < viewMin)
        {
            offset += viewMin - contentMin;
        }

        if (contentMax > viewMax)
        {
            offset -= contentMax - viewMax;
        }

        return offset;
    }
}

/// <summary>The toolkit's spring dampening of a glide: strength 9, in whole milliseconds.</summary>
public static class MomentumDamping
{
    private const float Strength = 9f;

    /// <summary>Slows the momentum over dt seconds and returns the distance travelled meanwhile.</summary>
    public static Vector2 Dampen(ref Vector2 momentum, float dt)
    {
        var t = MathF.Min(dt, 1f);
        var f = 1f - Strength * 0.001f;
        var n = (int)MathF.Round(t * 1000f, MidpointRounding.ToEven);
        var k = MathF.Pow(f, n);
        // Integrates the decay over n milliseconds, using the momentum before it is reduced below.
        // For dt 0.1, n is 100 and k about 0.405, so the offset is about 3.95 times the momentum.
        var offset = momentum * ((k - 1f) / MathF.Log(f)) * 0.06f;
        momentum *= k;
        return offset;
    }
}
