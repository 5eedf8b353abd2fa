/*
 * Turns a script component's named values into one byte block plus two side lists, and back.
 * LuaComponent.Pack feeds each non-null value to a writer, then keeps Objects, Curves and Bytes;
 * Unpack gives the same three to a reader and calls Read until AtEnd. They must stay together,
 * because the block holds only indexes into the lists. Entries carry no total length, so a tag's
 * case in Write and its arm in ReadValue must cover exactly the same bytes.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using Engine;
using Quenzar.SceneKit;

namespace LuaHost;

/// <summary>The tags of the packed named values of a <see cref="LuaComponent"/>; the numbers are stored.</summary>
internal enum StoredTag : byte
{
    /// <summary>
    /// Enum values share this tag, so they come back as plain integers.
    /// </summary>
    Int = 0,
    Bool = 1,
    Float = 2,
    Text = 3,
    Vector2 = 4,
    Vector3 = 5,
    Vector4 = 6,
    Color = 7,
    Curve = 8,
    EngineObject = 9,
    List = 10,
}

/// <summary>
/// Packs named values into entries of key (UTF-8 with a 7-bit length), tag byte and value (little-endian),
/// back to back; curves and engine objects go to side lists and are written as their index there.
/// </summary>
internal sealed class StoredFieldWriter : IDisposable
{
    private readonly MemoryStream block = new();
    private readonly BinaryWriter writer;

    public StoredFieldWriter()
    {
        // Strict UTF-8 without a byte-order mark: text with an unpaired surrogate throws instead
        // of being stored altered.
        writer = new BinaryWriter(block, new UTF8Encoding(false, true));
    }

    public List<EngineObject?> Objects { get; } = [];

    public List<ValueCurve> Curves { get; } = [];

    public byte[] Bytes
    {
        get
        {
            writer.Flush();
            return block.ToArray();
        }
    }

    /// <summary>
    /// The value's runtime type picks the tag: key "hp" with the int 5 becomes 02 68 70, tag 00,
    /// then 05 00 00 00. The key goes out before the type is checked, so after a throw the block
    /// ends in a broken entry and must be discarded, as Pack does.
    /// </summary>
    public void Write(string key, object? value)
    {
        writer.Write(key);
        switch (value)
        {
            case int or Enum:
                Tag(StoredTag.Int);
                writer.Write(Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case bool flag:
                Tag(StoredTag.Bool);
                writer.Write(flag);
                break;
            case float number:
                Tag(StoredTag.Float);
                writer.Write(number);
                break;
            case string text:
                Tag(StoredTag.Text);
                writer.Write(text);
                break;
            case Vector2 v:
                Tag(StoredTag.Vector2);
                Floats(v.X, v.Y);
                break;
            case Vector3 v:
                Tag(StoredTag.Vector3);
                Floats(v.X, v.Y, v.Z);
                break;
            case Vector4 v:
                Tag(StoredTag.Vector4);
                Floats(v.X, v.Y, v.Z, v.W);
                break;
            case Color c:
                Tag(StoredTag.Color);
                Floats(c.R, c.G, c.B, c.A);
                break;
            case ValueCurve curve:
                Tag(StoredTag.Curve);
                Curves.Add(curve);
                // The index is taken after adding, so the first curve gets 0; a curve used twice
                // is listed twice.
                writer.Write(Curves.Count - 1);
                break;
            case EngineObject obj:
                Tag(StoredTag.EngineObject);
                Objects.Add(obj);
                writer.Write(Objects.Count - 1);
                break;
            case IList list:
                Tag(StoredTag.List);
                WriteList(list);
                break;
            default:
                throw new InvalidOperationException("Unknow Type");
        }
    }

    public void Dispose() => writer.Dispose();

    /// <summary>
    /// Writes the count, then a full entry per element with its position as key: a list holding
    /// only 7 gives 01 00 00 00, then 01 30, tag 00 and 07 00 00 00. An absent element throws,
    /// since no tag stands for null.
    /// </summary>
    private void WriteList(IList list)
    {
        writer.Write(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            var element = list[i] ?? throw new InvalidOperationException($"Unknow Type: the list element {i} is absent");
            Write(i.ToString(System.Globalization.CultureInfo.InvariantCulture), element);
        }
    }

    private void Tag(StoredTag tag) => writer.Write((byte)tag);

    private void Floats(params float[] values)
    {
        foreach (var value in values)
        {
            writer.Write(value);
        }
    }
}

/// <summary>Reads what <see cref="StoredFieldWriter"/> packed; a damaged block throws <see cref="InvalidDataException"/>.</summary>
internal sealed class StoredFieldReader : IDisposable
{
    /// <summary>
    /// An outermost list has depth 1, so 64 nested levels pass and the 65th throws, which bounds
    /// the recursion.
    /// </summary>
    private const int MaxListDepth = 64;

    private readonly BinaryReader reader;
    private readonly IReadOnlyList<EngineObject?> objects;
    private readonly IReadOnlyList<ValueCurve?> curves;

    public StoredFieldReader(byte[] bytes, IReadOnlyList<EngineObject?>? objects, IReadOnlyList<ValueCurve?>? curves)
    {
        reader = new BinaryReader(new MemoryStream(bytes, writable: false), new UTF8Encoding(false, true));
        this.objects = objects ?? [];
        this.curves = curves ?? [];
    }

    public bool AtEnd => reader.BaseStream.Position >= reader.BaseStream.Length;

    /// <summary>The next entry; its value is absent when it refers to a missing object.</summary>
    public (string Key, object? Value) Read() => ReadEntry(0);

    public void Dispose() => reader.Dispose();

    private (string Key, object? Value) ReadEntry(int depth)
    {
        // An InvalidDataException from a nested list is not matched by the filter, so it passes
        // through with its own message.
        try
        {
            var key = reader.ReadString();
            var tag = reader.ReadByte();
            return (key, ReadValue(tag, depth));
        }
        catch (Exception ex) when (ex is EndOfStreamException or DecoderFallbackException or FormatException)
        {
            throw new InvalidDataException("The packed values end inside an entry: " + ex.Message, ex);
        }
    }

    /// <summary>
    /// Arguments are evaluated left to right, so the components are read in the order Floats wrote
    /// them.
    /// </summary>
    private object? ReadValue(byte tag, int depth) => (StoredTag)tag switch
    {
        StoredTag.Int => reader.ReadInt32(),
        StoredTag.Bool => reader.ReadByte() != 0,
        StoredTag.Float => reader.ReadSingle(),
        StoredTag.Text => reader.ReadString(),
        StoredTag.Vector2 => new Vector2(reader.ReadSingle(), reader.ReadSingle()),
        StoredTag.Vector3 => new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()),
        StoredTag.Vector4 => new Vector4(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()),
        StoredTag.Color => new Color(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()),
        StoredTag.Curve => At(curves, reader.ReadInt32(), "curve"),
        StoredTag.EngineObject => Alive(At(objects, reader.ReadInt32(), "object")),
        StoredTag.List => ReadList(depth + 1),

        // Reading on after an unknown tag would take its value bytes for the next key: the rest is garbage.
        _ => throw new InvalidDataException($"The packed values hold the unknown tag {tag}"),
    };

    private object?[] ReadList(int depth)
    {
        var count = reader.ReadInt32();
        var remaining = reader.BaseStream.Length - reader.BaseStream.Position;
        // An element takes at least one byte, so a count above the remaining bytes cannot be real;
        // testing it first keeps a damaged count from allocating a huge array.
        if (count < 0 || count > remaining || depth > MaxListDepth)
        {
            throw new InvalidDataException($"The packed values hold a damaged list of {count} elements");
        }

        var values = new object?[count];
        for (var i = 0; i < count; i++)
        {
            // Element keys are read only to move past them. A missing object leaves null in its
            // slot, so later elements keep their positions.
            values[i] = ReadEntry(depth).Value;
        }

        return values;
    }

    /// <summary>
    /// An index outside the list is damage and throws, but a null stored at a valid index is
    /// returned as absent.
    /// </summary>
    private static T? At<T>(IReadOnlyList<T?> list, int index, string what)
        where T : class =>
        index >= 0 && index < list.Count ? list[index] : throw new InvalidDataException($"The packed values refer to the missing {what} {index}");

    /// <summary>
    /// Turns a reference to an object that is no longer alive into a plain null, which Unpack's
    /// null check then leaves out.
    /// </summary>
    private static EngineObject? Alive(EngineObject? obj) => EngineObject.IsAlive(obj) ? obj : null;
}
