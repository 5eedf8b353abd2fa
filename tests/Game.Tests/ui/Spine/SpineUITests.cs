/*
 * Checks how skeletons, atlas pages and regions become UI sprites, and how dressing, slot
 * attachments and sorting orders behave. Tests usually build a fresh Skeleton from
 * SkeletonTests.Sample(), bake it through SpineTools.BakeSkeletonIntoUI, then look objects up by
 * bone path such as root/body/torso and read sizes, depth or colours. Others call UISpineSprite's
 * static builders directly, with no scene. xUnit creates a new instance per test, so each gets its
 * own WidgetFixture, disposed afterwards. The "Engine" collection keeps these tests from running
 * in parallel with the others that share it.
 */
using Engine;
using Skeletons;
using Toolkit;

namespace Game.Tests.Widgets;

[Collection("Engine")]
public sealed class SpineUITests : IDisposable
{
    private readonly WidgetFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void BakingUnderTheRootPanelAddsAPanelAndASecondBakeReusesTheObjects()
    {
        var skeleton = new Skeleton(SkeletonTests.Sample().Data);
        var parent = new SceneObject("holder");
        parent.Transform.SetParent(ui.Root.Transform, keepWorld: false);

        // A null filter bakes the bones of all slots; the filter test below passes names instead.
        var root = SpineTools.BakeSkeletonIntoUI(skeleton, null, parent.Transform);
        var torso = root.Transform.Find("root/body/torso")!.SceneObject.GetComponent<UISpineSprite>()!;
        // Baking again with the same skeleton and parent must find the earlier objects, so the
        // torso is fetched before this call to prove its component survives too.
        var again = SpineTools.BakeSkeletonIntoUI(skeleton, null, parent.Transform);

        Assert.Equal("Generated-sample", root.Name);
        Assert.NotNull(root.GetComponent<UIPanel>());
        Assert.Same(root, again);
        Assert.Same(torso, again.Transform.Find("root/body/torso")!.SceneObject.GetComponent<UISpineSprite>());
        Assert.Equal((50, 100), (torso.Width, torso.Height));
        Assert.Equal(UISpineSprite.DrawMode.Attachment, torso.drawMode);
        var hand = again.Transform.Find("root/body/arm/hand")!.SceneObject.GetComponent<UISpineSprite>()!;
        Assert.Equal(1, hand.Depth);
        Assert.Equal(4, hand.vb.Size);
    }

    [Fact]
    public void ASlotFilterBuildsOnlyTheBonesOfTheMatchedSlots()
    {
        var skeleton = new Skeleton(SkeletonTests.Sample().Data);
        // "nothing" matches no slot and is simply ignored. Only the path down to torso is built,
        // so the arm branch that leads to hand is absent.
        var root = SpineTools.BakeSkeletonIntoUI(skeleton, ["torso", "nothing"], ui.Root.Transform);

        Assert.NotNull(root.Transform.Find("root/body/torso"));
        Assert.Null(root.Transform.Find("root/body/arm"));
    }

    [Theory]
    [InlineData("Spine/Skeleton", "Unlit/Premultiplied Colored", false)]
    [InlineData("Spine/Skeleton Straight Alpha", "Unlit/Transparent Colored", false)]
    [InlineData("Spine/Skeleton Straight Alpha (Alpha)", "Unlit/Transparent Colored (Alpha)", true)]
    public void TheGeneratedAtlasTakesTheUiShaderOfThePage(string pageShader, string expected, bool alphaCopied)
    {
        var (_, atlas) = SkeletonTests.Sample();
        var page = atlas.Pages[0];
        // The shader name has to be in place before CreateAtlas, which picks the UI shader from
        // it.
        page.ShaderName = pageShader;
        var alpha = new Texture(4, 4, "alpha");
        // The alpha texture is set in all three cases, so the cases without the (Alpha) suffix
        // show that it is left behind rather than missing from the start.
        page.RendererObject!.SetTexture(UIShader.AlphaTextureProperty, alpha);

        var made = UISpineSprite.CreateAtlas(atlas, page);

        Assert.Equal(expected, made.ShaderName);
        Assert.Equal(alphaCopied, made.SpriteMaterial!.GetTexture(UIShader.AlphaTextureProperty) == alpha);
        Assert.Equal(["torso", "hand"], made.Sprites.Select(s => s.Name));
        // The second call has no atlas to build from, so it can succeed only by returning what the
        // first call stored for this page.
        Assert.Same(UISpineSprite.GetAtlas(atlas, page), UISpineSprite.GetAtlas(null, page));
    }

