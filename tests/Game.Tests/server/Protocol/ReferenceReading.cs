using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Quenzar;

namespace Game.Tests.Protocol;

/// <summary>What became of one received text: the fault, the name read, the message in its written form, and the refusal's text.</summary>
internal sealed record ReadOutcome(ProtoReadFault Fault, string? Name, string? Form, string? Refusal)
{
    /// <summary>A message written with its untyped values' kinds kept (5, 5.0 and "5" write differently).</summary>
    public static string Write(object message, Type type) => JsonConvert.SerializeObject(message, type, FormSettings);

    private static readonly JsonSerializerSettings FormSettings = new() { Culture = CultureInfo.InvariantCulture, FloatFormatHandling = FloatFormatHandling.Symbol };
}

/// <summary>
/// The reading a received text is held to, written here on its own: the bytes decoded as UTF-8 with U+FFFD for
/// what is not, read by Newtonsoft.Json with the wire's settings as the envelope for its "type", then again as the
/// class registered under that name.
/// </summary>
internal static class ReferenceReading
{
    private static readonly UTF8Encoding Replacing = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private static readonly JsonSerializerSettings Wire = new()
    {
        NullValueHandling = NullValueHandling.Include,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
        Culture = CultureInfo.InvariantCulture,
    };

    /// <summary>The text as UTF-8 is read: U+FFFD for each invalid sequence.</summary>
    public static string Decode(byte[] bytes) => Replacing.GetString(bytes);

    /// <summary>A server text: its envelope is "type" and "err"; a client text's is "type" alone.</summary>
    public static ReadOutcome Read(byte[] bytes, IReadOnlyDictionary<string, Type> registry, bool fromServer)
    {
        var text = Decode(bytes);
        string? name;
        try
        {
            name = fromServer ? JsonConvert.DeserializeObject<ServerEnvelope>(text, Wire)?.Type : JsonConvert.DeserializeObject<Envelope>(text, Wire)?.Type;
        }
        catch (JsonException)
        {
            name = null;
        }

        if (name is null)
        {
            return new ReadOutcome(ProtoReadFault.NotJsonObject, null, null, null);
        }

        if (!registry.TryGetValue(name, out var type))
        {
            return new ReadOutcome(ProtoReadFault.Unregistered, name, null, null);
        }

        try
        {
            return JsonConvert.DeserializeObject(text, type, Wire) is { } message
                ? new ReadOutcome(ProtoReadFault.None, name, ReadOutcome.Write(message, type), null)
                : new ReadOutcome(ProtoReadFault.FieldMismatch, name, null, "null message");
        }
        catch (Exception exception)
        {
            return new ReadOutcome(ProtoReadFault.FieldMismatch, name, null, exception.Message);
        }
    }

    private class Envelope
    {
        [JsonProperty("type")]
        public string? Type { get; set; }
    }

    private sealed class ServerEnvelope : Envelope
    {
        [JsonProperty("err")]
        public string? Err { get; set; }
    }
}
