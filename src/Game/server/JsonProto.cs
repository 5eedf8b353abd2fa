using Newtonsoft.Json;

namespace Quenzar;

/// <summary>Every game-server message: one JSON object whose "type" is the message's class name.</summary>
public class BaseJsonProto
{
    // The envelope reads "type", "err", "data" in this order, as the server writes it.
    [JsonProperty(Order = 1)]
    public string? type;

    protected BaseJsonProto()
    {
        type = GetType().Name;
    }
}

/// <summary>A message from the client to the server.</summary>
public class BaseC2SJsonProto : BaseJsonProto
{
}

/// <summary>A message from the server; <c>err</c> null or empty means success.</summary>
public class BaseS2CJsonProto : BaseJsonProto
{
    [JsonProperty(Order = 2)]
    public string? err;

    // The received text, kept as long as the message is: its UTF-8 bytes as they came off the socket (the text is
    // made only when asked for), or the text itself when it was handed over as text. Never part of the JSON.
    private byte[]? mJson;
    private string? mText;

    public void SetJson(string rawJson)
    {
        mText = rawJson;
        mJson = null;
    }

    public void SetJson(byte[] rawJson)
    {
        mJson = rawJson;
        mText = null;
    }

    /// <summary>Keeps a copy of the received bytes, which may be a socket's buffer, read again for the next frame.</summary>
    internal void KeepReceivedJson(ReadOnlySpan<byte> rawJson) => SetJson(rawJson.ToArray());

    /// <summary>The received text; an invalid UTF-8 byte reads as U+FFFD, as the message was read.</summary>
    public string? GetJson() => mText ?? (mJson is null ? null : EncodeConst.UTF8.GetString(mJson));

    /// <summary>The received text's UTF-8 bytes, for a bounded quote in a log line.</summary>
    public ReadOnlySpan<byte> GetRawJson() => mJson ?? (mText is null ? default : EncodeConst.UTF8.GetBytes(mText));
}

/// <summary>A client message with its payload record.</summary>
public class C2SJsonProto<T> : BaseC2SJsonProto
{
    [JsonProperty(Order = 3)]
    public T? data;

    /// <summary>Sends this message through the installed sender; false when it was refused.</summary>
    public bool Send() => MessageSender.Send(this);
}

/// <summary>A server message with its payload record.</summary>
public class S2CJsonProto<T> : BaseS2CJsonProto
{
    [JsonProperty(Order = 3)]
    public T? data;
}
