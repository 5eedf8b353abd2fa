using Engine;

namespace Skeletons;

/// <summary>
/// Shows a skeleton on its object: loads it (or takes <see cref="SkeletonDataAsset"/>), plays animations
/// through its <see cref="State"/> in scaled time, and draws the posed mesh with the first page's material.
/// </summary>
public class SkeletonAnimation : MeshDrawer
{
    /// <summary>Resource path (without extension) of the skeleton JSON; its atlas is the same path plus ".atlas".</summary>
    public string? SkeletonDataPath { get; set; }

    /// <summary>Skeleton data given directly (it wins over <see cref="SkeletonDataPath"/>).</summary>
    public SkeletonData? SkeletonDataAsset { get; set; }

    /// <summary>The animation started on track 0 when the skeleton is made; none leaves the setup pose.</summary>
    public string? AnimationName { get; set; }

    public bool Loop { get; set; } = true;

    public float TimeScale { get; set; } = 1f;

    public Skeleton? Skeleton { get; private set; }

    public AnimationState? State { get; private set; }

    public bool IsValid => Skeleton is not null;

    /// <summary>Makes the skeleton and its animation state; with an existing skeleton only when <paramref name="overwrite"/>.</summary>
    public void Initialize(bool overwrite)
    {
        if (Skeleton is not null && !overwrite)
        {
            return;
        }

        var data = SkeletonDataAsset ?? LoadData();
        if (data is null)
        {
            Skeleton = null;
            State = null;
            return;
        }

        Skeleton = new Skeleton(data);
        State = new AnimationState(new AnimationStateData(data));
        if (!string.IsNullOrEmpty(AnimationName))
        {
            State.SetAnimation(0, AnimationName, Loop);
        }

        Mesh ??= new Mesh(Name);
        Pose(0f);
    }

    /// <summary>Advances the animations by the delta and rebuilds the mesh.</summary>
    public void Pose(float delta)
    {
        if (Skeleton is null || State is null)
        {
            return;
        }

        State.Update(delta * TimeScale);
        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
        SkeletonMesh.Build(Skeleton, Mesh ??= new Mesh(Name));
        Material ??= Skeleton.Slots.Select(s => s.Attachment switch
        {
            RegionAttachment r => r.RendererObject?.Page.RendererObject,
            MeshAttachment m => m.RendererObject?.Page.RendererObject,
            _ => null,
        }).FirstOrDefault(m => m is not null);
    }

    protected override void OnCreate() => Initialize(false);

    protected override void OnUpdate() => Pose(EngineTime.DeltaTime);

    private SkeletonData? LoadData()
    {
        if (string.IsNullOrEmpty(SkeletonDataPath))
        {
            return null;
        }

        var json = ResourceFolder.Load<TextResource>(SkeletonDataPath);
        if (json is null)
        {
            return null;
        }

        try
        {
            var atlasText = ResourceFolder.Load<TextResource>(SkeletonDataPath + ".atlas");
            var atlas = atlasText is null ? null : SkeletonJson.ReadAtlas(atlasText.Text);
            foreach (var page in atlas?.Pages ?? [])
            {
                var folder = Path.GetDirectoryName(SkeletonDataPath) ?? string.Empty;
                var texture = ResourceFolder.Load<Texture>(Path.Combine(folder, Path.GetFileNameWithoutExtension(page.Name)));
                page.RendererObject = new Material(page.Name) { Texture = texture, Blend = BlendMode.Premultiplied };
            }

            return SkeletonJson.ReadSkeleton(json.Text, atlas);
        }
        catch (FormatException ex)
        {
            EngineLog.Error($"Skeleton \"{SkeletonDataPath}\" cannot be read: {ex.Message}");
            return null;
        }
    }
}
