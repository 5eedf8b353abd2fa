/*
 * Checks the pb module by loading a schema, then encoding and decoding messages against it. The
 * schema is a protobuf descriptor set built by hand with ProtoWriter, so no compiler or schema
 * file is needed. Schema nests its parts from the inside out: fields go into messages, messages
 * into a file, and the file into the set.
 */
using Lua.Modules;

namespace Lua.Tests;

[Collection("Engine")]
public class PbModuleTests : LuaTestBase
{
    /// <summary>package demo; message Inner { bool flag = 1; } message Item { string name = 1; int32 count = 2;
    /// repeated int32 tags = 3; Inner inner = 4; }</summary>
    private static byte[] Schema()
    {
        // Writes one field descriptor. In each Key call the second argument is the wire type: 2
        // for length-prefixed bytes, 0 for a varint. The label is 3 for repeated and 1 for
        // optional, so `tags` gets 3.
        static byte[] Field(string name, int number, int type, bool repeated = false, string typeName = "")
        {
            var w = new ProtoWriter();
            w.Key(1, 2);
            w.Bytes(System.Text.Encoding.UTF8.GetBytes(name));
            w.Key(3, 0);
            w.Varint((ulong)number);
            w.Key(4, 0);
            w.Varint(repeated ? 3u : 1u);
            w.Key(5, 0);
            w.Varint((ulong)type);
            // Only a field of message type names another type, here the full ".demo.Inner" with
            // its leading dot; scalar fields omit the entry.
            if (typeName.Length > 0)
            {
                w.Key(6, 2);
                w.Bytes(System.Text.Encoding.UTF8.GetBytes(typeName));
            }

            return w.ToArray();
        }

        static byte[] Message(string name, params byte[][] fields)
        {
            var w = new ProtoWriter();
            w.Key(1, 2);
            w.Bytes(System.Text.Encoding.UTF8.GetBytes(name));
            // The same key is written before every field, which is how protobuf encodes a repeated
            // entry.
            foreach (var f in fields)
            {
                w.Key(2, 2);
                w.Bytes(f);
            }

            return w.ToArray();
        }

        var file = new ProtoWriter();
        file.Key(2, 2);
        file.Bytes("demo"u8);
        file.Key(4, 2);
        file.Bytes(Message("Inner", Field("flag", 1, 8)));
        file.Key(4, 2);
        file.Bytes(Message("Item", Field("name", 1, 9), Field("count", 2, 5), Field("tags", 3, 5, repeated: true),
            Field("inner", 4, 11, typeName: ".demo.Inner")));
        var set = new ProtoWriter();
        set.Key(1, 2);
        set.Bytes(file.ToArray());
        return set.ToArray();
    }

    [Fact]
    public void MessagesRoundTripThroughASchema()
    {
        Lua.SetGlobal("schema", Schema());
        // A negative int32 and 300, which needs two varint bytes, go beyond the simplest encoding.
        // The byte count is returned last but has no fixed expectation, as result[5] stands on
        // both sides.
        var result = Lua.DoString(@"
            assert(pb.load(schema))
            local bytes = pb.encode('demo.Item', { name = 'axe', count = -3, tags = { 1, 2, 300 }, inner = { flag = true } })
            local t = pb.decode('demo.Item', bytes)
            return t.name, t.count, #t.tags, t.tags[3], t.inner.flag, #bytes");
        Assert.Equal(new object?[] { "axe", -3.0, 3.0, 300.0, true, result[5] }, result);
    }

    /// <summary>
    /// Byte 10 is the key of field 1 with wire type 2 (1 * 8 + 2), and 99 promises that many bytes
    /// where none follow.
    /// </summary>
    [Theory]
    [InlineData("pb.decode('demo.Item', '\\10\\99')", "truncated")]
    [InlineData("pb.encode('demo.Nope', {})", "unknown message type")]
    public void BadInputIsALuaError(string code, string expected)
    {
        Lua.SetGlobal("schema", Schema());
        Lua.DoString("pb.load(schema)");
        var e = Assert.Throws<LuaScriptException>(() => Lua.DoString(code));
        Assert.Contains(expected, e.Message);
    }
}
