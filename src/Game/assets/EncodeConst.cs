using System.Text;

namespace Quenzar;

/// <summary>The text encodings shared by the codecs. Neither writes a byte-order mark when converting a text.</summary>
public static class EncodeConst
{
    public static readonly Encoding UTF8 = Encoding.UTF8;

    public static readonly Encoding UTF8_NoBOM = new UTF8Encoding(false);
}
