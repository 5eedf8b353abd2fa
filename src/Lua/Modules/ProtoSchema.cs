/*
 * Builds a lookup of message types from a compiled schema by walking its nested protobuf
 * descriptors with ProtoReader. Load hands each file entry to LoadFile, which hands each top-level
 * message to LoadMessage, which recurses into nested messages and turns field entries into
 * ProtoField records through ReadField. The results gather in one dictionary that Message reads,
 * so a schema has to be loaded before its types are asked for. Every loop must answer a successful
 * Next with exactly one read or Skip, or the reader loses its place.
 */
namespace Lua.Modules;

/// <summary>One field of a message: name, number, wire type and, for messages, the type name.</summary>
internal sealed record ProtoField(string Name, int Number, int Type, bool Repeated, string TypeName)
{
    public const int TypeMessage = 11;
}

internal sealed record ProtoMessage(string FullName, List<ProtoField> Fields)
{
    /// <summary>
    /// A linear scan that gives null for a number the message does not declare, so callers must
    /// handle unknown fields.
    /// </summary>
    public ProtoField? ByNumber(int number) => Fields.Find(f => f.Number == number);
}

/// <summary>Messages read from compiled schemas (serialized FileDescriptorSet), by full name.</summary>
internal sealed class ProtoSchema
{
    private readonly Dictionary<string, ProtoMessage> messages = [];

    /// <summary>
    /// Adds to the messages already held, so several sets can be loaded in turn. Messages stored
    /// before a FormatException stay, even though the result is then false.
    /// </summary>
    public bool Load(byte[] descriptorSet)
    {
        try
        {
            var set = new ProtoReader(descriptorSet);
            while (set.Next(out var field, out _))
            {
                if (field == 1)
                {
                    LoadFile(set.ReadBytes());
                }
                else
                {
                    set.Skip();
                }
            }

            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// Keys are stored without a leading dot, so ".game.Item" and "game.Item" find the same entry.
    /// </summary>
    public ProtoMessage Message(string name) =>
        messages.GetValueOrDefault(name.TrimStart('.')) ?? throw new LuaArgumentException($"pb: unknown message type '{name}'");

    private void LoadFile(byte[] file)
    {
        var reader = new ProtoReader(file);
        var package = string.Empty;
        var types = new List<byte[]>();
        while (reader.Next(out var field, out _))
        {
            switch (field)
            {
                case 2:
                    package = reader.ReadString();
                    break;
                case 4:
                    types.Add(reader.ReadBytes());
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        // Messages wait until the whole file entry is read, because their full names need the
        // package and the wire format does not promise that it comes first.
        foreach (var type in types)
        {
            LoadMessage(type, package);
        }
    }

    private void LoadMessage(byte[] descriptor, string scope)
    {
        var reader = new ProtoReader(descriptor);
        var name = string.Empty;
        var fields = new List<ProtoField>();
        var nested = new List<byte[]>();
        while (reader.Next(out var field, out _))
        {
            switch (field)
            {
                case 1:
                    name = reader.ReadString();
                    break;
                case 2:
                    fields.Add(ReadField(reader.ReadBytes()));
                    break;
                case 3:
                    nested.Add(reader.ReadBytes());
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        // With package "game", message "Item" becomes "game.Item" and its nested "Slot" becomes
        // "game.Item.Slot"; without a package the name stands alone, with no leading dot.
        var fullName = scope.Length == 0 ? name : scope + "." + name;
        // A later definition with the same full name replaces the earlier one.
        messages[fullName] = new ProtoMessage(fullName, fields);
        foreach (var inner in nested)
        {
            LoadMessage(inner, fullName);
        }
    }

    private static ProtoField ReadField(byte[] descriptor)
    {
        var reader = new ProtoReader(descriptor);
        string name = string.Empty, typeName = string.Empty;
        int number = 0, type = 0;
        var repeated = false;
        while (reader.Next(out var field, out _))
        {
            switch (field)
            {
                case 1:
                    name = reader.ReadString();
                    break;
                case 3:
                    number = (int)reader.ReadVarint();
                    break;
                case 4:
                    // Label 3 means repeated in the descriptor format; optional (1) and required
                    // (2) both give false.
                    repeated = reader.ReadVarint() == 3;
                    break;
                case 5:
                    type = (int)reader.ReadVarint();
                    break;
                case 6:
                    typeName = reader.ReadString().TrimStart('.');
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        return new ProtoField(name, number, type, repeated, typeName);
    }
}
