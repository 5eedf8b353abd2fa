namespace Skeletons;

/// <summary>
/// Switches a slot's attachment when the play passes a key (a null name hides it); not blended. Between keys
/// the slot keeps what it shows, so an attachment the game set stays until the next key. A key passed while
/// the animation weighs less than half waits until it weighs half or more.
/// </summary>
public sealed class AttachmentTimeline(int slotIndex, float[] times, string?[] names) : Timeline(times)
{
    public int SlotIndex { get; } = slotIndex;

    public override TimelineProperty Property => new(TimelineKind.Attachment, SlotIndex);

    public override void Apply(Skeleton skeleton, in TimelinePass pass)
    {
        var waiting = pass.Entry.WaitingKeys;
        var key = pass.LastPassedKey(Times);
        if (key < 0 && !waiting.TryGetValue(this, out key))
        {
            return;
        }

        if (pass.Alpha < 0.5f)
        {
            waiting[this] = key;
            return;
        }

        waiting.Remove(this);
        skeleton.Slots[SlotIndex].Attachment = skeleton.GetAttachment(SlotIndex, names[key]);
    }
}

/// <summary>Key values are a slot's colour (red, green, blue, alpha, 0..1).</summary>
public sealed class ColorTimeline(int slotIndex, float[] times, float[][] colours, KeyCurve[] curves) : CurveTimeline(times, colours, curves)
{
    public int SlotIndex { get; } = slotIndex;

    public override TimelineProperty Property => new(TimelineKind.Color, SlotIndex);

    public override void Apply(Skeleton skeleton, in TimelinePass pass)
    {
        var slot = skeleton.Slots[SlotIndex];
        var setup = slot.Data.Color;
        if (ValueAt(pass.Time) is not { } c)
        {
            if (pass.Blend == MixBlend.Setup)
            {
                slot.Color = setup;
            }

            return;
        }

        var now = slot.Color;
        slot.Color = new Engine.Color(
            Blend(setup.R, now.R, c[0], pass),
            Blend(setup.G, now.G, c[1], pass),
            Blend(setup.B, now.B, c[2], pass),
            Blend(setup.A, now.A, c[3], pass));
    }
}

/// <summary>
/// Key values are whole draw orders (slot indices back to front; null for the setup order), shown from their
/// key on while the animation weighs half or more.
/// </summary>
public sealed class DrawOrderTimeline(float[] times, int[]?[] orders) : Timeline(times)
{
    public override TimelineProperty Property => new(TimelineKind.DrawOrder, 0);

    public override void Apply(Skeleton skeleton, in TimelinePass pass)
    {
        var key = KeyAt(pass.Time);
        if (key < 0 || pass.Alpha < 0.5f)
        {
            if (pass.Blend == MixBlend.Setup)
            {
                skeleton.SetDrawOrderToSetupPose();
            }

            return;
        }

        if (orders[key] is not { } order)
        {
            skeleton.SetDrawOrderToSetupPose();
            return;
        }

        skeleton.DrawOrder.Clear();
        skeleton.DrawOrder.AddRange(order.Select(i => skeleton.Slots[i]));
    }
}
