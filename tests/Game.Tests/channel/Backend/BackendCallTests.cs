using Game.Tests.Support;
using Platform.Backend;
using PlayFabService;

namespace Game.Tests.Channel;

[Collection("Engine")]
public sealed class BackendCallTests
{
    /// <summary>
    /// Each call is wrapped in a delegate so that it runs inside the test, once the bed and handler
    /// exist. Bodies are compared as exact text, so property order counts: the statistics must stay
    /// in map order, "b" before "a". An omitted revision leaves SpecificRevision out altogether,
    /// whereas a null parameter is written as null.
    /// </summary>
    public static TheoryData<string, Func<uint>, string, string> Requests => new()
    {
        { "remove user data", () => PlayFabAPI.RemoveUserData(["coins"]), "UpdateUserData", """{"Data":{},"KeysToRemove":["coins"]}""" },
        { "update user data without pairs", () => PlayFabAPI.UpdateUserData([], ["coins"]), "UpdateUserData", """{"Data":{},"KeysToRemove":["coins"]}""" },
        {
            "friend leaderboard", () => PlayFabAPI.GetFriendLeaderBoard("level", 0, 10), "GetFriendLeaderBoard",
            """{"StatisticName":"level","StartPosition":0,"MaxResultsCount":10,"IncludeFacebookFriends":true,"ProfileConstraints":null}"""
        },
        { "friend list without social friends", () => PlayFabAPI.GetFriendList(false), "GetFriendList", """{"IncludeFacebookFriends":false,"ProfileConstraints":null}""" },
        { "friend list with social friends", () => PlayFabAPI.GetFriendList(true), "GetFriendList", """{"IncludeFacebookFriends":true,"ProfileConstraints":null}""" },
        { "cloud function, no revision", () => PlayFabAPI.ExecuteCloudScript("grant", 5), "ExecuteCloudScript", """{"FunctionName":"grant","FunctionParameter":5}""" },
        { "cloud function, revision 3", () => PlayFabAPI.ExecuteCloudScript("grant", null, 3), "ExecuteCloudScript", """{"FunctionName":"grant","FunctionParameter":null,"SpecificRevision":3}""" },
        { "no statistics", () => PlayFabAPI.UpdatePlayerStatistics([]), "UpdatePlayerStatistics", """{"Statistics":[]}""" },
        {
            "statistics in map order", () => PlayFabAPI.UpdatePlayerStatistics(new() { ["b"] = 2, ["a"] = 1 }), "UpdatePlayerStatistics",
            """{"Statistics":[{"StatisticName":"b","Value":2},{"StatisticName":"a","Value":1}]}"""
        },
        { "link keeps the force flag", () => PlayFabAPI.LinkGooglePlayAccount("code", false), "LinkGooglePlayAccount", """{"ServerAuthCode":"code","ForceLink":false}""" },
    };

    [Fact]
    public void SessionIdsCountFromOneAcrossKindsAndAnEmptySocialTokenUsesNone()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        PlayFabAPI.Initialize(new PlayFabResponseHandler());

        Assert.Equal(1u, PlayFabAPI.LoginWithCustomID("player", true));
        // An empty token gives 0 and sends nothing, so the next request gets id 2 and not 3.
        Assert.Equal(0u, PlayFabAPI.LoginWithFacebook(string.Empty, true));
        Assert.Equal(2u, PlayFabAPI.GetTitleData(["news"]));
        Assert.Equal(3u, PlayFabAPI.LoginWithFacebook("social-token", false));

