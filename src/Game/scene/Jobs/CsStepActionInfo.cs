using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;

/// <summary>
/// Base of the step actions of a character job. Each writes itself as one record of Lua table-constructor
/// text, naming scene nodes by their path below a given root.
/// </summary>
public class CsStepActionInfo : Component
{
    public float DelayTime;
    public float CostTime;

    public virtual int GetActionType() => (int)CsActionType.Base;

    public virtual string ToPaserString(Transform? root)
    {
        var text = new StringBuilder();
        text.Append("{ActionType = ").Append(GetActionType())
            .Append(", DelayTime = ").Append(FloatText(DelayTime))
            .Append(", CostTime = ").Append(FloatText(CostTime));
        foreach (var (name, value) in RecordFields(root))
        {
            text.Append(", ").Append(name).Append(" = ").Append(value);
        }

        return text.Append("},").ToString();
    }

    /// <summary>The fields after the cost time, in record order.</summary>
    protected virtual IEnumerable<(string Name, string Value)> RecordFields(Transform? root) => [];

    public static string FloatText(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static string ToBoolString(bool value) => value ? "true" : "false";

    public static string ToVector3String(Vector3 v) => "Vector3.New(" + FloatText(v.X) + "," + FloatText(v.Y) + "," + FloatText(v.Z) + ")";

    /// <summary>
    /// The node's names from below the root, quoted; '' for the root itself or a missing node. A root that is
    /// not an ancestor gives the path from the scene top. Quotes and backslashes in names are escaped.
    /// </summary>
    public static string ToPathString(Transform? node, Transform? root)
    {
        if (node == null || root == null || node == root)
        {
            return "''";
        }

        var names = new List<string>();
        for (var t = node; t != null && t != root; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return "'" + LuaEscape(string.Join("/", names)) + "'";
    }

    public static string ToPathStringArr(IEnumerable<Transform?>? nodes, Transform? root)
    {
        var list = nodes?.ToArray();
        if (list == null || list.Length == 0)
        {
            return "{}";
        }

        return "{" + string.Concat(list.Select(n => ToPathString(n, root) + ",")) + "}";
    }

    public static string ToPathStringArr(IEnumerable<SceneObject?>? objects, Transform? root) =>
        ToPathStringArr(objects?.Select(o => o?.Transform), root);

    /// <summary>The path of the node that carries a component.</summary>
    protected static string PathOf(Component? component, Transform? root) => ToPathString(component?.Transform, root);

    protected static string Number(Enum value) => Convert.ToInt32(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);

    protected static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string LuaEscape(string text) => text.Replace("\\", "\\\\").Replace("'", "\\'").Replace("\n", "\\n").Replace("\r", "\\r");
}

/// <summary>A step action that applies to one character role.</summary>
public abstract class CsRoleAction : CsStepActionInfo
{
    public CsStepRoleType Role;

    public int GetRole() => (int)Role;
}
