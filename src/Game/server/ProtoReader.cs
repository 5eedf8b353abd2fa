using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Quenzar;

/// <summary>
/// Reads a received text into its registered message class. The reading is the wire's reference reading: the text
/// decoded from its UTF-8 bytes (an invalid byte becomes U+FFFD), read first as the envelope for its "type", then
/// as the class registered under that name, both by Newtonsoft.Json under <see cref="ProtoJson"/>'s settings. Its
/// values, coercions, repeated-key rule and error texts are the answer.
/// <para>
/// A well-typed text is read faster, straight from its bytes, by the protocol's own readers
/// (<see cref="RecordReader{TRecord}"/> and the <see cref="ValueReader{T}"/>s), which stand in for the reference
/// only where its result is plainly theirs: valid UTF-8, strict JSON within a modest depth, every key once and as
/// written, every value in its member's own JSON type. Anything else they decline, and the reference reads the
/// text. Writes nothing to the log, so it may run on a socket's thread: a failure carries its error line.
/// </para>
/// </summary>
public static class ProtoReader
{
    private const int MaxNameLength = 64;

    // Deeper texts are left to the reference, whose own limit (64) then decides.
    private const int FastMaxDepth = 32;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly ConcurrentDictionary<Type, IMessageReader?> MessageReaders = new();

    /// <summary>A received message from its UTF-8 bytes; registry maps names to classes, envelope is the class read for the name.</summary>
    public static ProtoReadResult Read(ReadOnlySpan<byte> json, Dictionary<string, Type> registry, Type envelope) =>
        TryReadWellTyped(json, registry, out var name, out var message)
            ? new ProtoReadResult(message, ProtoReadFault.None, name, null)
            : ReadReference(EncodeConst.UTF8.GetString(json), json, registry, envelope);

    /// <summary>A received message from its text (as it came, lone surrogates too).</summary>
    public static ProtoReadResult Read(string json, Dictionary<string, Type> registry, Type envelope)
    {
        byte[] bytes;
        try
        {
            bytes = StrictUtf8.GetBytes(json);
        }
        catch (EncoderFallbackException)
        {
            // A text UTF-8 cannot hold exactly is read as it is.
            return ReadReference(json, EncodeConst.UTF8.GetBytes(json), registry, envelope);
        }

        return TryReadWellTyped(bytes, registry, out var name, out var message)
            ? new ProtoReadResult(message, ProtoReadFault.None, name, null)
            : ReadReference(json, bytes, registry, envelope);
    }

    /// <summary>
    /// The protocol's own reading: true with the message when it vouches for the result, false when the text must
    /// be read the reference way (for any reason, including a text the reference refuses).
    /// </summary>
    private static bool TryReadWellTyped(ReadOnlySpan<byte> json, Dictionary<string, Type> registry, out string? name, out BaseJsonProto? message)
    {
        message = null;
        name = null;
        if (!Utf8.IsValid(json))
        {
            return false;
        }

        try
        {
            if (!TryFindType(json, registry, out name, out var type) || MessageReaders.GetOrAdd(type, ReaderOf) is not { } messageReader)
            {
                return false;
            }

            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = FastMaxDepth });
            reader.Read();
            if (!messageReader.TryReadMessage(ref reader, out var read) || reader.Read())
            {
                return false;
            }

            message = read as BaseJsonProto;
            return message is not null;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException)
        {
            // Not strict JSON, too deep, or text the reader cannot make (an escaped lone surrogate).
            return false;
        }
    }

    private static IMessageReader? ReaderOf(Type type) => ValueReaders.For(type) as IMessageReader;

    // The first "type" key, as written, with plain text: the server writes it first, so finding it costs a few
    // tokens. Its class is only a guess until the whole text was read: a second "type" declines the reading.
    private static bool TryFindType(ReadOnlySpan<byte> json, Dictionary<string, Type> registry, out string? name, out Type type)
    {
        name = null;
        type = null!;
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = FastMaxDepth });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            return false;
        }

        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var isType = !reader.ValueIsEscaped && reader.ValueSpan.SequenceEqual("type"u8);
            reader.Read();
            if (isType)
            {
                var value = reader.ValueSpan;
                if (reader.TokenType != JsonTokenType.String || reader.ValueIsEscaped || value.Length > MaxNameLength)
                {
                    return false;
                }

                Span<char> chars = stackalloc char[value.Length];
                return Ascii.ToUtf16(value, chars, out _) == System.Buffers.OperationStatus.Done
                    && registry.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(chars, out name, out type!);
            }

            reader.Skip();
        }

        return false;
    }

    private static ProtoReadResult ReadReference(string text, ReadOnlySpan<byte> quoted, Dictionary<string, Type> registry, Type envelope)
    {
        string? name;
        try
        {
            name = (ProtoJson.Deserialize(text, envelope) as IEnvelope)?.Name;
        }
        catch (Exception)
        {
            name = null;
        }

        if (name is null)
        {
            return ProtoReadResult.Failed(ProtoReadFault.NotJsonObject, null, "[WSNetMgr]OnReceiveResponse: not a JSON message object, Json:\n" + ProtoLogText.Quote(quoted));
        }

        if (!registry.TryGetValue(name, out var type))
        {
            return ProtoReadResult.Failed(ProtoReadFault.Unregistered, name, Line("[WSNetMgr]OnReceiveResponse: {0} No Registered Message, Json:\n{1}", name, ProtoLogText.Quote(quoted)));
        }

        try
        {
            return ProtoJson.Deserialize(text, type) is BaseJsonProto message
                ? new ProtoReadResult(message, ProtoReadFault.None, name, null)
                : ProtoReadResult.Failed(ProtoReadFault.FieldMismatch, name, Line("[WSNetMgr]OnReceiveResponse: {0} Exception: {1} Json:\n{2}", name, "null message", ProtoLogText.Quote(quoted)));
        }
        catch (Exception exception)
        {
            return ProtoReadResult.Failed(ProtoReadFault.FieldMismatch, name, Line("[WSNetMgr]OnReceiveResponse: {0} Exception: {1} Json:\n{2}", name, exception.Message, ProtoLogText.Quote(quoted)));
        }
    }

    private static string Line(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

/// <summary>The part of a message read for its name: "type" under the reference's rules (a number reads as its text).</summary>
internal interface IEnvelope
{
    string? Name { get; }
}

/// <summary>The envelope of a server message: "type" and "err".</summary>
internal sealed class ServerEnvelope : IEnvelope
{
    public string? type;
    public string? err;

    string? IEnvelope.Name => type;
}

/// <summary>The envelope of a client message: "type".</summary>
internal sealed class ClientEnvelope : IEnvelope
{
    public string? type;

    string? IEnvelope.Name => type;
}
