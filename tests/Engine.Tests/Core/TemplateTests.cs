/*
 * Follows objects from JSON text to a live scene. ObjectTemplate.Parse builds an inactive
 * prototype whose members are set but whose creation hooks have not run; SceneObject.Clone copies
 * such a prototype, or a live object, and activates the copy; SceneLoader.Load places a stored
 * template's children as scene roots. Probe components keep the value their creation hook saw,
 * which shows whether data was in place before it ran. The last tests cover components that
 * convert their data around storing and loading, and arrays of references inside a copied tree.
 */
using System.Numerics;

namespace Engine.Tests;

public enum Mood
{
    Calm,
    Angry,
}

/// <summary>Template data of every supported kind; records the value its creation hook saw.</summary>
public sealed class TemplateProbe : Component
{
    public int Count;
    public float Speed;
    public string Title = string.Empty;
    public bool Flag;
    public Vector2 Offset;
    public Vector3 Target;
    public Color Tint = Color.White;
    public Mood Mood;
    public int[] Steps = [];
    public TemplateProbe? Partner;

    public string Caption { get; set; } = string.Empty;

    /// <summary>
    /// Stays -1 until the creation hook runs, so it tells "not created" from "created with a Count
    /// of 0".
    /// </summary>
    public int CountAtCreate { get; private set; } = -1;

    protected override void OnCreate() => CountAtCreate = Count;
}

public sealed class TemplateTests : EngineTest
{
    /// <summary>
    /// Mixes the accepted spellings: vectors as arrays and as x/y/z objects, a type by full and by
    /// short name, an enum by name, and "caption" in lower case for the property Caption.
    /// </summary>
    private const string Template = """
        {
          "name": "Shop",
          "layer": 5,
          "tag": "Ui",
          "position": [1, 2, 3],
          "rotation": { "x": 0, "y": 0, "z": 45 },
          "components": [
            {
              "type": "Engine.Tests.TemplateProbe",
              "Count": 3, "Speed": 1.5, "Title": "hi", "Flag": true,
              "Offset": [4, 5], "Target": { "x": 1, "y": 2, "z": 3 },
              "Tint": [1, 0, 0], "Mood": "Angry", "Steps": [1, 2], "caption": "set by property"
            }
          ],
          "children": [
            { "name": "Hidden", "active": false, "components": [ { "type": "TemplateProbe" } ] },
            { "name": "Label", "scale": [2, 2, 2] }
          ]
        }
        """;

    [Fact]
    public void ParsedTemplateIsAnInactivePrototypeOutsideTheScene()
    {
        var prototype = ObjectTemplate.Parse(Template);

        Assert.False(prototype.ActiveInHierarchy);
        Assert.DoesNotContain(prototype, SceneObject.Roots);
        // The hook has not run although Count was already read from the text.
        Assert.Equal(-1, prototype.GetComponent<TemplateProbe>()!.CountAtCreate);
        Assert.Equal(new Vector3(0, 0, 45), prototype.Transform.LocalEulerAngles);
    }

    [Fact]
    public void TemplateMembersAreSetFromJson()
    {
        var probe = ObjectTemplate.Parse(Template).GetComponent<TemplateProbe>()!;

        Assert.Equal((3, 1.5f, "hi", true), (probe.Count, probe.Speed, probe.Title, probe.Flag));
        Assert.Equal(new Vector2(4, 5), probe.Offset);
        Assert.Equal(new Vector3(1, 2, 3), probe.Target);
        // Three numbers are enough for a colour; the missing alpha becomes 1.
        Assert.Equal(new Color(1, 0, 0, 1), probe.Tint);
        Assert.Equal(Mood.Angry, probe.Mood);
        Assert.Equal([1, 2], probe.Steps);
        Assert.Equal("set by property", probe.Caption);
    }

