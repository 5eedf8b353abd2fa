/*
 * Checks how LuaComponent packs its named values, the parallel arrays keys and objects, into
 * stored fields and back. OnBeforeStore writes a byte block, with engine objects and curves kept
 * in the side lists uObjects and aniCurves; OnAfterLoad rebuilds the arrays and sets bytes to
 * null. Tests call these callbacks directly through Store and Load, and cover the byte layout,
 * dropped values, bad input and damaged blocks. The last ones follow the values through templates,
 * cloning and script binding.
 */
using System.Numerics;
using System.Text;
using Engine;
using Game.Tests.Support;
using LuaHost;
using Quenzar.SceneKit;

namespace Game.Tests.LuaHost.Bridges;

[Collection("Engine")]
public sealed class StoredFieldsTests : IDisposable
{
    private readonly ScriptedScene scene = new();

    public void Dispose() => scene.Dispose();

    private enum Mood
    {
        /// <summary>
        /// A value other than zero shows that the number itself is packed; it comes back as the int
        /// 3, not as a Mood.
        /// </summary>
        Calm = 3,
    }

    /// <summary>
    /// Sets the arrays just as given, so tests can pass null or arrays of unequal length. CompName
    /// is left unset.
    /// </summary>
    private LuaComponent NewComponent(string[]? keys, object?[]? objects)
    {
        var component = new SceneObject("Holder").AddComponent<LuaComponent>();
        component.keys = keys;
        component.objects = objects;
        return component;
    }

    /// <summary>
    /// The cast reaches the callbacks through their interface, so a test can run one half of the
    /// round trip without the engine.
    /// </summary>
    private static void Store(LuaComponent component) => ((IStoredFormCallbacks)component).OnBeforeStore();

    private static void Load(LuaComponent component) => ((IStoredFormCallbacks)component).OnAfterLoad();

    private static void StoreAndLoad(LuaComponent component)
    {
        Store(component);
        Load(component);
    }

    [Fact]
    public void EveryValueKindSurvivesAStoreAndLoadAndTheEntriesAfterItStillRead()
    {
        var target = new SceneObject("Target");
        var curve = new ValueCurve(new Vector2(0, 1), new Vector2(1, 3));
        // Lists come back as object arrays at both levels, not as List, as the type checks below
        // expect.
        var nested = new List<object> { 1, "two", new List<object> { new Vector3(1, 2, 3), true } };
        // The last entry guards the reader's position: if any value before it were read with too
        // few or too many bytes, "after" would not come back as "end".
        var component = NewComponent(
            ["int", "bool", "float", "text", "v2", "v3", "v4", "colour", "curve", "object", "list", "after"],
            [7, true, 1.5f, "héllo", new Vector2(1, 2), new Vector3(-1, 0.5f, 9), new Vector4(1, 2, 3, 4), new Color(0.1f, 0.2f, 0.3f, 0.4f), curve, target, nested, "end"]);

        StoreAndLoad(component);
        // The second pass packs what the first one loaded, so it also proves that an object array
        // is accepted where the first pass had a List.
        StoreAndLoad(component);

        Assert.Equal(["int", "bool", "float", "text", "v2", "v3", "v4", "colour", "curve", "object", "list", "after"], component.keys!);
        var values = component.objects!;
        Assert.Equal([7, true, 1.5f, "héllo", new Vector2(1, 2), new Vector3(-1, 0.5f, 9), new Vector4(1, 2, 3, 4), new Color(0.1f, 0.2f, 0.3f, 0.4f)], values[..8]);
        Assert.Same(curve, values[8]);
        Assert.Same(target, values[9]);
        var list = Assert.IsType<object?[]>(values[10]);
        Assert.Equal(1, list[0]);
        Assert.Equal("two", list[1]);
        Assert.Equal([new Vector3(1, 2, 3), true], Assert.IsType<object?[]>(list[2]));
        Assert.Equal("end", values[11]);
        Assert.Null(component.bytes);
    }

