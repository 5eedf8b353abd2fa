namespace Skeletons;

/// <summary>A bone's setup pose: local place, rotation (degrees) and scale relative to its parent.</summary>
public sealed class BoneData(int index, string name, BoneData? parent)
{
    public int Index { get; } = index;

    public string Name { get; } = name;

    public BoneData? Parent { get; } = parent;

    public float X { get; set; }

    public float Y { get; set; }

    public float Rotation { get; set; }

    public float ScaleX { get; set; } = 1f;

    public float ScaleY { get; set; } = 1f;
}

/// <summary>A slot's setup: the bone it hangs on and the attachment it shows at first.</summary>
public sealed class SlotData(int index, string name, BoneData bone)
{
    public int Index { get; } = index;

    public string Name { get; } = name;

    public BoneData Bone { get; } = bone;

    public string? AttachmentName { get; set; }

    public Engine.Color Color { get; set; } = Engine.Color.White;
}

/// <summary>Attachments by slot and name; a skeleton shows those of its skin, else of the default skin.</summary>
public sealed class Skin(string name)
{
    private readonly Dictionary<(int Slot, string Name), Attachment> attachments = [];

    public string Name { get; } = name;

    public void SetAttachment(int slotIndex, string name, Attachment attachment) => attachments[(slotIndex, name)] = attachment;

    public Attachment? GetAttachment(int slotIndex, string name) => attachments.GetValueOrDefault((slotIndex, name));
}

/// <summary>Everything a skeleton is made from: bones (parents first), slots in setup draw order, skins, animations.</summary>
public sealed class SkeletonData
{
    public string? Name { get; set; }

    public List<BoneData> Bones { get; } = [];

    public List<SlotData> Slots { get; } = [];

    public List<Skin> Skins { get; } = [];

    public Skin? DefaultSkin => FindSkin("default");

    public List<Animation> Animations { get; } = [];

    public List<EventData> Events { get; } = [];

    public BoneData? FindBone(string? name) => Bones.Find(b => b.Name == name);

    public SlotData? FindSlot(string? name) => Slots.Find(s => s.Name == name);

    public Skin? FindSkin(string? name) => Skins.Find(s => s.Name == name);

    public EventData? FindEvent(string? name) => Events.Find(e => e.Name == name);

    public Animation? FindAnimation(string? name) => Animations.Find(a => a.Name == name);
}
