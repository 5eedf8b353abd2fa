using Newtonsoft.Json.Linq;

namespace Quenzar;

/// <summary>Why a received text did not become a message.</summary>
public enum ProtoReadFault
{
    None,
    NotJsonObject,
    Unregistered,
    FieldMismatch,
}

/// <summary>
/// The two registries of message names: the class a client message is written as, and the class a
/// received text is read into. The first registration of a name wins. Also holds the names whose
/// traffic is left out of the log.
/// </summary>
public sealed class ProtoTypeRegistry
{
    private readonly Dictionary<string, Type> protoC2STypeDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> protoS2CTypeDict = new(StringComparer.Ordinal);

    public List<string> C2SLogIgnoreList { get; } = new();

    public List<string> S2CLogIgnoreList { get; } = new();

    public IReadOnlyDictionary<string, Type> C2STypes => protoC2STypeDict;

    public IReadOnlyDictionary<string, Type> S2CTypes => protoS2CTypeDict;

    public void RegisterC2SProtoType(string protoKey, Type prtoType) => protoC2STypeDict.TryAdd(protoKey, prtoType);

    public void RegisterS2CProtoType(string protoKey, Type prtoType) => protoS2CTypeDict.TryAdd(protoKey, prtoType);

    public void RegisterC2SProtoLogIgnore(string msgType) => AddOnce(C2SLogIgnoreList, msgType);

    public void RegisterS2CProtoLogIgnore(string msgType) => AddOnce(S2CLogIgnoreList, msgType);

    public Type? GetC2SType(string? protoKey) =>
        protoKey != null && protoC2STypeDict.TryGetValue(protoKey, out var type) ? type : null;

    public Type? GetS2CType(string? protoKey) =>
        protoKey != null && protoS2CTypeDict.TryGetValue(protoKey, out var type) ? type : null;

    /// <summary>The text of a client message written as its registered class, or null when its name is not registered.</summary>
    public string? WriteC2S(BaseC2SJsonProto message)
    {
        var type = GetC2SType(message.type);
        return type == null ? null : ProtoJson.Serialize(message, type);
    }

    /// <summary>
    /// Reads a received text into its registered class and keeps the raw text in it. A text that is not a
    /// JSON object, an unregistered name or fields that do not fit give null and an error line.
    /// </summary>
    public BaseS2CJsonProto? ReadS2C(string json, out ProtoReadFault fault)
    {
        var message = Read(json, protoS2CTypeDict, out fault) as BaseS2CJsonProto;
        message?.SetJson(json);
        return message;
    }

    /// <summary>Reads a client message by its name, as the server side does; the same faults as <see cref="ReadS2C"/>.</summary>
    public BaseC2SJsonProto? ReadC2S(string json, out ProtoReadFault fault) =>
        Read(json, protoC2STypeDict, out fault) as BaseC2SJsonProto;

    private static object? Read(string json, Dictionary<string, Type> registry, out ProtoReadFault fault)
    {
        var name = ReadTypeName(json);
        if (name == null)
        {
            fault = ProtoReadFault.NotJsonObject;
            LogUtil.LogError("[WSNetMgr]OnReceiveResponse: not a JSON message object, Json:\n" + json);
            return null;
        }

        if (!registry.TryGetValue(name, out var type))
        {
            fault = ProtoReadFault.Unregistered;
            LogUtil.LogErrorFormat("[WSNetMgr]OnReceiveResponse: {0} No Registered Message, Json:\n{1}", name, json);
            return null;
        }

        try
        {
            var message = ProtoJson.Deserialize(json, type);
            fault = message == null ? ProtoReadFault.FieldMismatch : ProtoReadFault.None;
            return message;
        }
        catch (Exception exception)
        {
            fault = ProtoReadFault.FieldMismatch;
            LogUtil.LogErrorFormat("[WSNetMgr]OnReceiveResponse: {0} Exception: {1} Json:\n{2}", name, exception.Message, json);
            return null;
        }
    }

    // The envelope's name, or null when the text is not a JSON object with a text "type".
    private static string? ReadTypeName(string json)
    {
        try
        {
            return JToken.Parse(json) is JObject envelope && envelope["type"] is JValue { Type: JTokenType.String } name
                ? (string?)name
                : null;
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return null;
        }
    }

    private static void AddOnce(List<string> list, string name)
    {
        if (!list.Contains(name))
        {
            list.Add(name);
        }
    }
}