    [Fact]
    public void TheBlockHasTheStoredLayout()
    {
        var component = NewComponent(["n", "t", "v", "m"], [1, "é", new Vector2(1, 2), Mood.Calm]);

        Store(component);

        // Each entry is a key length, the key, a type tag and the value. Integers are
        // little-endian, so 1 is 1, 0, 0, 0. Text has tag 3 and a length in UTF-8 bytes: "é" is 2
        // bytes, C3 A9. A Vector2 has tag 4 and two floats, 1 being 00 00 80 3F. The enum shares
        // the integer's tag 0.
        byte[] expected =
        [
            1, (byte)'n', 0, 1, 0, 0, 0,
            1, (byte)'t', 3, 2, 0xC3, 0xA9,
            1, (byte)'v', 4, 0, 0, 0x80, 0x3F, 0, 0, 0, 0x40,
            1, (byte)'m', 0, 3, 0, 0, 0,
        ];
        Assert.Equal(expected, component.bytes);
        Load(component);
        Assert.Equal(3, component.objects![3]);
    }

    [Fact]
    public void ALongTextHasATwoByteLengthAndANonZeroFlagReadsTrue()
    {
        // 100 + 2 + 26 gives 128 UTF-8 bytes from 127 characters. The length is written seven bits
        // at a time, low bits first: 128 becomes 0x80, 0x01. A count of characters would have
        // fitted in one byte.
        var text = new string('a', 100) + "ü" + new string('b', 26);
        var component = NewComponent(["t"], [text]);
        Store(component);
        Assert.Equal([1, (byte)'t', 3, 0x80, 0x01], component.bytes![..5]);

        // Hand-made block: key "b", the flag tag 1, and 7 as its value. Any byte but zero has to
        // read as true.
        component.bytes = [1, (byte)'b', 1, 7];
        Load(component);
        Assert.Equal([true], component.objects);
    }

    [Fact]
    public void AnAbsentValueDropsItsKeyAndTheSameObjectTwiceGetsTwoIndexes()
    {
        var target = new SceneObject("Target");
        var component = NewComponent(["a", "gone", "b", "c"], [target, null, target, 2]);

        Store(component);
        // The null entry takes no slot, and the repeated target is listed twice rather than
        // shared.
        Assert.Equal([target, target], component.uObjects);
        Load(component);

        Assert.Equal(["a", "b", "c"], component.keys!);
        Assert.Equal([target, target, 2], component.objects);
    }

    [Fact]
    public void AReferenceToADestroyedObjectIsDroppedOnLoad()
    {
        var target = new SceneObject("Target");
        var component = NewComponent(["a", "b"], [target, 1]);
        Store(component);
        // Destroys the target at once, between store and load, so the block still holds an index
        // to an object that is gone. Its key goes with it and the next entry still reads.
        SceneObject.DestroyNow(target);

        Load(component);

        Assert.Equal(["b"], component.keys!);
    }

    [Fact]
    public void EmptyNamedValuesGiveAnEmptyBlockAndAnEmptyBlockChangesNothing()
    {
        var component = NewComponent([], []);
        Store(component);
        // Empty arrays give an empty block, not null; null keys clear the field instead, as a
        // later test shows.
        Assert.Equal([], component.bytes!);

        component.keys = ["k"];
        component.objects = [1];
        // The block is still the empty one stored above. Loading it keeps the newly set arrays and
        // merely resets bytes to null.
        Load(component);

        Assert.Equal(["k"], component.keys!);
        Assert.Equal([1], component.objects);
        Assert.Null(component.bytes);
    }

    [Fact]
    public void MismatchedLengthsAreAnErrorLineAndLeaveTheStoredFields()
    {
        using var log = new CapturedLog();
        var component = NewComponent(["a", "b"], [1]);
        // A marker value: finding it afterwards proves that the length check returned before
        // touching the stored fields.
        component.bytes = [9];

        Store(component);

        Assert.Contains("objects_editor.Length != keys_editor.Length", log.Errors);
        Assert.Equal([9], component.bytes);
    }

    [Fact]
    public void NoNamedValuesClearTheStoredFields()
    {
        // Null keys alone count as no named values, even though objects has an entry.
        var component = NewComponent(null, [1]);
        component.bytes = [9];
        component.uObjects = [new SceneObject("x")];

        Store(component);

        Assert.Null(component.bytes);
        Assert.Null(component.uObjects);
    }

    /// <summary>
    /// 2.5 is a double, which is not packed although a float is. A null directly in objects is
    /// dropped, but inside a list it raises.
    /// </summary>
    public static TheoryData<object> Unpackable() => new() { 2.5, new List<object?> { 1, null }, new Dictionary<string, int>() };