    [Fact]
    public void CloneNamesTheCopyAndActivatesItWithTheCopiedValues()
    {
        var prototype = ObjectTemplate.Parse(Template);

        var copy = SceneObject.Clone(prototype);

        Assert.Equal("Shop(Clone)", copy.Name);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Contains(copy, SceneObject.Roots);
        Assert.Equal((5, "Ui"), (copy.Layer, copy.Tag));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 45), copy.Transform.LocalEulerAngles);
        // The hook saw 3, so the copied values were in place before the copy was activated.
        Assert.Equal(3, copy.GetComponent<TemplateProbe>()!.CountAtCreate);
        Assert.Equal(["Hidden", "Label"], copy.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.False(copy.Transform.Find("Hidden")!.SceneObject.ActiveSelf);
        // The child marked inactive in the template stays so in the copy, and its creation hook
        // therefore waits.
        Assert.Equal(-1, copy.Transform.Find("Hidden")!.SceneObject.GetComponent<TemplateProbe>()!.CountAtCreate);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.Find("Label")!.LocalScale);
    }

    [Fact]
    public void CloneUnderAParentKeepsTheLocalPlacement()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);

        var copy = SceneObject.Clone(ObjectTemplate.Parse(Template), parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The template's position (1, 2, 3) is kept as local to the parent at (10, 0, 0), which
        // gives (11, 2, 3) in the world.
        Assert.Equal(new Vector3(11, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void CloningALiveObjectCopiesDeeplyAndRemapsInnerReferences()
    {
        var original = new SceneObject("Card");
        var child = new SceneObject("Face");
        child.Transform.SetParent(original.Transform);
        var outer = original.AddComponent<TemplateProbe>();
        var inner = child.AddComponent<TemplateProbe>();
        // Points from one object of the tree to another; the copy has to point at its own "Face",
        // not at the original's.
        outer.Partner = inner;
        outer.Steps = [7];

        var copy = SceneObject.Clone(original);
        var copiedOuter = copy.GetComponent<TemplateProbe>()!;
        // Writing into the copy's array must leave the original's 7 alone, which fails if both
        // share one array.
        copiedOuter.Steps[0] = 9;

        Assert.Equal("Card(Clone)", copy.Name);
        Assert.Same(copy.Transform.Find("Face")!.SceneObject.GetComponent<TemplateProbe>(), copiedOuter.Partner);
        Assert.Equal(7, outer.Steps[0]);
    }

    /// <summary>
    /// The first text is not JSON at all; the second is valid JSON with a number where a list
    /// belongs. Callers get the same exception type for both.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "components": 3 }""")]
    public void MalformedTemplateIsAFormatError(string json) =>
        Assert.Throws<FormatException>(() => ObjectTemplate.Parse(json));

    /// <summary>
    /// An unknown type is logged as an error and an unknown member as a warning. Reading goes on
    /// after each: the probe following the bad type is still added, and its Count is set although
    /// it stands after "Nope".
    /// </summary>
    [Fact]
    public void UnknownComponentTypeAndMemberAreReportedAndSkipped()
    {
        var prototype = ObjectTemplate.Parse("""
            { "name": "x", "components": [ { "type": "NoSuchThing" }, { "type": "TemplateProbe", "Nope": 1, "Count": 2 } ] }
            """);

        Assert.Equal(2, prototype.GetComponent<TemplateProbe>()!.Count);
        Assert.Contains(Log.OfKind(LogKind.Error), e => e.Message.Contains("NoSuchThing"));
        Assert.Contains(Log.OfKind(LogKind.Warning), e => e.Message.Contains("Nope"));
    }
}

public sealed class SceneLoadTests : EngineTest
{
    private readonly string resources = Path.Combine(Path.GetTempPath(), "quenzar-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the base constructor, so this holds the path as it was before
    /// the engine host was created.
    /// </summary>
    private readonly string previousResources = AppEnvironment.ResourcePath;

    public SceneLoadTests()
    {
        Directory.CreateDirectory(Path.Combine(resources, "Scenes"));
        AppEnvironment.ResourcePath = resources;
        // The outer object "First" only wraps the scene: loading puts its children, Boot and
        // Camera, at the root and not "First" itself.
        File.WriteAllText(Path.Combine(resources, "Scenes", "First.prefab.json"), """
            { "name": "First", "children": [ { "name": "Boot", "components": [ { "type": "TemplateProbe", "Count": 1 } ] }, { "name": "Camera" } ] }
            """);
    }

    [Fact]
    public void LoadingASceneDestroysRootsNotKeptAndPlacesTheSceneRoots()
    {
        var kept = new SceneObject("Kept");
        SceneObject.KeepAcrossSceneLoads(kept);
        var dropped = new SceneObject("Dropped");

        Assert.True(SceneLoader.Load("Scenes/First"));

        Assert.True(kept != null);
        Assert.True(dropped == null);
        // The kept root survives and comes first; the new roots follow in the order of the file.
        Assert.Equal(["Kept", "Boot", "Camera"], SceneObject.Roots.Select(r => r.Name));
        Assert.Equal(1, SceneObject.Find("Boot")!.GetComponent<TemplateProbe>()!.CountAtCreate);
    }

    /// <summary>
    /// Both paths return false and leave the current scene standing, so a failed load does not cost
    /// the objects already there. Only the path that leaves the resource folder logs an error
    /// mentioning "outside".
    /// </summary>
    [Theory]
    [InlineData("Scenes/Missing", false)]
    [InlineData("../outside", true)]
    public void AMissingOrEscapingSceneLoadsNothing(string path, bool reportsOutside)
    {
        var existing = new SceneObject("Existing");

        Assert.False(SceneLoader.Load(path));

        Assert.True(existing != null);
        Assert.Equal(reportsOutside, Log.OfKind(LogKind.Error).Any(e => e.Message.Contains("outside")));
    }

    public override void Dispose()
    {
        base.Dispose();
        // The path is static and outlives the test; left as it is, later tests would look in the
        // folder deleted on the next line.
        AppEnvironment.ResourcePath = previousResources;
        Directory.Delete(resources, recursive: true);
    }
}

/// <summary>Records the stored-form calls it gets and the value its creation hook saw.</summary>
public sealed class StoredFormProbe : Component, IStoredFormCallbacks
{
    public string Packed = string.Empty;
    public string Live = string.Empty;
    public List<string> Calls = [];

    public string LiveAtCreate { get; private set; } = string.Empty;

    public void OnBeforeStore()
    {
        Calls.Add("store");
        Packed = Live.ToUpperInvariant();
    }

    public void OnAfterLoad()
    {
        Calls.Add("load");
        // The added "!" leaves a mark for each load, so a test can count the conversions in the
        // value.
        Live = Packed.ToLowerInvariant() + "!";
    }

    protected override void OnCreate() => LiveAtCreate = Live;
}

/// <summary>
/// Does not derive from EngineTest but creates an engine too, hence the same collection, which
/// keeps it from running alongside the others.
/// </summary>
[Collection("Engine")]
public sealed class StoredFormTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ATemplateUnpacksAndACopyPacksTheOriginalAndUnpacksItselfBeforeCreation()
    {
        var prototype = ObjectTemplate.Parse("""{"name": "P", "components": [{"type": "Engine.Tests.StoredFormProbe", "Packed": "ABC"}]}""");
        var stored = prototype.GetComponent<StoredFormProbe>()!;
        Assert.Equal("abc!", stored.Live);

        // Parsing turned "ABC" into Live "abc!". Cloning first calls store on the original, making
        // Packed "ABC!", then load on the copy, giving "abc!!" before its creation hook reads it.
        var copy = SceneObject.Clone(prototype).GetComponent<StoredFormProbe>()!;

        Assert.Equal(["load", "store"], stored.Calls);
        Assert.Equal("abc!!", copy.LiveAtCreate);
    }

    [Fact]
    public void ArrayElementsReferringIntoTheCopiedTreePointAtTheCopies()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        var outside = new SceneObject("Outside");
        var holder = root.AddComponent<ReferenceHolder>();
        // One target lies inside the tree to be copied and one outside. In the copy the first
        // becomes the copied child and the second stays the same object, while the original's
        // array is left unchanged.
        holder.Targets = [child, outside];

        var copy = SceneObject.Clone(root);

        var copied = copy.GetComponent<ReferenceHolder>()!.Targets;
        Assert.Same(copy.Transform.GetChild(0).SceneObject, copied[0]);
        Assert.Same(outside, copied[1]);
        Assert.Same(child, holder.Targets[0]);
    }
}

/// <summary>Holds references to other objects.</summary>
public sealed class ReferenceHolder : Component
{
    public EngineObject[] Targets = [];
}
