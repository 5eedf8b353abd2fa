/*
 * Turns the changing distance between two fingers into a target scale and eases the content root
 * towards it, shifting the root so that the pinched point stays put. OnStart settles the root, the
 * camera and the scale limits. HandleInput then tracks the fingers, has OnPressing update
 * pinchScale, and applies it through ScaleTowardsTarget. Easing runs only during a pinch, so
 * lifting a finger freezes the scale where it is. WidgetBounds measures the content from which the
 * limits can be derived.
 */
using System.Numerics;
using Engine;
using Toolkit;

/// <summary>Scales a content root with two fingers about the point between them, within scale limits.</summary>
public class Pinchable : InputHandler
{
    public Transform? root;
    public float pinchScale = 1f;
    public Vector3 pinchCenter;
    public float lastPinchDistance;
    public float maxScale = 2f;
    public float minScale = 0.5f;
    public bool autoScaleSize = true;
    public Transform? boundsRoot;
    public float lerpSpeed = 1f;
    public float refDistance = 750f;
    public UIScrollView? scrollView;
    public bool pressed;
    public int lastTouchCount;

    public static float CalcDistance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    public override void OnStart()
    {
        root ??= Transform;
        pinchScale = root.LocalScale.X;
        if (camera == null)
        {
            camera = UICamera.FindCameraForLayer(SceneObject.Layer)?.Camera;
        }

        if (autoScaleSize)
        {
            // Has to come before the clamp below, which uses the limits this may replace.
            FitLimitsToContent();
        }

        if (root.LocalScale.X > maxScale)
        {
            root.LocalScale = new Vector3(maxScale);
        }
        else if (root.LocalScale.Y < minScale)
        {
            root.LocalScale = new Vector3(minScale);
        }
    }

    /// <summary>
    /// Replaces the base class's pointer test with one that looks at each finger.
    /// </summary>
    public override bool InputIsValid() => TouchInputIsValid();

    public bool TouchInputIsValid()
    {
        if (raycastRoot == null)
        {
            return true;
        }

        if (EngineInput.TouchCount > 2)
        {
            return false;
        }

        // With no touches the loop is skipped and the result is true, so HandleInput still runs
        // and can end a pinch.
        for (var i = 0; i < EngineInput.TouchCount; i++)
        {
            var position = EngineInput.GetTouch(i).Position;
            var ui = UICamera.Raycast(position);
            // A UI object under the finger decides alone; the scene is tested only where there is
            // none.
            if (ui != null ? !IsUnderRoot(ui) : !Raycast(position))
            {
                return false;
            }
        }

        return true;
    }

    public override void HandleInput()
    {
        var count = EngineInput.TouchCount;
        if (count == 2 && camera != null)
        {
            var a = EngineInput.GetTouch(0).Position;
            var b = EngineInput.GetTouch(1).Position;
            pinchCenter = camera.ScreenToWorld(new Vector3((a + b) / 2f, 0f));
            var distance = CalcDistance(a, b);
            if (pressed)
            {
                OnPressing(distance);
            }
            else
            {
                // The first frame with two fingers only records their distance, so the scale does
                // not jump by the gap since an earlier pinch.
                lastPinchDistance = distance;
                pressed = true;
            }
        }
        else
        {
            pressed = false;
        }

        lastTouchCount = count;
        ScaleTowardsTarget();
    }

    public void OnPressing(float distance)
    {
        // Spreading the fingers from 300 to 375 pixels with refDistance 750 adds 75 / 750 = 0.1 to
        // the target scale.
        pinchScale = Math.Clamp(pinchScale + (distance - lastPinchDistance) / refDistance, minScale, maxScale);
        lastPinchDistance = distance;
    }

    // The point under the fingers stays under them while the root scales.
    private void ScaleTowardsTarget()
    {
        if (!pressed || root == null || root.LocalScale.X == pinchScale)
        {
            return;
        }

        // Taken in the root's own space before the scale changes; afterwards the same local point
        // lies elsewhere, and the difference is added to the position. For an unrotated,
        // unparented root at 0 with scale 1 and the pinch at x = 10, scaling to 1.5 moves the
        // point to 15, so the root shifts by -5.
        var kept = root.InverseTransformPoint(pinchCenter);
        var scale = Vector2.Lerp(new Vector2(root.LocalScale.X, root.LocalScale.Y), new Vector2(pinchScale), Math.Clamp(lerpSpeed * EngineTime.DeltaTime, 0f, 1f));
        root.LocalScale = new Vector3(scale, 1f);
        root.Position += pinchCenter - root.TransformPoint(kept);
        scrollView?.RestrictWithinBounds(true);
    }

    // Never zoomed out past filling the camera; content without widgets keeps the configured limits.
    private void FitLimitsToContent()
    {
        boundsRoot ??= root;
        if (boundsRoot == null || root == null || camera == null)
        {
            return;
        }

        // Measured in the root's space, so the root's present scale does not affect the size.
        var bounds = WidgetBounds.Relative(root, boundsRoot);
        if (bounds is not { } size || size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        var adjustment = UIRoot.Find(SceneObject)?.PixelSizeAdjustment ?? 1f;
        var pixels = camera.PixelRect;
        // The larger ratio wins so that both axes stay filled: with adjustment 1, a 1000 x 600
        // camera and 2000 x 1000 content, the ratios are 0.5 and 0.6, and at 0.6 the content
        // covers 1200 x 600.
        minScale = MathF.Max(adjustment * pixels.Width / size.X, adjustment * pixels.Height / size.Y);
        maxScale = 1f;
    }
}

/// <summary>The size of the widgets below a node, measured in another node's space (inactive ones included).</summary>
public static class WidgetBounds
{
    public static Vector2? Relative(Transform relativeTo, Transform content)
    {
        var widgets = content.SceneObject.GetComponentsInChildren<UIWidget>(includeInactive: true);
        if (widgets.Length == 0)
        {
            return null;
        }

        // Starting from the opposite extremes lets the first corner replace both values.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in widgets.SelectMany(w => w.WorldCorners))
        {
            var local = relativeTo.InverseTransformPoint(corner);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }

        return max - min;
    }
}