    [Fact]
    public void SpriteDataOfARotatedTrimmedRegionSwapsTheSizeAndTruncatesTheOffsets()
    {
        var page = new AtlasPage("p", 64, 64);
        var region = new AtlasRegion("r", page) { Width = 10, Height = 6, Rotate = true, OffsetX = 1.7f, OffsetY = 2.2f, OriginalWidth = 14, OriginalHeight = 9 };

        // Rotation swaps 10 x 6 to 6 x 10 for the size only. The paddings come from the unrotated
        // size and the truncated offsets: left 1, bottom 2, right 14 - 10 - 1 = 3, top 9 - 6 - 2 =
        // 1. Subtracting 1.7 before truncating would give 2 on the right.
        var data = UISpineSprite.CreateSpriteData(region);

        Assert.Equal((6, 10), (data.Width, data.Height));
        Assert.Equal((1, 2, 3, 1), (data.PaddingLeft, data.PaddingBottom, data.PaddingRight, data.PaddingTop));
    }

    [Fact]
    public void FillBufferTurnsEachTriangleIntoAQuadRepeatingTheSecondCorner()
    {
        var sprite = ui.Add<UISpineSprite>("s");

        // The arguments are flat x,y pairs, flat u,v pairs and triangle indices. Corners 0, 1, 2
        // are followed by corner 1 again, which gives four vertices per triangle.
        sprite.FillBuffer([0, 0, 1, 0, 1, 1], [0, 0, 0.5f, 0, 0.5f, 0.5f], [0, 1, 2]);

        Assert.Equal([new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(1, 0, 0)], sprite.vb.ToArray());
    }

    /// <summary>
    /// Entries are slot|attachment separated by '#', and a trailing '#' adds no entry. In the
    /// second case "hand" has no '|': the torso entry parsed before it stays in the list, hence 1,
    /// but nothing is applied.
    /// </summary>
    [Theory]
    [InlineData("torso|fist#hand|fist#", 2, true)]
    [InlineData("torso|a#hand", 1, false)]
    public void DressingParsesItsEntriesAndAMalformedOneAppliesNothing(string config, int entries, bool applied)
    {
        using var log = new LogRecorder();
        var holder = new SceneObject("dressed");
        var animation = holder.AddComponent<SkeletonAnimation>();
        animation.SkeletonDataAsset = SkeletonTests.Sample().Data;
        // The skeleton must exist before Apply, which changes the attachments of its slots.
        animation.Initialize(true);
        var dressing = holder.AddComponent<SpineDressing>();
        dressing.ConfigString = config;
        dressing.ConfigSkin = "default";

        dressing.Apply();

        Assert.Equal(entries, dressing.DressingInfoList.Count);
        Assert.Equal(applied, animation.Skeleton!.FindSlot("hand")!.Attachment?.Name == "fist");
        // The logged text means "wrong configuration" and is expected only for the malformed
        // entry.
        Assert.Equal(!applied, log.Errors.Contains("错误的配置"));
    }

    [Fact]
    public void SetSlotAttachmentOfAnUnknownSlotLogsAndAnUnknownAttachmentClearsTheField()
    {
        using var log = new LogRecorder();
        var skeleton = new Skeleton(SkeletonTests.Sample().Data);
        var hand = skeleton.FindSlot("hand")!;
        // The counter is kept to show that the unknown attachment empties the slot without being
        // counted as an attachment change.
        var changes = hand.AttachmentChanges;

        SpineTools.SetSlotAttachment(skeleton, "tail", "default", "x");
        SpineTools.SetSlotAttachment(skeleton, "hand", "default", "missing");

        Assert.Contains("slot tail not found in sample", log.Errors);
        Assert.Null(hand.Attachment);
        Assert.Equal(changes, hand.AttachmentChanges);
    }

    [Fact]
    public void SortingOrdersCountUpWithinAGroup()
    {
        var group = new SceneObject("group").Transform;
        int Start(Transform? root)
        {
            var holder = new SceneObject("r");
            holder.AddComponent<MeshDrawer>();
            holder.AddComponent<SpineAnimSortingOrder>().groupRoot = root;
            // The order is assigned once the component has started, so the step must run before
            // SortOrder is read.
            ui.Step();
            return holder.GetComponent<MeshDrawer>()!.SortOrder;
        }

        // The array elements are evaluated left to right, so three holders of one group get 1, 2,
        // 3. The holder without a group does not continue that count and gets 1.
        Assert.Equal([1, 2, 3, 1], new[] { Start(group), Start(group), Start(group), Start(null) });
    }