        // The session id travels in CustomData, which is how an answer is matched to its request.
        // Three entries for four calls confirm that the empty token was not sent.
        Assert.Equal(new object?[] { 1u, 2u, 3u }, host.Backend.Sent.Select(call => call.CustomData));
    }

    [Fact]
    public void ARequestBeforeAHandlerIsInstalledIsRefusedAndUsesNoId()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;

        // An id of 0 means that no request was made; real ids start at 1.
        Assert.Equal(0u, PlayFabAPI.GetTitleData(["news"]));

        Assert.Empty(host.Backend.Sent);
        Assert.Contains(host.Log.Errors, line => line.Contains("GetTitleData refused", StringComparison.Ordinal));
        PlayFabAPI.Initialize(new PlayFabResponseHandler());
        // Getting 1 here shows that the refused attempt did not advance the counter.
        Assert.Equal(1u, PlayFabAPI.GetTitleData(["news"]));
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void EachCallSendsItsRequestBody(string because, Func<uint> call, string api, string body)
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        PlayFabAPI.Initialize(new PlayFabResponseHandler());

        call();

        var sent = Assert.Single(host.Backend.Sent);
        Assert.True(api == sent.Request.Api, because);
        Assert.Equal(body, sent.Request.BodyJson);
    }

    [Fact]
    public void AScriptTableGoesToACloudFunctionAsPlainJSONAndATableHoldingItselfIsRefused()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        PlayFabAPI.Initialize(new PlayFabResponseHandler());

        var id = host.Run("return PlayFabAPI.ExecuteCloudScript('grant', { amount = 5, items = { 'a', 'b' }, nested = { [1] = true, x = 'y' } }, 2)")[0];
        // The table contains itself, so converting it would never end; a nesting limit stops it.
        // pcall turns the script error into false plus a message, which the last two checks read.
        var refused = host.Run("local t = {} t.self = t return pcall(PlayFabAPI.ExecuteCloudScript, 'grant', t)");

        Assert.Equal(1.0, id);
        // Finding a single request also proves that the refused call sent nothing.
        var body = Assert.Single(host.Backend.Sent).Request.Body;
        var expected = System.Text.Json.Nodes.JsonNode.Parse("""{"amount":5,"items":["a","b"],"nested":{"1":true,"x":"y"}}""");
        // Script tables promise no key order, so the comparison is structural. A pure list becomes
        // an array, while the mixed table keeps its key 1 as the property "1".
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(expected, System.Text.Json.JsonSerializer.SerializeToNode(body["FunctionParameter"])));
        Assert.Equal(2, body["SpecificRevision"]);
        Assert.Equal(false, refused[0]);
        Assert.Contains("nested deeper", (string)refused[1]!, StringComparison.Ordinal);
    }

    [Fact]
    public void PlayerInformationParametersDefaultAtTheFirstHandlerAndAreReadAtEachCall()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        PlayFabAPI.Initialize(new PlayFabResponseHandler());
        // Sent before any parameters are chosen, so this request must carry the defaults created
        // when the handler was installed.
        PlayFabAPI.LoginWithAndroidDeviceID("device", true);

        var chosen = new PlayerInfoParameters { GetUserData = true, ProfileConstraints = new ProfileFields { ShowDisplayName = true } };
        PlayFabAPI.PlayerInfoParams = chosen;
        // Installing a second handler must not put the defaults back over the chosen parameters;
        // the next login shows whether it did.
        PlayFabAPI.Initialize(new PlayFabResponseHandler());
        PlayFabAPI.LoginWithAndroidDeviceID("device", true);
        PlayFabAPI.GetPlayerProfile("player");

        var defaults = Assert.IsType<PlayerInfoParameters>(host.Backend.Sent[0].Request.Body["InfoRequestParameters"]);
        Assert.False(defaults.GetUserData);
        Assert.Null(defaults.ProfileConstraints);
        Assert.Same(chosen, host.Backend.Sent[1].Request.Body["InfoRequestParameters"]);
        // The profile request takes its constraints from the same parameters, so they must be the
        // same object and not merely equal.
        Assert.Same(chosen.ProfileConstraints, host.Backend.Sent[2].Request.Body["ProfileConstraints"]);
    }

    [Fact]
    public void AnswersAndErrorsComeBackLaterWithTheirOwnSessionIds()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        var heard = new List<string>();
        var handler = new PlayFabResponseHandler();
        handler.HandleResponse += (type, json, id) => heard.Add($"{type} {id} {json}");
        handler.HandleError += (code, message, report, id) => heard.Add($"error {code} {id} {message}");
        PlayFabAPI.Initialize(handler);
        host.Backend.FailNext("LoginWithCustomID", BackendErrorCode.NotFound, "no such player");

        // Two identical requests can be told apart by their ids alone, so mixed-up answers would
        // show in the expected list.
        PlayFabAPI.GetUserData("player", ["coins"]);
        PlayFabAPI.GetUserData("player", ["coins"]);
        PlayFabAPI.LoginWithCustomID("player", false);
        // Nothing may be heard inside the call itself; callers rely on having the id before its
        // answer comes.
        Assert.Empty(heard);
        host.Step();

        Assert.Equal(["GetUserData 1 {}", "GetUserData 2 {}", "error NotFound 3 no such player"], heard);
    }

    [Fact]
    public void LogoutForgetsTheCredentialsOfASignedInPlayer()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        PlayFabAPI.Initialize(new PlayFabResponseHandler());

        PlayFabAPI.LoginWithCustomID("player", true);
        // Sending the login is not enough: the state changes when the answer arrives in the step.
        Assert.False(PlayFabAPI.IsLoggedIn);
        host.Step();
        Assert.True(PlayFabAPI.IsLoggedIn);
        PlayFabAPI.Logout();

        Assert.False(PlayFabAPI.IsLoggedIn);
        // The one request is the login, so logging out clears local state without contacting the
        // backend.
        Assert.Single(host.Backend.Sent);
    }
}
