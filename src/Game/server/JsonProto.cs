using System.Buffers;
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

    // The received UTF-8 bytes, kept for the log lines; never part of the JSON. Text is made only when asked for.
    // Bytes read off a socket sit in a rented array that goes back to the pool once the message is released.
    private byte[]? mJson;
    private int mJsonLength;
    private bool mJsonRented;

    public void SetJson(string rawJson) => SetJson(EncodeConst.UTF8.GetBytes(rawJson));

    public void SetJson(byte[] rawJson)
    {
        ReleaseJson();
        mJson = rawJson;
        mJsonLength = rawJson.Length;
    }

    /// <summary>Keeps a copy of the received bytes in a rented array, valid until <see cref="ReleaseJson"/>.</summary>
    public void KeepReceivedJson(ReadOnlySpan<byte> rawJson)
    {
        ReleaseJson();
        mJson = ArrayPool<byte>.Shared.Rent(rawJson.Length);
        mJsonLength = rawJson.Length;
        mJsonRented = true;
        rawJson.CopyTo(mJson);
    }

    /// <summary>The main thread is done with the message: rented bytes go back to the pool, and the text is gone.</summary>
    public void ReleaseJson()
    {
        if (mJsonRented && mJson is { } rented)
        {
            ArrayPool<byte>.Shared.Return(rented);
        }

        mJson = null;
        mJsonLength = 0;
        mJsonRented = false;
    }

    public string? GetJson() => mJson is null ? null : EncodeConst.UTF8.GetString(mJson, 0, mJsonLength);

    /// <summary>The received bytes, for a bounded quote in a log line; empty once the message was released.</summary>
    public ReadOnlySpan<byte> GetRawJson() => mJson.AsSpan(0, mJsonLength);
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
