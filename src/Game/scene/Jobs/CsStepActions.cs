/*
 * Gives each kind of step action its type number and its own fields for the Lua record. The
 * inherited ToPaserString drives them: it writes the number from GetActionType, the delay and the
 * cost time, then appends the pairs from RecordFields in the order given, so the names there
 * become Lua keys. Types that don't override RecordFields get just the common part. Building a
 * record only reads the scene, except for the material action, which may add nodes below the root.
 */
using System.Numerics;
using Engine;

/// <summary>
/// Ani is written as the path of the node that carries the component, so the record does not tell
/// apart two animations on one node.
/// </summary>
public class CsSA_AniCustom : CsStepActionInfo
{
    public AnimationBase? Ani;
    public bool IsOpen = true;

    public override int GetActionType() => (int)CsActionType.AniCustom;

    protected override IEnumerable<(string, string)> RecordFields(Transform? root) =>
        [("Ani", PathOf(Ani, root)), ("IsOpen", ToBoolString(IsOpen))];
}

public class CsSA_Animation : CsRoleAction
{
    public CsStepAnimationType Ani;
    public int PlayCount = 1;
    public int GapTime;

    public override int GetActionType() => (int)CsActionType.Animation;

    public int GetAni() => (int)Ani;

    /// <summary>
    /// PlayCount and GapTime are integers and go through Number, not FloatText, so they never carry
    /// a fraction.
    /// </summary>
    protected override IEnumerable<(string, string)> RecordFields(Transform? root) =>
        [("Role", Number(Role)), ("Ani", Number(Ani)), ("PlayCount", Number(PlayCount)), ("GapTime", Number(GapTime))];
}

public class CsSA_Die : CsRoleAction
{
    public override int GetActionType() => (int)CsActionType.Die;

    protected override IEnumerable<(string, string)> RecordFields(Transform? root) => [("Role", Number(Role))];
}

/// <summary>
/// With Role set to Patient and Pos at node b below a, and no delay or cost, the record reads
/// {ActionType = 4, DelayTime = 0, CostTime = 0, Role = 2, Pos = 'a/b'},. An unset Pos is written
/// as ''.
/// </summary>
public class CsSA_Move : CsRoleAction
{
    public Transform? Pos;

    public override int GetActionType() => (int)CsActionType.Move;

    protected override IEnumerable<(string, string)> RecordFields(Transform? root) =>
        [("Role", Number(Role)), ("Pos", ToPathString(Pos, root))];
}

public class CsSA_SetMaterial : CsStepActionInfo
{
    public const string MatRootName = "__MatRoot";
    /// <summary>
    /// Static, so one callback serves all instances; passing null turns the notice off.
    /// </summary>
    private static Action? m_dirtyAct;

    public Material? TargetMat;
    public MeshDrawer? Renderer;

    public static void SetJobEditorDirty(Action? callback) => m_dirtyAct = callback;

    public override int GetActionType() => (int)CsActionType.SetMaterial;

    /// <summary>The hidden node that carries the material below "__MatRoot" of the root, made once.</summary>
    public Transform GetMatNode(Transform root, string matName)
    {
        // Both levels are looked up before they are made, so building records again does not pile
        // up nodes, and actions whose materials share a name share one node.
        var matRoot = root.FindChild(MatRootName) ?? Quenzar.SceneKit.SceneTree.NewChild(MatRootName, root).Transform;
        var node = matRoot.FindChild(matName);
        if (node != null)
        {
            return node;
        }

        var holder = Quenzar.SceneKit.SceneTree.NewChild(matName, matRoot);
        // Only a new node receives the material; one found by name above is returned as it stands.
        holder.AddComponent<MeshDrawer>().Material = TargetMat;
        holder.SetActive(false);
        return holder.Transform;
    }

