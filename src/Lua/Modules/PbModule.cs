namespace Lua.Modules;

/// <summary>The scripts' "pb" module: load a compiled schema, encode and decode messages of it.</summary>
public static class PbModule
{
    private static readonly ProtoSchema Schema = new();

    /// <summary>Loads a compiled schema (a serialized FileDescriptorSet); true when it parsed.</summary>
    public static bool load(byte[] descriptorSet) => Schema.Load(descriptorSet);

    /// <summary>Encodes a table as the named message ("package.Message").</summary>
    public static byte[] encode(string messageType, LuaTable data) => ProtoCodec.Encode(Schema.Message(messageType), data, Schema);

    /// <summary>Decodes bytes of the named message into a new table.</summary>
    public static LuaTable decode(string messageType, byte[] data, LuaState state) =>
        ProtoCodec.Decode(Schema.Message(messageType), data, Schema, state);
}
