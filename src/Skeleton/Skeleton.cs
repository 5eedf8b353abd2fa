using System.Numerics;

namespace Skeletons;

/// <summary>A posed bone: the local pose (set by animations) and the world transform made from it.</summary>
public sealed class Bone
{
    private readonly List<Bone> children = [];

    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        parent?.children.Add(this);
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public int Index => Data.Index;

    public string Name => Data.Name;

    public Bone? Parent { get; }

    public IReadOnlyList<Bone> Children => children;

    public float X { get; set; }

    public float Y { get; set; }

    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }

    /// <summary>The world transform: x' = A x + B y + WorldX, y' = C x + D y + WorldY.</summary>
    public float A { get; private set; }

    public float B { get; private set; }

    public float C { get; private set; }

    public float D { get; private set; }

    public float WorldX { get; private set; }

    public float WorldY { get; private set; }

    public float WorldScaleX => MathF.Sqrt((A * A) + (C * C));

    public float WorldScaleY => MathF.Sqrt((B * B) + (D * D));

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    /// <summary>Composes the local pose with the parent's world transform (the parent must be up to date).</summary>
    public void UpdateWorldTransform()
    {
        var (sin, cos) = MathF.SinCos(Rotation * MathF.PI / 180f);
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        if (Parent is not { } p)
        {
            (A, B, C, D, WorldX, WorldY) = (la, lb, lc, ld, X, Y);
            return;
        }

        A = (p.A * la) + (p.B * lc);
        B = (p.A * lb) + (p.B * ld);
        C = (p.C * la) + (p.D * lc);
        D = (p.C * lb) + (p.D * ld);
        WorldX = (p.A * X) + (p.B * Y) + p.WorldX;
        WorldY = (p.C * X) + (p.D * Y) + p.WorldY;
    }

    public Vector2 LocalToWorld(Vector2 local) => new((A * local.X) + (B * local.Y) + WorldX, (C * local.X) + (D * local.Y) + WorldY);

    /// <summary>A skeleton-space point in this bone's space; a degenerate (zero-scaled) bone gives its origin.</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        var det = (A * D) - (B * C);
        if (MathF.Abs(det) < 1e-12f)
        {
            return Vector2.Zero;
        }

        float x = world.X - WorldX, y = world.Y - WorldY;
        return new Vector2(((D * x) - (B * y)) / det, ((A * y) - (C * x)) / det);
    }
}

/// <summary>A posed slot: its bone, its current attachment and colour.</summary>
public sealed class Slot
{
    private Attachment? attachment;

    internal Slot(SlotData data, Skeleton skeleton)
    {
        Data = data;
        Skeleton = skeleton;
        Bone = skeleton.Bones[data.Bone.Index];
        Color = data.Color;
    }

    public SlotData Data { get; }

    public Skeleton Skeleton { get; }

    public string Name => Data.Name;

    public Bone Bone { get; }

    public Engine.Color Color { get; set; }

    /// <summary>How many times the attachment was changed through <see cref="Attachment"/> (the setter's bookkeeping).</summary>
    public int AttachmentChanges { get; private set; }

    /// <summary>The attachment shown; setting a different one counts a change.</summary>
    public Attachment? Attachment
    {
        get => attachment;
        set
        {
            if (attachment != value)
            {
                attachment = value;
                AttachmentChanges++;
            }
        }
    }

    /// <summary>Clears the attachment without the setter's bookkeeping.</summary>
    public void ClearAttachmentField() => attachment = null;
}

/// <summary>A skeleton instance made from its data: bones, slots, the draw order and the skin in use.</summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data;
        foreach (var boneData in data.Bones)
        {
            Bones.Add(new Bone(boneData, boneData.Parent is { } p ? Bones[p.Index] : null));
        }

        foreach (var slotData in data.Slots)
        {
            var slot = new Slot(slotData, this);
            Slots.Add(slot);
            DrawOrder.Add(slot);
        }

        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    public List<Bone> Bones { get; } = [];

    public List<Slot> Slots { get; } = [];

    /// <summary>The slots in drawing order, back to front.</summary>
    public List<Slot> DrawOrder { get; } = [];

    public Bone? RootBone => Bones.Count > 0 ? Bones[0] : null;

    public Skin? Skin { get; private set; }

    public Bone? FindBone(string? name) => Bones.Find(b => b.Name == name);

    public Slot? FindSlot(string? name) => Slots.Find(s => s.Name == name);

    /// <summary>Switches the skin (by name; unknown names are ignored) and shows the setup attachments from it.</summary>
    public void SetSkin(string? skinName)
    {
        if (Data.FindSkin(skinName) is { } skin)
        {
            Skin = skin;
            SetSlotsToSetupPose();
        }
    }

    /// <summary>The named attachment for a slot: from the skin in use, else from the default skin.</summary>
    public Attachment? GetAttachment(int slotIndex, string? attachmentName) =>
        attachmentName is null ? null : Skin?.GetAttachment(slotIndex, attachmentName) ?? Data.DefaultSkin?.GetAttachment(slotIndex, attachmentName);

    public void SetToSetupPose()
    {
        Bones.ForEach(b => b.SetToSetupPose());
        SetSlotsToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        SetDrawOrderToSetupPose();
        foreach (var slot in Slots)
        {
            slot.Color = slot.Data.Color;
            slot.Attachment = GetAttachment(slot.Data.Index, slot.Data.AttachmentName);
        }
    }

    public void SetDrawOrderToSetupPose()
    {
        DrawOrder.Clear();
        DrawOrder.AddRange(Slots);
    }

    /// <summary>Bones are stored parents first, so one pass in order updates every world transform.</summary>
    public void UpdateWorldTransform() => Bones.ForEach(b => b.UpdateWorldTransform());
}
