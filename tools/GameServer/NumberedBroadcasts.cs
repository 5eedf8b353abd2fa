using System.Text.Json.Nodes;

namespace GameServer;

/// <summary>
/// The numbered "S2C_broadcast" messages of a sized burst and of a flood: `pri` counts from 0 and `pg` pads
/// each message to about the size asked for, so a client can check that all came, in order.
/// </summary>
public static class NumberedBroadcasts
{
    public const string Type = "S2C_broadcast";

    /// <summary>The padding that makes a numbered message about <paramref name="size"/> bytes long.</summary>
    public static string FillerFor(int size) => new('f', Math.Max(0, size - 64));

    public static ServerMessage Message(int number, string filler) =>
        new(Type, string.Empty, new JsonObject { ["pri"] = number, ["pg"] = filler });

    /// <summary>Messages 0 to <paramref name="count"/> - 1 of about <paramref name="size"/> bytes each.</summary>
    public static IReadOnlyList<ServerMessage> Make(int count, int size)
    {
        var filler = FillerFor(size);
        return Enumerable.Range(0, count).Select(number => Message(number, filler)).ToList();
    }
}
