using System.Numerics;

namespace Engine;

/// <summary>
/// A second finger for the desktop: while the pinch modifier is held, wheel steps spread or close two
/// touches around the pointer. The pinch ends (both touches end) when the modifier is released.
/// </summary>
internal sealed class PinchSimulator
{
    public const Key Modifier = Key.LeftControl;
    private const float StartSpread = 200f;
    private const float SpreadPerWheelStep = 20f;
    private const float MinimumSpread = 10f;

    private bool active;
    private float spread;
    private Vector2 center;

    /// <summary>The two simulated touches this frame, or none.</summary>
    public Touch[] Update(InputSnapshot input)
    {
        var held = input.HeldKeys.Contains(Modifier);
        if (!active)
        {
            if (!held || input.ScrollDelta.Y == 0f)
            {
                return [];
            }

            active = true;
            spread = StartSpread;
            center = input.PointerPosition;
            return Place(TouchPhase.Began, Vector2.Zero);
        }

        if (!held)
        {
            active = false;
            return Place(TouchPhase.Ended, Vector2.Zero);
        }

        var delta = input.ScrollDelta.Y * SpreadPerWheelStep;
        spread = Math.Max(MinimumSpread, spread + delta);
        return Place(delta == 0f ? TouchPhase.Stationary : TouchPhase.Moved, new Vector2(delta / 2f, 0f));
    }

    public void Reset() => active = false;

    private Touch[] Place(TouchPhase phase, Vector2 move)
    {
        var half = new Vector2(spread / 2f, 0f);
        return
        [
            new Touch(0, center - half, -move, phase),
            new Touch(1, center + half, move, phase),
        ];
    }
}
