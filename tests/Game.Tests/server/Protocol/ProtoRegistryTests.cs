/*
 * Checks the message registry: which names it holds, how it writes client messages and reads
 * server ones, and what it reports when a text can't be read. The constructor fills a new registry
 * and hooks the engine's log, so each test starts with all message classes registered and an empty
 * error list. Round trips compare JSON texts, while the bad-text cases look at the fault, the null
 * result and the one error line that Record caught. Dispose must unhook the log, because the event
 * is static and outlives the test.
 */
using Engine;
using ProjectApp;
using ProjectApp.Protocol;
using Quenzar;

namespace Game.Tests.Protocol;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because the log
/// event is shared by the whole process: an error logged by a test running alongside would land in
/// this list too.
/// </summary>
[Collection("Engine")]
public sealed class ProtoRegistryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so a test may register more types here
    /// without touching the others.
    /// </summary>
    private readonly ProtoTypeRegistry registry = new();
    private readonly List<LogEntry> errors = new();

    public ProtoRegistryTests()
    {
        // Registration comes before the log is hooked, so the error list only holds what is logged
        // afterwards.
        WSNetMgrRegister.AutoRegisterProtoType(registry);
        EngineLog.LoggedAnyThread += Record;
    }

    public void Dispose() => EngineLog.LoggedAnyThread -= Record;

    // Writes non-ASCII text as UTF-8, as the server does, so only quotes and the like are escaped.
    private static readonly System.Text.Json.JsonSerializerOptions RawText = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static TheoryData<Type> C2STypes() => new(WSNetMgrRegister.C2SProtoTypes);

    public static TheoryData<Type> S2CTypes() => new(WSNetMgrRegister.S2CProtoTypes);

    [Theory]
    [MemberData(nameof(C2STypes))]
    public void ClientMessageRoundTripsThroughTheRegistry(Type type)
    {
        var message = (BaseC2SJsonProto)SampleFiller.Fill(type);
        // Null would mean the message's type name is not registered, as
        // AnUnregisteredClientMessageIsNotWritten shows.
        var json = registry.WriteC2S(message)!;

        var read = registry.ReadC2S(json, out var fault);

        Assert.Equal(ProtoReadFault.None, fault);
        Assert.IsType(type, read);
        // Writing the read message again and comparing texts covers the written fields without
        // needing equality on the message classes.
        Assert.Equal(json, registry.WriteC2S(read!));
    }

    [Theory]
    [MemberData(nameof(S2CTypes))]
    public void ServerMessageRoundTripsThroughTheRegistry(Type type)
    {
        var message = (BaseS2CJsonProto)SampleFiller.Fill(type);
        var json = ProtoJson.Serialize(message, type);

        var read = registry.ReadS2C(json, out var fault);

        Assert.Equal(ProtoReadFault.None, fault);
        Assert.IsType(type, read);
        Assert.Equal(json, ProtoJson.Serialize(read, type));
        // GetJson returns the text the message was read from, so it must equal the input exactly.
        Assert.Equal(json, read!.GetJson());
    }

    [Fact]
    public void EveryNameIsRegisteredOnlyInTheRegistryOfItsPrefixInOrder()
    {
        // The counts are exact: adding or removing a message class means changing them here. The
        // first and last names below also pin the order of registration.
        Assert.Equal(33, registry.C2STypes.Count);
        Assert.Equal(29, registry.S2CTypes.Count);
        Assert.All(registry.C2STypes, pair => Assert.Equal(pair.Key, pair.Value.Name));
        Assert.All(registry.C2STypes.Keys, name => Assert.StartsWith("C2S_", name));
        Assert.All(registry.S2CTypes.Keys, name => Assert.StartsWith("S2C_", name));
        Assert.Equal("C2S_reg_login", registry.C2STypes.Keys.First());
        Assert.Equal("C2S_user_status", registry.C2STypes.Keys.Last());
        Assert.Equal("S2C_consume_IAP_item", registry.S2CTypes.Keys.Last());
    }

    [Fact]
    public void TheFirstRegistrationOfANameWins()
    {
        // The constructor has already registered this name, so this offers a second class for a
        // taken one.
        registry.RegisterS2CProtoType("S2C_heartbeat", typeof(ProjectApp.Protocol.S2C_info));

        Assert.Equal(typeof(ProjectApp.Protocol.S2C_heartbeat), registry.GetS2CType("S2C_heartbeat"));
    }

    [Fact]
    public void HeartbeatsAreLeftOutOfTheLogOnce()
    {
        // Two calls on the same registry must still leave one entry in each ignore list.
        AppRegister.Register(registry);
        AppRegister.Register(registry);

        Assert.Equal(new[] { "C2S_heartbeat" }, registry.C2SLogIgnoreList);
        Assert.Equal(new[] { "S2C_heartbeat" }, registry.S2CLogIgnoreList);
    }

    /// <summary>
    /// The fault depends on where reading stops. A numeric type of 5 is taken as the name "5" and
    /// is merely unregistered, a wrong value inside data is a field mismatch, but an object as err
    /// refuses the whole text as no message object.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":\"S2C_no_such\",\"err\":\"\",\"data\":{}}", ProtoReadFault.Unregistered, "No Registered Message")]
    [InlineData("{\"type\":\"C2S_heartbeat\",\"data\":null}", ProtoReadFault.Unregistered, "No Registered Message")]
    [InlineData("{\"type\":\"S2C_update_credit\",\"err\":\"\",\"data\":{\"credit\":\"lots\"}}", ProtoReadFault.FieldMismatch, "S2C_update_credit Exception")]
    [InlineData("{\"type\":\"S2C_info\",\"err\":\"\",\"data\":{\"gifts\":{\"id\":1}}}", ProtoReadFault.FieldMismatch, "S2C_info Exception")]
    [InlineData("not json at all", ProtoReadFault.NotJsonObject, "not a JSON message object")]
    [InlineData("null", ProtoReadFault.NotJsonObject, "not a JSON message object")]
    [InlineData("[1,2]", ProtoReadFault.NotJsonObject, "not a JSON message object")]
    [InlineData("{\"type\":5}", ProtoReadFault.Unregistered, "5 No Registered Message")]
    [InlineData("{\"type\":\"S2C_info\",\"err\":{}}", ProtoReadFault.NotJsonObject, "not a JSON message object")]
    public void ABadServerTextGivesNullAndAnErrorLine(string json, ProtoReadFault expected, string lineText)
    {
        var read = registry.ReadS2C(json, out var fault);

        Assert.Null(read);
        Assert.Equal(expected, fault);
        // Single also fails on a second error line, so one bad text may log only once.
        var line = Assert.Single(errors);
        Assert.Contains(lineText, line.Message);
        Assert.Contains(json, line.Message);
    }

    [Fact]
    public void AnUnregisteredClientMessageIsNotWritten()
    {
        // The class C2S_invited is registered, but the name in its type field is not, and that
        // name decides.
        var stranger = new ProjectApp.Protocol.C2S_invited { type = "C2S_not_registered" };

        Assert.Null(registry.WriteC2S(stranger));
    }

    [Fact]
    public void AMessageReadOffASocketKeepsItsTextAfterItIsReleased()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but a quote follows it, so the byte is invalid and
        // reads as U+FFFD.
        byte[] json = [.. EncodeConst.UTF8.GetBytes("{\"type\":\"S2C_heartbeat\",\"err\":\"A"), 0xC3, .. EncodeConst.UTF8.GetBytes("\",\"data\":{\"time\":5}}")];
        var budget = new ReceiveBudget(4, 1024);
        budget.Take(json.Length);
        var received = new ReceivedMessage(registry.ReadS2C(json), json.Length, budget);
        var message = Assert.IsAssignableFrom<BaseS2CJsonProto>(received.Result.Message);

        // The socket's buffer is read again for the next frame.
        var kept = json.ToArray();
        // The copy in kept was taken just before this. A message that still pointed into the array
        // would now show spaces.
        json.AsSpan().Fill((byte)' ');
        received.Release();

        Assert.Equal(0, budget.WaitingMessages);
        Assert.Equal(EncodeConst.UTF8.GetString(kept), message.GetJson());
        Assert.Equal(kept, message.GetRawJson().ToArray());
        Assert.Equal("A\ufffd", message.err);
        Assert.Equal(5, Assert.IsType<S2C_heartbeat>(message).data!.time);
    }

    // Short texts come from a shared table: each must still read as its own text, whatever shares its slot.
    [Theory]
    [InlineData("")]
    [InlineData("US")]
    [InlineData("caf\u00e9 \"x\"")]
    [InlineData("日本語のテキスト")]
    [InlineData("exactly-thirty-two-bytes-of-text")]
    [InlineData("a text longer than the shared texts are, made as usual")]
    public void EveryTextOfAListOfRecordsReadsAsSent(string text)
    {
        // Half of the 600 entries are the tested text and half are the distinct c1, c3 up to c599,
        // which gives a shared table many chances to mix texts up.
        var countries = Enumerable.Range(0, 600).Select(i => i % 2 == 0 ? text : "c" + i).ToList();
        var gifts = string.Join(",", countries.Select(country => "{\"country\":" + System.Text.Json.JsonSerializer.Serialize(country, RawText) + "}"));
        var json = "{\"type\":\"S2C_info\",\"err\":\"\",\"data\":{\"gifts\":[" + gifts + "]}}";

        var read = Assert.IsType<S2C_info>(registry.ReadS2C(json, out _));

        Assert.Equal(countries, read.data!.gifts!.Select(gift => gift.country));
    }

    private void Record(LogEntry entry)
    {
        if (entry.Kind == LogKind.Error)
        {
            // The event can be raised on any thread, and List is not made for concurrent adds.
            lock (errors)
            {
                errors.Add(entry);
            }
        }
    }
}
