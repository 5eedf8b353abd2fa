/*
 * Shrinks the button's own object while it is pressed and puts the saved values back afterwards.
 * UIButton.SetState calls ShowPressScale on each state change, which prepares the settings once
 * and then applies or recovers. The hasPressScale flag pairs the two steps, so the saved size,
 * scale, collider size and auto-resize flag are valid only while it is set. UIButton also recovers
 * when enabled and clears the flag when disabled.
 */
using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>The press-scale effect: a pressed button shrinks (by size or by scale) and springs back on release.</summary>
public partial class UIButton
{
    public bool isPressScale = true;

    public UIButtonScaleType pressScaleType = UIButtonScaleType.Size;

    public float pressScaleValue = 0.9f;

    /// <summary>A fixed unpressed scale for <see cref="UIButtonScaleType.Scale"/>; zero takes the current scale at each press.</summary>
    public Vector3 initScale;

    /// <summary>A fixed unpressed size for <see cref="UIButtonScaleType.Size"/>; zero takes the current size at each press.</summary>
    public Vector2 initSize;

    /// <summary>
    /// Unpressed values: taken at each press, or once from initScale or initSize when
    /// useFixedScaleValue is set.
    /// </summary>
    private Vector3 pressOldScale;
    private Vector2 pressOldSize;
    private bool useFixedScaleValue;
    private bool initPressScale;
    private bool hasPressScale;
    private bool savePressAutoBox;
    private UIBoxCollider? collider;
    private FlatArea? collider2D;
    private Vector3 savedColSize;
    private float scaleInverse = 1f;

    private UIBasicSprite? PressWidget => SceneObject.GetComponent<UIBasicSprite>();

    /// <summary>
    /// Hover, normal and disabled all count as released, so leaving the pressed state in any way
    /// restores the button.
    /// </summary>
    private void ShowPressScale(State state)
    {
        if (!isPressScale)
        {
            return;
        }

        LazyInitPressScaleInfo();
        if (state == State.Pressed)
        {
            ApplyPressScale();
        }
        else
        {
            RecoverPressScale();
        }
    }

    private void LazyInitPressScaleInfo()
    {
        // Runs once, at the first state change with the effect on; a later change to initScale or
        // initSize is not picked up.
        if (initPressScale)
        {
            return;
        }

        initPressScale = true;
        // A value outside the enum, such as a cast 0, falls back to Size.
        if (pressScaleType is not (UIButtonScaleType.Size or UIButtonScaleType.Scale))
        {
            pressScaleType = UIButtonScaleType.Size;
        }

        if (pressScaleType == UIButtonScaleType.Scale && initScale != Vector3.Zero)
        {
            useFixedScaleValue = true;
            pressOldScale = initScale;
        }
        else if (pressScaleType == UIButtonScaleType.Size && initSize != Vector2.Zero)
        {
            useFixedScaleValue = true;
            pressOldSize = initSize;
        }

        collider = SceneObject.GetComponent<UIBoxCollider>();
        collider2D = SceneObject.GetComponent<FlatArea>();

        // A zero or negative factor would make the collider infinite: it then keeps its size.
        scaleInverse = pressScaleValue > 0f ? 1.1f / pressScaleValue : 1f;
    }

    private void ApplyPressScale()
    {
        // The pressed state can be set twice in a row, by a press and then a drag over. Without
        // this guard the shrunk size would be saved as the unpressed one: 100 becomes 90, then 81.
        if (hasPressScale)
        {
            return;
        }

        hasPressScale = true;
        var widget = PressWidget;
        if (pressScaleType == UIButtonScaleType.Scale)
        {
            if (!useFixedScaleValue)
            {
                pressOldScale = Transform.LocalScale;
            }

            Transform.LocalScale = pressOldScale * pressScaleValue;
            if (widget is not null)
            {
                savePressAutoBox = widget.autoResizeBoxCollider;
                widget.autoResizeBoxCollider = false;
            }

            // Keeps the touch area at 1.1 times its unpressed world size while the button is shrunk.
            if (collider is not null)
            {
                savedColSize = collider.Size;
                // With a factor of 0.9 the inverse is about 1.222: a width of 100 becomes 122.2,
                // which the 0.9 scale brings to 110.
                collider.Size = savedColSize * scaleInverse;
            }
            else if (collider2D is not null)
            {
                // Stored with a zero Z so that one field serves both collider kinds; recovery
                // reads only X and Y.
                savedColSize = new Vector3(collider2D.Size, 0f);
                collider2D.Size *= scaleInverse;
            }

            return;
        }

        if (widget is null)
        {
            return;
        }

        // A 2D sprite's press changes its size only; its collider flag stays as set.
        if (widget is not UI2DSprite)
        {
            savePressAutoBox = widget.autoResizeBoxCollider;
            widget.autoResizeBoxCollider = false;
        }

        if (!useFixedScaleValue)
        {
            pressOldSize = widget.LocalSize;
        }

        var pressed = pressOldSize * pressScaleValue;
        // The casts drop fractions: 105 at 0.9 gives 94. Recovery uses the saved size instead of
        // dividing back, so rounding never builds up.
        widget.SetDimensions((int)pressed.X, (int)pressed.Y);
    }

    private void RecoverPressScale()
    {
        // Without a press the saved values may still be zero, and restoring them would collapse
        // the button.
        if (!hasPressScale)
        {
            return;
        }

        hasPressScale = false;
        var widget = PressWidget;
        if (pressScaleType == UIButtonScaleType.Scale)
        {
            if (widget is not null)
            {
                widget.autoResizeBoxCollider = savePressAutoBox;
            }

            if (collider is not null)
            {
                collider.Size = savedColSize;
            }
            else if (collider2D is not null)
            {
                collider2D.Size = new Vector2(savedColSize.X, savedColSize.Y);
            }

            Transform.LocalScale = pressOldScale;
            return;
        }

        if (widget is not null)
        {
            widget.SetDimensions((int)pressOldSize.X, (int)pressOldSize.Y);
            // The flag returns only after the size is restored, mirroring the press, which clears
            // it before resizing.
            if (widget is not UI2DSprite)
            {
                widget.autoResizeBoxCollider = savePressAutoBox;
            }
        }
    }
}
