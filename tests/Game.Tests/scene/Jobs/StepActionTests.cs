/*
 * Checks the text that step actions write about themselves: one Lua table per action holding its
 * type number, delay and cost, followed by its own fields, with scene nodes given as quoted paths.
 * The tests build nodes below a shared root, put an action on the root object, set its fields and
 * compare what ToPaserString(root) returns. The path helpers are tested alone first, then the
 * records, then the material action, which also changes the scene tree. The last test loads
 * written records into a Lua state, so the format is checked by a real parser as well as by string
 * comparison.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Scene;

[Collection("Engine")]
public sealed class StepActionTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the engine is started before the root object
    /// below is created. xUnit builds a new instance for each test case, which gives each one its
    /// own bed and tree.
    /// </summary>
    private readonly GameTestBed bed = GameTestBed.With().Scene().Start();
    /// <summary>
    /// Carries the actions made by Action and is also the base that paths are measured from, so its
    /// own name "Job" does not appear in the expected paths.
    /// </summary>
    private readonly Transform root = new SceneObject("Job").Transform;

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Walks the path from the root and creates only the names that are missing. Asking for "Doors"
    /// and later "Doors/Left" therefore shares one "Doors" node. A slash separates levels, so it
    /// cannot be part of a node's name here.
    /// </summary>
    private Transform Node(string path)
    {
        var parent = root;
        foreach (var name in path.Split('/'))
        {
            parent = parent.FindChild(name) ?? Child(name, parent);
        }

        return parent;
    }

    /// <summary>
    /// Makes a new child without looking for one of the same name; Node does that lookup first. It
    /// also builds trees outside the root.
    /// </summary>
    private static Transform Child(string name, Transform parent)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, keepWorld: false);
        return obj.Transform;
    }

    /// <summary>
    /// The setup runs after the component has been added, so it overwrites defaults on a component
    /// that already exists. Without a setup the defaults themselves are what gets written.
    /// </summary>
    private T Action<T>(Action<T>? setup = null)
        where T : CsStepActionInfo
    {
        var action = root.SceneObject.AddComponent<T>();
        setup?.Invoke(action);
        return action;
    }

    [Fact]
    public void NodePathsAreQuotedNamesBelowTheRoot()
    {
        // The root itself, a missing node and a missing root each give a quoted empty string, so
        // the field still holds a Lua value.
        Assert.Equal("''", CsStepActionInfo.ToPathString(root, root));
        Assert.Equal("''", CsStepActionInfo.ToPathString(null, root));
        Assert.Equal("''", CsStepActionInfo.ToPathString(Node("Door"), null));
        Assert.Equal("'Door'", CsStepActionInfo.ToPathString(Node("Door"), root));
        Assert.Equal("'Room/Bed/Pillow'", CsStepActionInfo.ToPathString(Node("Room/Bed/Pillow"), root));
        Assert.Equal("{}", CsStepActionInfo.ToPathStringArr((Transform?[]?)null, root));
        Assert.Equal("{}", CsStepActionInfo.ToPathStringArr(Array.Empty<Transform?>(), root));
        // Each element is followed by a comma, including the last, and a null entry keeps its
        // position as ''. The later entries of a list would otherwise shift their Lua index.
        Assert.Equal("{'A','B/C','',}", CsStepActionInfo.ToPathStringArr([Node("A"), Node("B/C"), null], root));
    }

    [Fact]
    public void ARootThatIsNotAnAncestorGivesThePathFromTheSceneTop()
    {
        // "Other" is a separate top-level object, so going up from the leaf does not meet the
        // root. The top object's name is then part of the path, unlike the name of the root in the
        // other cases.
        var elsewhere = Child("Leaf", new SceneObject("Other").Transform);
        Assert.Equal("'Other/Leaf'", CsStepActionInfo.ToPathString(elsewhere, root));
    }

    [Fact]
    public void QuotesAndBackslashesInNamesCannotBreakOutOfTheText()
    {
        // The C# literal stands for it's\here. The quote must come out as \' and the backslash as
        // \\, because a bare quote would end the Lua string early and a bare backslash would start
        // an escape.
        var node = Node("it's\\here");
        Assert.Equal(@"'it\'s\\here'", CsStepActionInfo.ToPathString(node, root));
    }

    /// <summary>
    /// The numbers fix the float format: a whole value has no decimal part, 0.00001 becomes 1E-05,
    /// and 12345678 is rounded to seven significant digits as 1.234568E+07. Lua reads the exponent
    /// form as a number too.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, "{ActionType = 10, DelayTime = 0.5, CostTime = 2},")]
    [InlineData(0f, 1.25f, "{ActionType = 10, DelayTime = 0, CostTime = 1.25},")]
    [InlineData(0.00001f, 12345678f, "{ActionType = 10, DelayTime = 1E-05, CostTime = 1.234568E+07},")]
    public void ActionsWithoutFieldsWriteTheirTypeDelayAndCost(float delay, float cost, string expected) =>
        Assert.Equal(expected, Action<CsSA_StartCure>(a => (a.DelayTime, a.CostTime) = (delay, cost)).ToPaserString(root));

    /// <summary>
    /// Rows hold functions instead of finished actions because the data is static, while nodes and
    /// components must be made on the running test's own root and engine. Field order is part of
    /// the expectation: Height precedes Role in CsSA_WalkHeight, whereas CsSA_Walk writes Role
    /// first. Rows that leave fields unset pin the defaults, such as PointList = {} for an unset
    /// list, PlayCount = 1 and IsOldRule = true.
    /// </summary>
    public static TheoryData<Func<StepActionTests, CsStepActionInfo>, string> Records => new()
    {
        { t => t.Action<CsStepActionInfo>(), "{ActionType = 0, DelayTime = 0, CostTime = 0}," },
        { t => t.Action<CsSA_Move>(a => (a.CostTime, a.Role, a.Pos) = (1f, CsStepRoleType.Patient, t.Node("Room/Bed"))), "{ActionType = 4, DelayTime = 0, CostTime = 1, Role = 2, Pos = 'Room/Bed'}," },
        { t => t.Action<CsSA_Walk>(a => (a.CostTime, a.Role, a.PointList) = (3f, CsStepRoleType.Employee, [t.Node("P1"), t.Node("P2")])), "{ActionType = 8, DelayTime = 0, CostTime = 3, Role = 1, PointList = {'P1','P2',}}," },
        { t => t.Action<CsSA_Walk>(a => a.Role = CsStepRoleType.Nurse), "{ActionType = 8, DelayTime = 0, CostTime = 0, Role = 3, PointList = {}}," },
        { t => t.Action<CsSA_Walk>(a => a.PointList = [t.Node("A")]), "{ActionType = 8, DelayTime = 0, CostTime = 0, Role = 0, PointList = {'A',}}," },
        { t => t.Action<CsSA_WalkHeight>(a => (a.Height, a.Role) = (1.5f, CsStepRoleType.Nurse)), "{ActionType = 24, DelayTime = 0, CostTime = 0, Height = 1.5, Role = 3}," },
        { t => t.Action<CsSA_Rotation>(a => a.Rotate = new Vector3(0, 90, 0)), "{ActionType = 22, DelayTime = 0, CostTime = 0, Role = 0, Rotate = Vector3.New(0,90,0)}," },
        { t => t.Action<CsSA_JudgeSetCondition>(), "{ActionType = 21, DelayTime = 0, CostTime = 0, JudgeCondition = 1, ForceSetValue = 1}," },
        { t => t.Action<CsSA_Animation>(a => (a.Role, a.Ani, a.GapTime) = (CsStepRoleType.Employee, CsStepAnimationType.Sit_Work_1_敲击键盘, 190)), "{ActionType = 2, DelayTime = 0, CostTime = 0, Role = 1, Ani = 12, PlayCount = 1, GapTime = 190}," },
        { t => t.Action<CsSA_SetPos>(a => (a.Pos, a.PosType) = (t.Node("Chair"), CsPosType.Hip)), "{ActionType = 6, DelayTime = 0, CostTime = 0, Role = 0, Pos = 'Chair', PosType = 1, IsOldRule = true}," },
        { t => t.Action<CsSA_ShowBody>(a => a.IsShow = false), "{ActionType = 7, DelayTime = 0, CostTime = 0, Role = 0, IsShow = false}," },
        { t => t.Action<CsSA_ShowObject>(a => a.Obj = t.Node("Lamp").SceneObject), "{ActionType = 11, DelayTime = 0, CostTime = 0, Obj = 'Lamp', IsShow = true}," },
        { t => t.Action<CsSA_ShowObjectDirection>(a => a.ObjList = [t.Node("N").SceneObject, null]), "{ActionType = 15, DelayTime = 0, CostTime = 0, ObjList = {'N','',}, IsShow = true}," },
        { t => t.Action<CsSA_RandomSetPos>(a => (a.Pos, a.IsNearestFirst) = ([t.Node("S1")], true)), "{ActionType = 14, DelayTime = 0, CostTime = 0, Role = 0, Pos = {'S1',}, IsNearestFirst = true}," },
        { t => t.Action<CsSA_FaceToLastPos>(a => a.PosOffset = 0.25f), "{ActionType = 16, DelayTime = 0, CostTime = 0, Role = 0, PosOffset = 0.25}," },
        { t => t.Action<CsSA_FaceTo>(a => a.Pos = t.Node("Window")), "{ActionType = 9, DelayTime = 0, CostTime = 0, Role = 0, Pos = 'Window'}," },
        { t => t.Action<CsSA_Die>(a => a.Role = CsStepRoleType.Patient), "{ActionType = 3, DelayTime = 0, CostTime = 0, Role = 2}," },
        { t => t.Action<CsSA_AniCustomGroup>(a => (a.AniParent, a.IsOpen) = (t.Node("Doors"), false)), "{ActionType = 23, DelayTime = 0, CostTime = 0, AniParent = 'Doors', IsOpen = false}," },
        { t => t.Action<CsSA_AniCustom>(a => a.Ani = t.Node("Doors/Left").SceneObject.AddComponent<AnimationMove>()), "{ActionType = 1, DelayTime = 0, CostTime = 0, Ani = 'Doors/Left', IsOpen = true}," },
        { t => t.Action<CsSA_JumpToStep>(a => a.Step = t.Node("Steps/Two").SceneObject.AddComponent<CsStepInfo>()), "{ActionType = 17, DelayTime = 0, CostTime = 0, Step = 'Steps/Two'}," },
        { t => t.Action<CsSA_JumpToStep>(), "{ActionType = 17, DelayTime = 0, CostTime = 0, Step = ''}," },
    };

    /// <summary>
    /// The factory is called with this instance, so the nodes it creates lie below the same root
    /// that is passed for the paths.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void EachActionWritesItsFieldsInRecordOrder(Func<StepActionTests, CsStepActionInfo> make, string expected) =>
        Assert.Equal(expected, make(this).ToPaserString(root));

    /// <summary>
    /// The type is known only at run time, hence the non-generic AddComponent and the cast to the
    /// base class. GetActionType is called without setting any field first.
    /// </summary>
    [Theory]
    [InlineData(typeof(CsSA_StartToilet), 12)]
    [InlineData(typeof(CsSA_StartRest), 13)]
    [InlineData(typeof(CsSA_StartNurseCure), 18)]
    [InlineData(typeof(CsSA_RequireNurse), 19)]
    [InlineData(typeof(CsSA_ReturnNurse), 20)]
    [InlineData(typeof(CsSA_SetMaterial), 5)]
    public void EachActionReportsItsType(Type type, int actionType) =>
        Assert.Equal(actionType, ((CsStepActionInfo)root.SceneObject.AddComponent(type)).GetActionType());

    [Fact]
    public void AMaterialIsWrittenAsAHiddenNodeBelowTheMaterialRootMadeOnce()
    {
        var renderer = Node("Room/Screen").SceneObject.AddComponent<MeshDrawer>();
        var action = Action<CsSA_SetMaterial>(a => (a.TargetMat, a.Renderer) = (new Material("Glass"), renderer));
        // Counts calls of the dirty callback, which is registered through a static method and so
        // is not tied to this action.
        var dirty = 0;
        CsSA_SetMaterial.SetJobEditorDirty(() => dirty++);

        const string expected = "{ActionType = 5, DelayTime = 0, CostTime = 0, TargetMat = '__MatRoot/Glass', Renderer = 'Room/Screen'},";
        Assert.Equal(expected, action.ToPaserString(root));
        // Writing a second time must give the same text and reuse the holder node; the two Single
        // checks below would fail on a duplicate.
        Assert.Equal(expected, action.ToPaserString(root));
        // Clears the static callback so that it does not outlive this test with a captured
        // counter.
        CsSA_SetMaterial.SetJobEditorDirty(null);

        var matRoot = Assert.Single(root.Children, c => c.SceneObject.Name == CsSA_SetMaterial.MatRootName);
        var holder = Assert.Single(matRoot.Children);
        // The holder is inactive, yet its drawer refers to the very same Material instance as the
        // action, not to a copy.
        Assert.False(holder.SceneObject.ActiveSelf);
        Assert.Same(action.TargetMat, holder.SceneObject.GetComponent<MeshDrawer>()!.Material);
        Assert.Equal(2, dirty);
    }

    [Fact]
    public void WithoutAMaterialNothingIsAddedToTheTree()
    {
        var action = Action<CsSA_SetMaterial>();
        Assert.Equal("{ActionType = 5, DelayTime = 0, CostTime = 0, TargetMat = '', Renderer = ''},", action.ToPaserString(root));
        // Writing an action with no material gives empty paths and must leave the tree without the
        // material root.
        Assert.Null(root.FindChild(CsSA_SetMaterial.MatRootName));
    }

    [Fact]
    public void ANewStepHasItsEditorDefaults()
    {
        var step = root.SceneObject.AddComponent<CsStepInfo>();
        Assert.Equal(1, step.GetEnterCondition());
        Assert.True(step.ConditionValue);
        Assert.Equal(0f, step.CostTime);
        Assert.True(step.IsCanIgnore);
    }

    [Fact]
    public void RoleAndKindGettersGiveTheNumbers()
    {
        // The getters return the enum values as plain numbers: IsLastStep is 8 and False is 3, so
        // the pair is (8, 3).
        var judge = Action<CsSA_JudgeSetCondition>(a => (a.JudgeCondition, a.ForceSetValue) = (CsConditionType.IsLastStep, CsConditionValueType.False));
        Assert.Equal((8, 3), (judge.GetJudgeCondition(), judge.GetForceValue()));
        var setPos = Action<CsSA_SetPos>(a => (a.Role, a.PosType) = (CsStepRoleType.Nurse, CsPosType.Hip));
        Assert.Equal((3, 1), (setPos.GetRole(), setPos.GetPosType()));
        // The digit inside an animation name is not its value: this one has 7 in its name and
        // gives 23, just as Sit_Work_1 is written as 12 in the records above.
        Assert.Equal(23, Action<CsSA_Animation>(a => a.Ani = CsStepAnimationType.Station_Relax_7_吹风).GetAni());
    }

    [Fact]
    public void AWrittenRecordIsALuaTable()
    {
        using var lua = new Lua.LuaState();
        // The rotation record contains a call to Vector3.New, so a global with that function must
        // exist before the records are loaded.
        lua.DoString("Vector3 = { New = function(x, y, z) return { x = x, y = y, z = z } end }", "test");
        var walk = Action<CsSA_Walk>(a => (a.Role, a.PointList) = (CsStepRoleType.Patient, [Node("it's"), Node("B/C")])).ToPaserString(root);
        var turn = Action<CsSA_Rotation>(a => a.Rotate = new Vector3(0, 90, 0)).ToPaserString(root);

        // Each record ends in a comma, so records can be joined directly inside one pair of
        // braces. Lua accepts the comma left after the last one.
        lua.DoString("records = {" + walk + turn + "}", "records");

        // Lua arrays start at 1, so records[1] is the walk and records[2] the turn. The name with
        // a quote comes back unescaped.
        Assert.Equal("it's", lua.DoString("return records[1].PointList[1]", "read")[0]);
        Assert.Equal("B/C", lua.DoString("return records[1].PointList[2]", "read")[0]);
        Assert.Equal(90.0, lua.DoString("return records[2].Rotate.y", "read")[0]);
    }
}