    /// <summary>
    /// Has a side effect on the scene, unlike the other actions: the material has no path of its
    /// own, so a node is made to carry it and that node's path is written.
    /// </summary>
    protected override IEnumerable<(string, string)> RecordFields(Transform? root)
    {
        // Stays an empty quoted path when there is no material, or no root to hang the node on.
        var material = "''";
        if (TargetMat != null && root != null)
        {
            // Runs before the lookup, so it fires for each record built with a material, even if
            // the node already exists.
            m_dirtyAct?.Invoke();
            // A material named Red gives '__MatRoot/Red'.
            material = ToPathString(GetMatNode(root, TargetMat.Name), root);
        }

        return [("TargetMat", material), ("Renderer", PathOf(Renderer, root))];
    }
}

public class CsSA_SetPos : CsRoleAction
{
    public Transform? Pos;
    public CsPosType PosType;
    public bool IsOldRule = true;

    public override int GetActionType() => (int)CsActionType.SetPos;

    public int GetPosType() => (int)PosType;

    protected override IEnumerable<(string, string)> RecordFields(Transform? root) =>
        [("Role", Number(Role)), ("Pos", ToPathString(Pos, root)), ("PosType", Number(PosType)), ("IsOldRule", ToBoolString(IsOldRule))];
}

public class CsSA_ShowBody : CsRoleAction
{
    public bool IsShow = true;

    public override int GetActionType() => (int)CsActionType.ShowBody;

    protected override IEnumerable<(string, string)> RecordFields(Transform? root) =>
        [("Role", Number(Role)), ("IsShow", ToBoolString(IsShow))];
}

public class CsSA_Walk : CsRoleAction
{
    /// <summary>
    /// The order is kept in the record. Nodes a and b below the root give {'a','b',}; a null entry
    /// becomes '' and keeps its place, and an empty array gives {}.
    /// </summary>
    public Transform?[] PointList = [];

    public override int GetActionType() => (int)CsActionType.Walk;

    protected override IEnumerable<(string, string)> RecordFields(Transform? root) =>
        [("Role", Number(Role)), ("PointList", ToPathStringArr(PointList, root))];
}

public class CsSA_FaceTo : CsRoleAction
{
    public Transform? Pos;

    public override int GetActionType() => (int)CsActionType.FaceTo;

    protected override IEnumerable<(string, string)> RecordFields(Transform? root) =>
        [("Role", Number(Role)), ("Pos", ToPathString(Pos, root))];
}

/// <summary>
/// Adds no fields, so with no delay or cost the whole record is {ActionType = 10, DelayTime = 0,
/// CostTime = 0},.
/// </summary>
public class CsSA_StartCure : CsStepActionInfo
{
    public override int GetActionType() => (int)CsActionType.StartCure;
}

public class CsSA_ShowObject : CsStepActionInfo
{
    public SceneObject? Obj;
    public bool IsShow = true;

    public override int GetActionType() => (int)CsActionType.ShowObject;

    protected override IEnumerable<(string, string)> RecordFields(Transform? root) =>
        [("Obj", ToPathString(Obj?.Transform, root)), ("IsShow", ToBoolString(IsShow))];
}

public class CsSA_StartToilet : CsStepActionInfo
{
    public override int GetActionType() => (int)CsActionType.StartToilet;
}

public class CsSA_StartRest : CsStepActionInfo
{
    public override int GetActionType() => (int)CsActionType.StartRest;
}

public class CsSA_RandomSetPos : CsRoleAction
{
    /// <summary>
    /// Written as a table of paths, whereas the Pos key of the move, set-position and face-to
    /// records holds a single path.
    /// </summary>
    public Transform?[] Pos = [];
    public bool IsNearestFirst;

    public override int GetActionType() => (int)CsActionType.RandomSetPos;

    protected override IEnumerable<(string, string)> RecordFields(Transform? root) =>
        [("Role", Number(Role)), ("Pos", ToPathStringArr(Pos, root)), ("IsNearestFirst", ToBoolString(IsNearestFirst))];
}