    [Theory]
    [MemberData(nameof(Unpackable))]
    public void AValueThatCannotBePackedRaisesAndClearsThePackedFields(object value)
    {
        // The first entry can be packed and the second cannot, so the checks below show that
        // neither partial output nor the earlier block remains.
        var component = NewComponent(["ok", "bad"], [1, value]);
        component.bytes = [9];

        var error = Assert.Throws<InvalidOperationException>(() => Store(component));

        Assert.StartsWith("Unknow Type", error.Message);
        Assert.Null(component.bytes);
        Assert.Null(component.uObjects);
        Assert.Null(component.aniCurves);
    }

    public static TheoryData<byte[]> DamagedBlocks() => new()
    {
        new byte[] { 1, (byte)'a', 0, 1, 0 },                         // ends inside an integer
        new byte[] { 1, (byte)'a', 11, 0, 0, 0, 0, 1, (byte)'b', 1, 1 }, // an unknown tag
        new byte[] { 1, (byte)'a', 9, 5, 0, 0, 0 },                   // an object index with no object
        new byte[] { 1, (byte)'a', 10, 0xFF, 0xFF, 0xFF, 0x7F },      // a list longer than the block
        new byte[] { 5, (byte)'a' },                                   // a key longer than the block
    };

    [Theory]
    [MemberData(nameof(DamagedBlocks))]
    public void ADamagedBlockRaisesAndClearsTheNamedValues(byte[] block)
    {
        // Old values are present on purpose: finding null afterwards shows they were cleared when
        // the load failed.
        var component = NewComponent(["old"], [1]);
        component.bytes = block;

        Assert.Throws<InvalidDataException>(() => Load(component));

        Assert.Null(component.keys);
        Assert.Null(component.objects);
        Assert.Null(component.bytes);
    }

    [Fact]
    public void AnEmptyComponentNameCallsNoScript()
    {
        // If the manager were called for a component without a name, "asked" would appear among
        // the calls.
        scene.Lua.DoString("LBBManager = { OnLuaComponentAwake = rec('asked') }", "manager");

        new SceneObject("Quiet").AddComponent<LuaComponent>();
        scene.Host.Step();

        Assert.Empty(scene.Calls);
    }

    [Fact]
    public void ATemplateComponentIsUnpackedBeforeItAsksTheScriptsToBindIt()
    {
        // The manager runs during the component's awake. It reads keys and objects first, which
        // works only if the block was unpacked earlier, then binds functions in the factory's
        // order, awake first. The bound awake is still called afterwards. Indexes start at 0
        // because these are .NET arrays.
        scene.Lua.DoString("""
            LBBManager = { OnLuaComponentAwake = function(c, name)
              seen = name .. ' ' .. c.keys[0] .. '=' .. tostring(c.objects[0])
              LuaComponent.Bind(c, name, rec('awake'), rec('start'), nil, nil, rec('destroy'), nil, nil, nil, nil, nil)
            end }
            """, "manager");
        var packer = NewComponent(["speed"], [4]);
        Store(packer);
        // With two dollar signs only doubled braces insert a value, so the single braces of the
        // JSON stay literal. The packed bytes travel as Base64 text.
        var template = $$"""{"name": "Npc", "components": [{"type": "LuaHost.LuaComponent", "CompName": "npc", "bytes": "{{Convert.ToBase64String(packer.bytes!)}}"}]}""";

        var npc = SceneObject.Clone(ObjectTemplate.Parse(template));
        scene.Host.Step();
        SceneObject.Destroy(npc);
        scene.Host.Step();

        Assert.Equal("npc speed=4", scene.Lua.GetGlobal("seen"));
        Assert.Equal(["awake Npc(Clone)", "start Npc(Clone)", "destroy Npc(Clone)"], scene.Calls);
    }

    [Fact]
    public void ACloneCarriesTheNamedValuesWithReferencesIntoTheCopy()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        // The child must belong to the cloned tree; the value that refers to it is then expected
        // to point at the copy's own child, not at the original.
        child.Transform.SetParent(root.Transform);
        var component = root.AddComponent<LuaComponent>();
        component.keys = ["child", "label"];
        component.objects = [child, Encoding.UTF8.GetString("ok"u8)];

        var copy = SceneObject.Clone(root).GetComponent<LuaComponent>()!;

        Assert.Equal(["child", "label"], copy.keys!);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, copy.objects![0]);
        Assert.Equal("ok", copy.objects[1]);
    }
}