    [Fact]
    public void AnAttachmentOnAPremultipliedPageDrawsItsColourMultipliedByTheAlpha()
    {
        var skeleton = new Skeleton(SkeletonTests.Sample().Data);
        var root = SpineTools.BakeSkeletonIntoUI(skeleton, null, ui.Root.Transform);
        var torso = root.Transform.Find("root/body/torso")!.SceneObject.GetComponent<UISpineSprite>()!;
        torso.Color = new Color(1, 0.5f, 0, 0.5f);
        var (verts, uvs, cols) = (new UIList<System.Numerics.Vector3>(), new UIList<System.Numerics.Vector2>(), new UIList<Color32>());

        torso.OnFill(verts, uvs, cols);

        // The expected colour uses FinalAlpha, the alpha the widget really draws with. If it is
        // 0.5, then (1, 0.5, 0) becomes (0.5, 0.25, 0) with alpha 0.5.
        var a = torso.FinalAlpha;
        Assert.True(torso.Premultiplied);
        Assert.Equal(torso.vb.Size, verts.Size);
        Assert.All(cols.ToArray(), c => Assert.Equal((Color32)new Color(a, 0.5f * a, 0, a), c));
    }

    [Fact]
    public void ARegionAloneIsShownWholeInRegionMode()
    {
        var (_, atlas) = SkeletonTests.Sample();
        // The page texture gets the page's own size, so the region's pixel coordinates fit it.
        atlas.Pages[0].RendererObject!.Texture = new Texture(atlas.Pages[0].Width, atlas.Pages[0].Height, "page");
        var sprite = ui.Add<UISpineSprite>("region");
        // Starting in Attachment mode makes the switch to Region visible: SetSprite with a bare
        // region has to change the mode itself.
        sprite.drawMode = UISpineSprite.DrawMode.Attachment;

        sprite.SetSprite(atlas.Regions[0]);
        ui.Step();

        Assert.Equal(UISpineSprite.DrawMode.Region, sprite.drawMode);
        Assert.Equal(atlas.Regions[0].Name, sprite.SpriteName);
        Assert.Equal(4, sprite.Geometry.Verts.Size);
    }

    /// <summary>
    /// One skeleton unit is 100 UI pixels: 10.5 gives 1050 and the height of 1 gives 100. 0.004
    /// gives 0.4, which truncates to 0 and is not raised to a minimum size.
    /// </summary>
    [Theory]
    [InlineData(10.5, 1050)]
    [InlineData(0.004, 0)]
    public void ARegionAttachmentIsSizedInUiPixelsTruncated(double width, int pixels)
    {
        var (_, atlas) = SkeletonTests.Sample();
        // With two dollar signs, single braces are literal JSON and double braces insert a value.
        // The invariant culture keeps the decimal point on machines whose culture writes a comma,
        // which would break the JSON.
        var json = $$"""
            { "name": "wide", "bones": [ { "name": "root" } ], "slots": [ { "name": "torso", "bone": "root", "attachment": "torso" } ],
              "skins": { "default": { "torso": { "torso": { "type": "region", "width": {{width.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "height": 1 } } } } }
            """;
        var skeleton = new Skeleton(SkeletonJson.ReadSkeleton(json, atlas));

        var root = SpineTools.BakeSkeletonIntoUI(skeleton, null, ui.Root.Transform);

        var torso = root.Transform.Find("root/torso")!.SceneObject.GetComponent<UISpineSprite>()!;
        Assert.Equal((pixels, 100), (torso.Width, torso.Height));
    }

    [Fact]
    public void ABakeUnderAUiOnItsOwnLayerTakesThatLayer()
    {
        var root = UIRoot.Create("Layered UI", 5);

        var baked = SpineTools.BakeSkeletonIntoUI(new Skeleton(SkeletonTests.Sample().Data), null, root.Transform);

        Assert.Equal(5, baked.Layer);
        // A parent outside any UI has no root to take a layer from, so the bake falls back to
        // UILayers.UI.
        Assert.Equal(UILayers.UI, SpineTools.BakeSkeletonIntoUI(new Skeleton(SkeletonTests.Sample().Data), null, new SceneObject("loose").Transform).Layer);
    }
}