public class CsSA_ShowObjectDirection : CsStepActionInfo
{
    /// <summary>
    /// Each object is written by the path of its transform; a null entry becomes ''.
    /// </summary>
    public SceneObject?[] ObjList = [];
    public bool IsShow = true;

    public override int GetActionType() => (int)CsActionType.ShowObjectDirection;

    protected override IEnumerable<(string, string)> RecordFields(Transform? root) =>
        [("ObjList", ToPathStringArr(ObjList, root)), ("IsShow", ToBoolString(IsShow))];
}

public class CsSA_FaceToLastPos : CsRoleAction
{
    public float PosOffset;

    public override int GetActionType() => (int)CsActionType.FaceToLastPos;

    protected override IEnumerable<(string, string)> RecordFields(Transform? root) =>
        [("Role", Number(Role)), ("PosOffset", FloatText(PosOffset))];
}

/// <summary>
/// The target step is named by the path of its node, not by an index, so renaming or moving that
/// node changes the record.
/// </summary>
public class CsSA_JumpToStep : CsStepActionInfo
{
    public CsStepInfo? Step;

    public override int GetActionType() => (int)CsActionType.JumpToStep;

    protected override IEnumerable<(string, string)> RecordFields(Transform? root) => [("Step", PathOf(Step, root))];
}

public class CsSA_StartNurseCure : CsStepActionInfo
{
    public override int GetActionType() => (int)CsActionType.StartNurseCure;
}

public class CsSA_RequireNurse : CsStepActionInfo
{
    public override int GetActionType() => (int)CsActionType.RequireNurse;
}

public class CsSA_ReturnNurse : CsStepActionInfo
{
    public override int GetActionType() => (int)CsActionType.ReturnNurse;
}

/// <summary>
/// Both fields start at None, which is 1 in either enum, so an untouched action writes 1 for both,
/// not 0.
/// </summary>
public class CsSA_JudgeSetCondition : CsStepActionInfo
{
    public CsConditionType JudgeCondition = CsConditionType.None;
    public CsConditionValueType ForceSetValue = CsConditionValueType.None;

    public override int GetActionType() => (int)CsActionType.JudgeSetCondition;

    public int GetJudgeCondition() => (int)JudgeCondition;

    public int GetForceValue() => (int)ForceSetValue;

    protected override IEnumerable<(string, string)> RecordFields(Transform? root) =>
        [("JudgeCondition", Number(JudgeCondition)), ("ForceSetValue", Number(ForceSetValue))];
}

public class CsSA_Rotation : CsRoleAction
{
    public Vector3 Rotate;

    public override int GetActionType() => (int)CsActionType.Rotation;

    /// <summary>
    /// A Rotate of (0, 90, 0) is written as Vector3.New(0,90,0), a Lua call and not a quoted
    /// string.
    /// </summary>
    protected override IEnumerable<(string, string)> RecordFields(Transform? root) =>
        [("Role", Number(Role)), ("Rotate", ToVector3String(Rotate))];
}

public class CsSA_AniCustomGroup : CsStepActionInfo
{
    /// <summary>
    /// Only the parent's own path is written; its children are not listed.
    /// </summary>
    public Transform? AniParent;
    public bool IsOpen = true;

    public override int GetActionType() => (int)CsActionType.AniCustomGroup;

    protected override IEnumerable<(string, string)> RecordFields(Transform? root) =>
        [("AniParent", ToPathString(AniParent, root)), ("IsOpen", ToBoolString(IsOpen))];
}

/// <summary>The height comes before the role in this record.</summary>
public class CsSA_WalkHeight : CsStepActionInfo
{
    public float Height;
    /// <summary>
    /// Declared here because the type does not derive from CsRoleAction; code that handles actions
    /// through that base does not see this one.
    /// </summary>
    public CsStepRoleType Role;

    public override int GetActionType() => (int)CsActionType.WalkHeight;

    public int GetRole() => (int)Role;

    protected override IEnumerable<(string, string)> RecordFields(Transform? root) =>
        [("Height", FloatText(Height)), ("Role", Number(Role))];
}
