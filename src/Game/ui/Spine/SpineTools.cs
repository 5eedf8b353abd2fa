/*
 * Turns a skeleton's current pose into a tree of UI objects, changes what its slots show, and
 * numbers renderers for sorting. BakeSkeletonIntoUI gets the bone objects from
 * BuildSkeletonHierarchy, hides the sprites already there, then walks the draw order and lets
 * Place set up one sprite per chosen slot with an image. Objects are found again by name, so a
 * second bake updates the tree and leaves objects it no longer needs. SpineDressing parses its
 * text and hands each entry to SetSlotAttachment, which changes the skeleton, not an existing
 * bake. SpineAnimSortingOrder works apart from these, on a static counter per group.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Skeletons;
using Toolkit;

/// <summary>Bakes a skeleton into a UI hierarchy (one object per bone, one sprite per shown slot) and sets slot attachments by name.</summary>
public static class SpineTools
{
    /// <summary>
    /// UI units per skeleton unit for the bones: a bone at X 1.5 lands at 150. Place uses the
    /// sprite's own scale, so the two have to agree for images to sit right on their bones.
    /// </summary>
    public const float BakeScale = 100f;

    /// <summary>Builds (or updates, on a second bake) the skeleton's UI under the parent; depths follow the draw order.</summary>
    public static SceneObject BakeSkeletonIntoUI(Skeleton skeleton, IList<string>? slotNames, Transform parent)
    {
        var rootName = string.IsNullOrEmpty(skeleton.Data.Name) ? "Generated" : "Generated-" + skeleton.Data.Name;
        var root = parent.FindChild(rootName)?.SceneObject ?? NewChild(rootName, parent);
        var panel = root.GetComponentInParent<UIPanel>();
        // A panel nearer than the UI root's own is kept; otherwise the bake gets one of its own.
        if (panel is null || panel.SceneObject.GetComponent<UIRoot>() is not null)
        {
            root.AddComponent<UIPanel>();

            // The UI layer is the one the UI root above draws on (its number may differ from the default's).
            root.Layer = UIRoot.Find(root)?.SceneObject.Layer ?? UILayers.UI;
        }

        // A null or empty name list selects every slot; a name that matches no slot is passed over
        // without a message.
        var selected = skeleton.Slots
            .Where(s => slotNames is not { Count: > 0 } || slotNames.Contains(s.Name))
            .Select(s => s.Data.Index)
            .ToList();
        var bones = BuildSkeletonHierarchy(skeleton, root.Transform, selected, BakeScale);
        // Everything goes off first and the loop below turns the shown slots on again, so a slot
        // that lost its attachment does not keep its image from the last bake.
        foreach (var sprite in root.GetComponentsInChildren<UISpineSprite>())
        {
            sprite.SceneObject.SetActive(false);
        }

        for (var j = 0; j < skeleton.DrawOrder.Count; j++)
        {
            var slot = skeleton.DrawOrder[j];
            if (!selected.Contains(slot.Data.Index) || RegionOf(slot.Attachment) is null)
            {
                continue;
            }

            // The bone's entry exists, because the hierarchy was built from the same selected
            // slots.
            var holder = bones[slot.Bone.Index].FindChild(slot.Name)?.SceneObject ?? NewChild(slot.Name, bones[slot.Bone.Index]);
            holder.SetActive(true);
            var sprite = holder.GetComponent<UISpineSprite>() ?? holder.AddComponent<UISpineSprite>();
            Place(sprite, slot);
            // Skipped slots count too, so depths can have gaps but keep the draw order: with the
            // second of four slots skipped they are 0, 2 and 3.
            sprite.Depth = j;
        }

        return root;
    }

    /// <summary>Objects for the wanted bones (those of the listed slots and their ancestors; all without a list), breadth first from the root bone.</summary>
    public static Dictionary<int, Transform> BuildSkeletonHierarchy(Skeleton skeleton, Transform root, IList<int>? slotIndices, float scale)
    {
        var result = new Dictionary<int, Transform>();
        if (skeleton.RootBone is not { } rootBone)
        {
            return result;
        }

        var wanted = new HashSet<Bone>();
        foreach (var index in slotIndices ?? [])
        {
            var bone = skeleton.Slots[index].Bone;
            // Add returns false for a bone already in the set; its ancestors went in with it, so
            // the climb can stop there.
            while (bone is not null && wanted.Add(bone))
            {
                bone = bone.Parent;
            }
        }

        // A null or empty list means the whole skeleton; wanted is then empty and not consulted.
        var all = slotIndices is not { Count: > 0 };
        var visit = new Queue<Bone>([rootBone]);
        while (visit.TryDequeue(out var bone))
        {
            // A bone is queued only after its parent was placed, so the parent's entry is there to
            // read.
            var parent = bone.Parent is { } p ? result[p.Index] : root;
            var t = parent.FindChild(bone.Name) ?? NewChild(bone.Name, parent).Transform;
            t.LocalPosition = new Vector3(bone.X * scale, bone.Y * scale, 0);
            // The factor is pi / 180, from degrees to radians: 90 becomes about 1.5708.
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bone.Rotation * 0.017453292f);
            t.LocalScale = new Vector3(bone.ScaleX, bone.ScaleY, 1);
            result[bone.Index] = t;
            foreach (var child in bone.Children.Where(c => all || wanted.Contains(c)))
            {
                visit.Enqueue(child);
            }
        }

        return result;
    }

    /// <summary>
    /// The misses differ: an unknown slot is logged and changes nothing, an unknown skin empties
    /// the slot without a message, and a skin that lacks the attachment leads to
    /// ClearAttachmentField.
    /// </summary>
    public static void SetSlotAttachment(Skeleton skeleton, string slotName, string? skinName, string? attachmentName)
    {
        if (skeleton.FindSlot(slotName) is not { } slot)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "slot {0} not found in {1}", slotName, skeleton.Data.Name));
            return;
        }

        if (skeleton.Data.FindSkin(skinName ?? string.Empty) is not { } skin)
        {
            slot.Attachment = null;
            return;
        }

        if (skin.GetAttachment(slot.Data.Index, attachmentName ?? string.Empty) is { } attachment)
        {
            slot.Attachment = attachment;
        }
        else
        {
            slot.ClearAttachmentField();
        }
    }

    private static void Place(UISpineSprite sprite, Slot slot)
    {
        var t = sprite.Transform;
        switch (slot.Attachment)
        {
            case RegionAttachment region:
                // A region has its own offset, scale and rotation relative to the bone, so they go
                // onto the slot's object.
                t.LocalPosition = new Vector3(region.X, region.Y, 0) * sprite.scale;
                // A zero depth scale would make the object's matrix singular; 2D drawing ignores it.
                t.LocalScale = new Vector3(region.ScaleX, region.ScaleY, 1);
                t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, region.Rotation * 0.017453292f);
                // The casts cut off fractions: at scale 100 a width of 0.459 becomes 45.
                sprite.SetDimensions((int)(region.Width * sprite.scale), (int)(region.Height * sprite.scale));
                sprite.SetSprite(slot.Bone, region);
                break;
            case MeshAttachment mesh:
                // The neutral transform also clears what a region attachment left on the same
                // object in an earlier bake.
                t.LocalScale = Vector3.One;
                t.LocalRotation = Quaternion.Identity;
                t.LocalPosition = Vector3.Zero;
                // Not null, because the bake skips slots for which RegionOf gives null.
                var r = mesh.RendererObject!;
                // With Rotate set the sides trade places: Width 30 and Height 80 give w 80 and h
                // 30.
                float w = r.Rotate ? r.Height : r.Width, h = r.Rotate ? r.Width : r.Height;
                // The object inherits the bone's scale, and the division cancels it: a size of 200
                // under a world scale of 2 is set as 100 and shows as 200.
                sprite.SetDimensions(PerBoneScale(w * sprite.scale, slot.Bone.WorldScaleX), PerBoneScale(h * sprite.scale, slot.Bone.WorldScaleY));
                sprite.SetSprite(slot, mesh);
                break;
        }
    }

    /// <summary>A size divided by the bone's world scale; a zero-scaled bone gives 0 instead of infinity.</summary>
    private static int PerBoneScale(float size, float boneScale) => boneScale == 0f ? 0 : (int)(size / boneScale);

    /// <summary>
    /// Null stands for an empty slot, an attachment of another kind, or one with no region
    /// assigned; the bake draws none of them.
    /// </summary>
    private static AtlasRegion? RegionOf(Attachment? attachment) => attachment switch
    {
        RegionAttachment r => r.RendererObject,
        MeshAttachment m => m.RendererObject,
        _ => null,
    };

    private static SceneObject NewChild(string name, Transform parent)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent, keepWorld: false);
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.LocalRotation = Quaternion.Identity;
        child.Transform.LocalScale = Vector3.One;
        return child;
    }
}

/// <summary>Applies slot/attachment choices ("slot|attachment#...") from a text setting to the skeleton on its object.</summary>
public class SpineDressing : Component
{
    public string ConfigString = string.Empty;
    public string ConfigSkin = string.Empty;
    /// <summary>
    /// Apply rebuilds this list whenever ConfigString is set, so entries added by hand last only
    /// while that is empty.
    /// </summary>
    public List<DressInfo> DressingInfoList = [];

    public void Apply()
    {
        if (SceneObject.GetComponent<SkeletonAnimation>() is not { } animation)
        {
            EngineLog.Error("SkeletonAnimation not found!");
            return;
        }

        if (!string.IsNullOrEmpty(ConfigString))
        {
            DressingInfoList.Clear();
            // "hat|cap#hand|sword" gives two entries, hat with cap and hand with sword, both with
            // ConfigSkin. Empty parts are dropped, and pieces after the second are ignored.
            foreach (var part in ConfigString.Split('#', StringSplitOptions.RemoveEmptyEntries))
            {
                var pieces = part.Split('|');
                // One malformed part ends the whole run before any slot is changed, though the
                // list keeps the entries read so far.
                if (pieces.Length < 2)
                {
                    EngineLog.Error("错误的配置");
                    return;
                }

                DressingInfoList.Add(new DressInfo(pieces[0], ConfigSkin, pieces[1]));
            }
        }

        foreach (var info in DressingInfoList)
        {
            // False asks for no overwrite; building the skeleton anew here would lose the
            // attachments set by earlier passes.
            animation.Initialize(false);
            if (animation.Skeleton is { } skeleton)
            {
                SpineTools.SetSlotAttachment(skeleton, info.Slot, info.Skin, info.Attachment);
            }
        }
    }

    public readonly record struct DressInfo(string Slot, string Skin, string Attachment);
}

/// <summary>Gives the renderers of a group increasing sorting orders in the order they start.</summary>
public class SpineAnimSortingOrder : Component
{
    /// <summary>
    /// The counters are static and outlive the components, so without this hook a fresh engine
    /// would go on from the old numbers.
    /// </summary>
    static SpineAnimSortingOrder() => Quenzar.GlobalState.Register(typeof(SpineAnimSortingOrder), Quenzar.GlobalStateStage.Statics, ResetCounters);

    private static readonly Dictionary<int, int> incrementalSortingOrder = [];

    public Transform? groupRoot;
    public int groudId;
    public int initialSortingOrder = 1;

    /// <summary>Forgets the group counters (a fresh engine).</summary>
    private static void ResetCounters() => incrementalSortingOrder.Clear();

    protected override void OnStart()
    {
        // A set root overrides the id entered by hand, so members sharing a root share one
        // counter.
        if (groupRoot != null)
        {
            groudId = groupRoot.InstanceId;
        }

        if (SceneObject.GetComponent<MeshDrawer>() is { } renderer)
        {
            // A group's count starts at 0, so with initialSortingOrder 1 three members get 1, 2
            // and 3. A destroyed member does not give its number back, and an object without a
            // MeshDrawer takes none.
            var next = incrementalSortingOrder.GetValueOrDefault(groudId);
            incrementalSortingOrder[groudId] = next + 1;
            renderer.SortOrder = next + initialSortingOrder;
        }
    }
}

/// <summary>The skeletal-animation component's UI bake.</summary>
public static class SkeletonAnimationUI
{
    /// <summary>Re-initialises the component (without overwrite) and bakes its skeleton's UI under it.</summary>
    public static SceneObject? Test(this SkeletonAnimation animation)
    {
        animation.Initialize(false);
        // The null name list bakes every slot; a component without a skeleton gives null.
        return animation.Skeleton is { } skeleton ? SpineTools.BakeSkeletonIntoUI(skeleton, null, animation.Transform) : null;
    }
}
