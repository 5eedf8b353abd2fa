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
    public BaseS2CJsonProto? ReadS2C(string json, out ProtoReadFault fault) => Logged(ReadS2C(json), out fault) as BaseS2CJsonProto;

    /// <summary>
    /// Reads a received message from its UTF-8 bytes (<see cref="ProtoReader"/>), once; the message keeps a copy of
    /// the bytes for as long as it lives. Writes nothing to the log, so it may run on the network thread: the
    /// failure carries its error line.
    /// </summary>
    public ProtoReadResult ReadS2C(ReadOnlySpan<byte> json)
    {
        var result = ProtoReader.Read(json, protoS2CTypeDict, typeof(ServerEnvelope));
        (result.Message as BaseS2CJsonProto)?.KeepReceivedJson(json);
        return result;
    }

    /// <summary>Reads a received message from its text, as <see cref="ReadS2C(ReadOnlySpan{byte})"/> does; the message keeps the text.</summary>
    public ProtoReadResult ReadS2C(string json)
    {
        var result = ProtoReader.Read(json, protoS2CTypeDict, typeof(ServerEnvelope));
        (result.Message as BaseS2CJsonProto)?.SetJson(json);
        return result;
    }

    /// <summary>Reads a client message by its name, as the server side does; the same faults as <see cref="ReadS2C(string, out ProtoReadFault)"/>.</summary>
    public BaseC2SJsonProto? ReadC2S(string json, out ProtoReadFault fault) =>
        Logged(ProtoReader.Read(json, protoC2STypeDict, typeof(ClientEnvelope)), out fault) as BaseC2SJsonProto;

    private static BaseJsonProto? Logged(ProtoReadResult result, out ProtoReadFault fault)
    {
        fault = result.Fault;
        if (result.ErrorLine is { } line)
        {
            LogUtil.LogError(line);
        }

        return result.Message;
    }

    private static void AddOnce(List<string> list, string name)
    {
        if (!list.Contains(name))
        {
            list.Add(name);
        }
    }
}
