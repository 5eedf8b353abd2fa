namespace Quenzar;

/// <summary>Why a received text did not become a message.</summary>
public enum ProtoReadFault
{
    None,
    NotJsonObject,
    Unregistered,
    FieldMismatch,
    WrongFrameKind,
    BadFrame,
}

/// <summary>What became of one received text: the message, or why there is none and the error line to write.</summary>
public readonly record struct ProtoReadResult(BaseJsonProto? Message, ProtoReadFault Fault, string? Name, string? ErrorLine)
{
    public static ProtoReadResult Failed(ProtoReadFault fault, string? name, string errorLine) => new(null, fault, name, errorLine);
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
        var bytes = EncodeConst.UTF8.GetBytes(json);
        var message = Logged(Read(bytes, protoS2CTypeDict), out fault) as BaseS2CJsonProto;
        message?.SetJson(bytes);
        return message;
    }

    /// <summary>
    /// Reads a received message from its UTF-8 bytes, once; the message keeps the bytes for the log in a rented
    /// array until it is released (<see cref="ReceivedMessage.Release"/>). Writes nothing to the log, so it may
    /// run on the network thread: the failure carries its error line.
    /// </summary>
    public ProtoReadResult ReadS2C(ReadOnlySpan<byte> json)
    {
        var result = Read(json, protoS2CTypeDict);
        (result.Message as BaseS2CJsonProto)?.KeepReceivedJson(json);
        return result;
    }

    /// <summary>Reads a client message by its name, as the server side does; the same faults as <see cref="ReadS2C(string, out ProtoReadFault)"/>.</summary>
    public BaseC2SJsonProto? ReadC2S(string json, out ProtoReadFault fault) =>
        Logged(Read(EncodeConst.UTF8.GetBytes(json), protoC2STypeDict), out fault) as BaseC2SJsonProto;

    private static BaseJsonProto? Logged(ProtoReadResult result, out ProtoReadFault fault)
    {
        fault = result.Fault;
        if (result.ErrorLine is { } line)
        {
            LogUtil.LogError(line);
        }

        return result.Message;
    }

    private static ProtoReadResult Read(ReadOnlySpan<byte> json, Dictionary<string, Type> registry)
    {
        if (!ProtoReader.TryFindType(json, registry, out var name, out var type))
        {
            return ProtoReadResult.Failed(ProtoReadFault.NotJsonObject, null, "[WSNetMgr]OnReceiveResponse: not a JSON message object, Json:\n" + ProtoLogText.Quote(json));
        }

        if (type is null)
        {
            return ProtoReadResult.Failed(ProtoReadFault.Unregistered, name, Line("[WSNetMgr]OnReceiveResponse: {0} No Registered Message, Json:\n{1}", name, ProtoLogText.Quote(json)));
        }

        try
        {
            return ProtoReader.Read(json, type) is BaseJsonProto message
                ? new ProtoReadResult(message, ProtoReadFault.None, name, null)
                : ProtoReadResult.Failed(ProtoReadFault.FieldMismatch, name, Line("[WSNetMgr]OnReceiveResponse: {0} Exception: {1} Json:\n{2}", name, "null message", ProtoLogText.Quote(json)));
        }
        catch (Exception exception)
        {
            return ProtoReadResult.Failed(ProtoReadFault.FieldMismatch, name, Line("[WSNetMgr]OnReceiveResponse: {0} Exception: {1} Json:\n{2}", name, exception.Message, ProtoLogText.Quote(json)));
        }
    }

    private static string Line(string format, params object?[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);

    private static void AddOnce(List<string> list, string name)
    {
        if (!list.Contains(name))
        {
            list.Add(name);
        }
    }
}
