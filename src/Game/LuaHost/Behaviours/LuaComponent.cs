using Engine;
using Lua;
using Quenzar.SceneKit;

namespace LuaHost;

/// <summary>
/// The script component placed in scenes and templates: it names the script behaviour that drives its object
/// (<see cref="LuaBaseBehaviour.CompName"/>) and carries named values for it. Stored, the values are packed
/// into <see cref="bytes"/> with the engine objects and curves they refer to; loaded, they are unpacked. On
/// creation it asks the scripts' <c>LBBManager.OnLuaComponentAwake</c> to <see cref="Bind"/> it.
/// </summary>
public class LuaComponent : LuaBaseBehaviour, IStoredFormCallbacks
{
    public string[]? keys;
    public object?[]? objects;
    public byte[]? bytes;
    public EngineObject?[]? uObjects;
    public ValueCurve?[]? aniCurves;

    /// <summary>Gives the component its record: these functions (awake, start, enable, disable, destroy, became invisible, became visible, clip finished, trigger enter, trigger exit) under that name.</summary>
    public static void Bind(
        LuaComponent component,
        string compName,
        LuaFunction? onAwake,
        LuaFunction? onStart,
        LuaFunction? onEnable,
        LuaFunction? onDisable,
        LuaFunction? onDestroy,
        LuaFunction? onBecameInvisible,
        LuaFunction? onBecameVisible,
        LuaFunction? onAnimationClipFinish,
        LuaFunction? onTriggerEnter,
        LuaFunction? onTriggerExit) =>
        component.SetInfo(new LBBInfo(component.SceneObject, compName, onAwake, onStart, onEnable, onDisable, onDestroy, onBecameInvisible, onBecameVisible, onAnimationClipFinish, onTriggerEnter, onTriggerExit));

    /// <summary>Never takes a factory's record: the scripts bind it while it asks them.</summary>
    protected override void OnCreate()
    {
        SetInfo(null);
        if (!string.IsNullOrEmpty(CompName))
        {
            Util.CallMethod("LBBManager", "OnLuaComponentAwake", this, CompName);
        }

        Forward(m_info?.OnAwake, SceneObject);
    }

    void IStoredFormCallbacks.OnBeforeStore() => Pack();

    void IStoredFormCallbacks.OnAfterLoad() => Unpack();

    private void Pack()
    {
        if (keys == null || objects == null)
        {
            ClearPacked();
            return;
        }

        if (keys.Length != objects.Length)
        {
            EngineLog.Error("objects_editor.Length != keys_editor.Length");
            return;
        }

        try
        {
            using var writer = new StoredFieldWriter();
            for (var i = 0; i < keys.Length; i++)
            {
                if (objects[i] != null)
                {
                    writer.Write(keys[i], objects[i]);
                }
            }

            uObjects = [.. writer.Objects];
            aniCurves = [.. writer.Curves];
            bytes = writer.Bytes;
        }
        catch
        {
            ClearPacked();
            throw;
        }
    }

    private void Unpack()
    {
        if (bytes == null || bytes.Length == 0)
        {
            bytes = null;
            return;
        }

        try
        {
            using var reader = new StoredFieldReader(bytes, uObjects, aniCurves);
            var readKeys = new List<string>();
            var readValues = new List<object?>();
            while (!reader.AtEnd)
            {
                var (key, value) = reader.Read();
                if (value != null)
                {
                    readKeys.Add(key);
                    readValues.Add(value);
                }
            }

            objects = [.. readValues];
            keys = [.. readKeys];
        }
        catch
        {
            keys = null;
            objects = null;
            throw;
        }
        finally
        {
            bytes = null;
        }
    }

    private void ClearPacked()
    {
        bytes = null;
        uObjects = null;
        aniCurves = null;
    }
}
