/*
 * Turns the scene record and item catalogue into Lua table text and back. A write builds the full
 * text in memory, then WriteFile checks access and swaps it in through a temporary file. A read
 * goes through RunDataFile to a Lua table, which ParseOneStruct copies into a record by field
 * name. Reads share one Lua state, made on demand and disposed of by the registered reset. Writers
 * log file errors and return false, while readers throw and return false only for a null target.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Engine;
using Lua;
using Quenzar;

namespace LuaHost;

/// <summary>
/// Stores the layout tool's scene record and item catalogue as Lua data files ("SceneInfoData.lua",
/// "ItemConfigData.lua") under the tool's data folder, and reads them back. Writing walks the records'
/// public fields in declaration order; reading runs the file in a private, empty Lua environment (a data
/// file can build tables and nothing else) and copies the tables back by field name.
/// </summary>
public static class SerializeUtil
{
    public const string SceneFileName = "SceneInfoData.lua";
    public const string ItemFileName = "ItemConfigData.lua";
    /// <summary>
    /// Begins and ends with a slash because the paths are joined by plain concatenation.
    /// </summary>
    private const string DataFolder = "/LuaHost/Lua/Data/";
    private const string Operation = "SerializeUtil";

    private static LuaState? m_lua;
    private static string? dataRoot;

    // A fresh start follows the persistent data folder again: a folder set for one run (a test's) may be gone.
    static SerializeUtil() => GlobalState.Register(typeof(SerializeUtil), GlobalStateStage.QuitFlags, static () =>
    {
        // The fields are cleared before the disposal, so a state being disposed of can no longer
        // be picked up through m_lua, even if Dispose throws.
        var lua = m_lua;
        (dataRoot, m_lua) = (null, null);
        lua?.Dispose();
    });

    /// <summary>The folder the data files live under (by default the persistent data folder); it must be one of the application's folders.</summary>
    public static string DataRoot
    {
        // Without an override the persistent path is asked for on each access, not remembered.
        get => dataRoot ?? AppEnvironment.PersistentDataPath;
        set => dataRoot = value;
    }

    public static string SceneFilePath => DataRoot + DataFolder + SceneFileName;

    public static string ItemFilePath => DataRoot + DataFolder + ItemFileName;

    /// <summary>The read failed only because the data file (or its folder) is not there yet.</summary>
    public static bool IsMissingFile(Exception e) => e is FileNotFoundException or DirectoryNotFoundException;

    /// <summary>
    /// Can be called again: the former state is disposed of first. RunDataFile calls it when there
    /// is no state or the state is closed.
    /// </summary>
    public static void Init()
    {
        m_lua?.Dispose();
        m_lua = new LuaState(new LuaSettings { JitEnabled = false, OpenSocket = false });
    }

    public static bool WriteSceneConfigData(SceneInfo? sceneInfo)
    {
        if (sceneInfo == null)
        {
            EngineLog.Error("WriteSceneConfigData Error!, sceneInfo is NULL");
            return false;
        }

        // The table name must match the one ReadSceneConfigData asks for, or the saved file will
        // not load.
        var text = new StringBuilder("SceneInfoData={\n");
        foreach (var field in LuaTableText.PublicFields(typeof(SceneInfo)))
        {
            text.Append(SerializeField(field, sceneInfo));
        }

        return WriteFile(SceneFilePath, text.Append('}').ToString());
    }

    public static bool WriteItemConfigData(Dictionary<int, ItemInfo>? dic)
    {
        if (dic == null)
        {
            EngineLog.Error("WriteItemConfigData Error, input dic is NULL");
            return false;
        }

        // Checks the whole catalogue before any text is built, so one invalid item leaves the
        // stored file as it was.
        foreach (var (id, info) in dic)
        {
            if (info == null || !info.IsValid)
            {
                EngineLog.Error("Item Not Valid!, id = " + id.ToString(CultureInfo.InvariantCulture));
                return false;
            }
        }

        var text = new StringBuilder("ItemConfigData={\n");
        foreach (var (id, info) in dic)
        {
            // Each item becomes one entry keyed by its id, such as [7] = {["Uid"]=..., }, and Lua
            // accepts the trailing commas.
            text.Append('[').Append(id.ToString(CultureInfo.InvariantCulture)).Append("] = {");
            foreach (var field in LuaTableText.PublicFields(typeof(ItemInfo)))
            {
                text.Append("[\"").Append(field.Name).Append("\"]=").Append(SerializeValue(field, info)).Append(", ");
            }

            text.Append("},\n");
        }

        return WriteFile(ItemFilePath, text.Append('}').ToString());
    }

    /// <summary>
    /// Fields the file does not mention keep the values sceneInfo came with. A missing or
    /// unreadable file is thrown to the caller, and LoadAllData tells the cases apart.
    /// </summary>
    public static bool ReadSceneConfigData(SceneInfo? sceneInfo)
    {
        if (sceneInfo == null)
        {
            EngineLog.Error("ReadSceneConfigData Error, sceneInfo is NULL");
            return false;
        }

        var table = RunDataFile(SceneFilePath, "SceneInfoData");
        ParseOneStruct(table, sceneInfo);
        return true;
    }

    /// <summary>
    /// Adds to dic: ids in the file replace existing entries and others stay. Items are stored one
    /// by one, so an exception midway leaves the earlier ones in dic.
    /// </summary>
    public static bool ReadItemConfigData(Dictionary<int, ItemInfo>? dic)
    {
        if (dic == null)
        {
            EngineLog.Error("ReadItemConfigData Error, input dic is NULL");
            return false;
        }

        var table = RunDataFile(ItemFilePath, "ItemConfigData");
        // Tracks ids of this file alone, since dic may already hold the same ids from before and
        // those are meant to be replaced.
        var seen = new HashSet<int>();
        foreach (var (key, value) in table.ToDictionary())
        {
            // Numeric Lua keys arrive as doubles, so a text key such as ["7"] is refused.
            if (key is not double number)
            {
                throw new InvalidDataException("ItemConfigData: an item key is not a number: " + key);
            }

            // The cast drops the fraction, so keys 7 and 7.5 both give id 7. The check below stops
            // the second from silently replacing the first.
            var id = (int)number;
            if (!seen.Add(id))
            {
                throw new InvalidDataException("ItemConfigData: two keys give the item id " + id.ToString(CultureInfo.InvariantCulture));
            }

            var info = new ItemInfo();
            // An entry that is not a table becomes null here, and the item is stored with its
            // default values.
            ParseOneStruct(value as LuaTable, info);
            dic[id] = info;
        }

        return true;
    }

    /// <summary>A field as a scene field: ["Name"] = value,</summary>
    public static string SerializeField(FieldInfo field, object? record)
    {
        if (record == null)
        {
            EngineLog.Error("Field is Null, field name = " + field.Name);
        }

        return "[\"" + field.Name + "\"] = " + SerializeValue(field, record) + ",";
    }

    public static string SerializeValue(FieldInfo field, object? record) =>
        record == null ? string.Empty : LuaTableText.Value(field.FieldType, field.GetValue(record));

    public static string SetializeBaseValue(Type elementType, object? element) => LuaTableText.Element(elementType, element);

    /// <summary>
    /// Driven by the record's fields, not the table's keys: unknown keys are ignored and fields
    /// without a key keep their values. The record must be a class instance, because a boxed struct
    /// would be filled only in its box.
    /// </summary>
    public static void ParseOneStruct(LuaTable? table, object record)
    {
        if (table == null)
        {
            return;
        }

        var values = table.ToDictionary();
        foreach (var field in LuaTableText.PublicFields(record.GetType()))
        {
            if (values.TryGetValue(field.Name, out var value))
            {
                ParseOneField(field, value, record);
            }
        }
    }

    public static void ParseOneField(FieldInfo field, object? value, object record)
    {
        // A value that does not convert leaves the field as it was and raises no error here.
        if (LuaTableReader.Convert(field.FieldType, value, out var converted))
        {
            field.SetValue(record, converted);
        }
    }

    private static bool WriteFile(string path, string text)
    {
        // Comes before the folder is created, so a refused path leaves nothing on disk.
        if (!AppFolderAccess.Check(path, FolderAccess.Write, Operation))
        {
            return false;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The text goes to a neighbouring file first and is moved over the real one only when
            // complete, so a write that fails halfway leaves the previous data intact.
            var temporary = path + ".tmp";
            // Written without a byte order mark, so the file starts directly with the table name.
            File.WriteAllText(temporary, text, new UTF8Encoding(false));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[{Operation}]Writing {path} failed: {e.Message}");
            return false;
        }
    }

    private static LuaTable RunDataFile(string path, string globalName)
    {
        if (!AppFolderAccess.Check(path, FolderAccess.Read, Operation))
        {
            // Thrown rather than returned, as there is no table to hand back; LoadAllData catches
            // this type and reports a failed load.
            throw new UnauthorizedAccessException("Refused to read outside the application folders: " + path);
        }

        // A missing file or folder throws here. Let that exception through unwrapped, because
        // IsMissingFile recognises it by type.
        var text = File.ReadAllText(path, Encoding.UTF8);
        if (m_lua == null || m_lua.IsClosed)
        {
            Init();
        }

        // A null result means the text yielded no table of that name, which is reported as invalid
        // data and not as an empty record.
        return LuaDataSandbox.Run(m_lua!, text, globalName)
            ?? throw new InvalidDataException($"{Path.GetFileName(path)} defines no table {globalName}");
    }
}
