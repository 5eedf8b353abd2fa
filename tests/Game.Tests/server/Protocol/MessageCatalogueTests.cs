using System.Reflection;
using Game.Tests.Support;
using ProjectApp;
using Quenzar;

namespace Game.Tests.Server;

/// <summary>The list of messages in docs/server-flow.md names every client message with its payload and its answer's.</summary>
public sealed class MessageCatalogueTests
{
    // Their rows summarise: the login's payloads are large records, the preferences a free map.
    private static readonly string[] Summarised = ["C2S_reg_login", "C2S_preferences"];

    private static readonly string[] Rows = File.ReadAllLines(Path.Combine(Repository.Root(), "docs", "server-flow.md"))
        .Where(line => line.StartsWith("| \"C2S_", StringComparison.Ordinal))
        .ToArray();

    [Fact]
    public void EveryClientMessageHasOneRowWithTheFieldsOfItsPayloadAndOfItsAnswersPayload()
    {
        var faults = new List<string>();
        foreach (var type in WSNetMgrRegister.C2SProtoTypes)
        {
            var rows = Rows.Where(line => line.StartsWith($"| \"{type.Name}\" |", StringComparison.Ordinal)).ToList();
            if (rows.Count != 1)
            {
                faults.Add($"{type.Name}: {rows.Count} rows");
                continue;
            }

            if (Summarised.Contains(type.Name))
            {
                continue;
            }

            var answer = WSNetMgrRegister.S2CProtoTypes.FirstOrDefault(t => t.Name == "S2C_" + type.Name[4..]);
            var expected = Fields(type).Concat(answer is null ? [] : Fields(answer));
            faults.AddRange(expected.Where(field => !rows[0].Contains($"`{field}`", StringComparison.Ordinal)).Select(field => $"{type.Name}: no `{field}`"));
            if (answer is not null && !rows[0].Contains($"\"{answer.Name}\"", StringComparison.Ordinal))
            {
                faults.Add($"{type.Name}: its answer {answer.Name} is not named");
            }
        }

        Assert.True(faults.Count == 0, "docs/server-flow.md, messages a game may use:\n" + string.Join("\n", faults));
    }

    // The public fields of the message's "data" record; none for an untyped one.
    private static IEnumerable<string> Fields(Type message)
    {
        var data = message.GetField("data")!.FieldType;
        return data == typeof(object) ? [] : data.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(field => field.Name);
    }
}
