using System.Text;

namespace Engine;

/// <summary>A text or binary file from the resource folder.</summary>
public sealed class TextResource : EngineObject
{
    private string? text;

    public TextResource(string name, byte[] bytes)
        : base(name)
    {
        Bytes = bytes;
    }

    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8 (a byte-order mark is dropped).</summary>
    public string Text => text ??= new UTF8Encoding(false).GetString(WithoutBom(Bytes));

    private static ReadOnlySpan<byte> WithoutBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsSpan(Encoding.UTF8.Preamble.Length) : bytes;
}
