using Engine;
using Game.Tests.Support;
using Platform.Backend;
using PlayFabService;
using static PlayFabService.PlayFabResponseHandler;

namespace Game.Tests.Channel;

[Collection("Engine")]
public sealed class BackendBridgeTests
{
    /// <summary>
    /// The pairs are spelled out because slot and enum names do not always match:
    /// OnRegisterIOSNotification goes with RegisterNotification. The number matters as well, since
    /// scripts receive the type as a number, such as the 11 in "answer(11|{}|1)".
    /// </summary>
    public static TheoryData<string, RequestType, int> Slots => new()
    {
        { nameof(IPlayFabResponseHandler.OnLogin), RequestType.Login, 0 },
        { nameof(IPlayFabResponseHandler.OnLinkFacebook), RequestType.LinkFacebook, 1 },
        { nameof(IPlayFabResponseHandler.OnUnlinkFacebook), RequestType.UnlinkFacebook, 2 },
        { nameof(IPlayFabResponseHandler.OnLinkGameCenter), RequestType.LinkGameCenter, 3 },
        { nameof(IPlayFabResponseHandler.OnUnlinkGameCenter), RequestType.UnlinkGameCenter, 4 },
        { nameof(IPlayFabResponseHandler.OnLinkGooglePlay), RequestType.LinkGooglePlay, 5 },
        { nameof(IPlayFabResponseHandler.OnUnlinkGooglePlay), RequestType.UnlinkGooglePlay, 6 },
        { nameof(IPlayFabResponseHandler.OnGetPlayerProfile), RequestType.GetPlayerProfile, 7 },
        { nameof(IPlayFabResponseHandler.OnUpdateAvatarUrl), RequestType.UpdateAvatarUrl, 8 },
        { nameof(IPlayFabResponseHandler.OnUpdateDisplayName), RequestType.UpdateDisplayName, 9 },
        { nameof(IPlayFabResponseHandler.OnGetUserData), RequestType.GetUserData, 10 },
        { nameof(IPlayFabResponseHandler.OnUpdateUserData), RequestType.UpdateUserData, 11 },
        { nameof(IPlayFabResponseHandler.OnGetSharedGroupData), RequestType.GetSharedGroupData, 12 },
        { nameof(IPlayFabResponseHandler.OnUpdateSharedGroupData), RequestType.UpdateSharedGroupData, 13 },
        { nameof(IPlayFabResponseHandler.OnAddFriend), RequestType.AddFriend, 14 },
        { nameof(IPlayFabResponseHandler.OnRemoveFriend), RequestType.RemoveFriend, 15 },
        { nameof(IPlayFabResponseHandler.OnGetFriendList), RequestType.GetFriendList, 16 },
        { nameof(IPlayFabResponseHandler.OnGetFriendLeaderBoard), RequestType.GetFriendLeaderBoard, 17 },
        { nameof(IPlayFabResponseHandler.OnUpdatePlayerStatistic), RequestType.UpdatePlayerStatistic, 18 },
        { nameof(IPlayFabResponseHandler.OnExecuteCloudScript), RequestType.ExecuteCloudScript, 19 },
        { nameof(IPlayFabResponseHandler.OnRegisterIOSNotification), RequestType.RegisterNotification, 20 },
        { nameof(IPlayFabResponseHandler.OnGetTitleData), RequestType.GetTitleData, 21 },
        { nameof(IPlayFabResponseHandler.OnGetLeaderBoard), RequestType.GetLeaderboard, 22 },
        { nameof(IPlayFabResponseHandler.OnGetLeaderboardAroundPlayer), RequestType.GetLeaderboardAroundPlayer, 23 },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void EachAnswerSlotNamesItsRequestType(string slot, RequestType expected, int value)
    {
        // Two identical subscribers are added so that one result must give two equal entries in
        // heard; a handler that kept just one subscriber would fail.
        var handler = new PlayFabResponseHandler();
        var heard = new List<(RequestType, string, uint)>();
        handler.HandleResponse += (type, json, id) => heard.Add((type, json, id));
        handler.HandleResponse += (type, json, id) => heard.Add((type, json, id));

        // Reflection through the interface lets one test body serve all rows. The 7 given to
        // BackendResult has to come back as the session id, and the JSON has to come back
        // unchanged.
        typeof(IPlayFabResponseHandler).GetMethod(slot)!.Invoke(handler, [new BackendResult("{\"a\":1}", 7u)]);

        Assert.Equal([(expected, "{\"a\":1}", 7u), (expected, "{\"a\":1}", 7u)], heard);
        // Reordering the enum would still satisfy the check above, so the numeric value is pinned
        // separately.
        Assert.Equal(value, (int)expected);
    }

    [Fact]
    public void TheScriptsGetAnswersAndErrorsBySessionId()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        // The failure is keyed by API name, so the two user data requests made first succeed and
        // the login takes the error.
        host.Backend.FailNext("LoginWithCustomID", BackendErrorCode.NotLoggedIn, "refused");
        host.Run("""
            PlayFabService.Initialize(rec('answer'), rec('error'), rec('apns'))
            first = PlayFabAPI.UpdateUserData({ coins = '5' }, {})
            second = PlayFabAPI.RemoveUserData({ 'coins' })
            third = PlayFabAPI.LoginWithCustomID('player', true)
            """);
        host.Step();

        // RemoveUserData also answers with type 11, because it is sent as an UpdateUserData
        // request. The ids 1, 2 and 3 run on across successes and failures. An error passes its
        // code as a number (4 for NotLoggedIn), then the message, the report and the id.
        Assert.Equal(
            [
                "answer(11|{}|1)",
                "answer(11|{}|2)",
                "error(4|refused|LoginWithCustomID failed: NotLoggedIn refused|3)",
            ],
            host.Got);
        // Convert.ToInt32 accepts whichever numeric type the script value is boxed as, where a
        // direct unboxing cast would need the exact type.
        Assert.Equal(PlayFabResponseHandler.RequestType.UpdateUserData, (RequestType)Convert.ToInt32(host.Run("return PlayFabResponseHandler.RequestType.UpdateUserData")[0]));
    }

    [Fact]
    public void ALaterInitialisationTakesTheAnswersOfEarlierRequestsAndReleasesTheOldFunctions()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        // Created from C# so that the test holds a reference whose validity it can check after the
        // function has been replaced.
        var oldAnswer = host.Function("rec('old')");
        // The name is qualified because the namespace and the class share it, and the bare name
        // would resolve to the namespace.
        PlayFabService.PlayFabService.Initialize(oldAnswer, null, null);
        // The request is sent under the old functions and the second initialisation comes before
        // the step, so the answer is still pending when the receivers change. It keeps its id 1
        // but must reach 'new'.
        host.Run("PlayFabAPI.GetTitleData({ 'news' }) PlayFabService.Initialize(rec('new'), nil, nil)");
        host.Step();

        Assert.Equal(["new(21|{}|1)"], host.Got);
        Assert.False(oldAnswer.IsValid);
    }

    [Fact]
    public void AFailingScriptFunctionIsLoggedAndTheNextAnswerStillArrives()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        // The counter is raised before the error is thrown, so a final count of 2 proves that both
        // answers reached the function, including the one that broke.
        host.Run("""
            calls = 0
            PlayFabService.Initialize(function(t, json, id) calls = calls + 1 if id == 1 then error('script broke') end end, nil, nil)
            PlayFabAPI.GetTitleData({}) PlayFabAPI.GetTitleData({})
            """);
        host.Step();

        Assert.Equal(2.0, host.Run("return calls")[0]);
        Assert.Contains(host.Log.Errors, line => line.Contains("script broke", StringComparison.Ordinal));
    }

    /// <summary>
    /// The title id and the parameters follow separate rules. In the last row the title "earlier"
    /// wins over "scene-title", yet the component's parameters are still taken over.
    /// </summary>
    public static TheoryData<string, bool, bool, string?, string?, string> SceneSettings => new()
    {
        // case, tagged object, with the component, title id set before, scene title id, title id after
        { "no tagged object", false, false, null, "scene-title", "" },
        { "tagged object without the component", true, false, null, "scene-title", "" },
        { "tagged settings", true, true, null, "scene-title", "scene-title" },
        { "a title id set before is kept", true, true, "earlier", "scene-title", "earlier" },
    };

    [Theory]
    [MemberData(nameof(SceneSettings))]
    public void TheSceneSettingsApplyOnlyWhereTheSceneHasThem(string because, bool tagged, bool component, string? titleBefore, string? sceneTitle, string titleAfter)
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        // This must come before Initialize, which copies the scene title only where none is set.
        host.Backend.TitleId = titleBefore;
        var sceneParameters = new PlayerInfoParameters { GetTitleData = true };
        var settings = new SceneObject("Settings") { Tag = tagged ? PlayFabCustomSetting.Tag : "Untagged" };
        if (component)
        {
            var setting = settings.AddComponent<PlayFabCustomSetting>();
            setting.TitleID = sceneTitle!;
            setting.PlayerInfoParams = sceneParameters;
        }

        PlayFabService.PlayFabService.Initialize(null, null, null);

        // A title that was never set is null, and the table writes that as an empty string.
        Assert.True(titleAfter == (host.Backend.TitleId ?? string.Empty), because);
        // Both sides are booleans: with the component the very same parameter object must be in
        // use, and without it a different one.
        Assert.True(component == ReferenceEquals(sceneParameters, PlayFabAPI.PlayerInfoParams), because);
        // Parameters exist even when the scene supplies none, so calls that read them do not meet
        // null.
        Assert.NotNull(PlayFabAPI.PlayerInfoParams);
    }

    [Fact]
    public void ASceneTemplateCarriesTheTitleIdAndParameters()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        // The component is found by its full type name, and the nested objects and lists must be
        // filled in too, down to ShowDisplayName inside ProfileConstraints.
        var template = ObjectTemplate.Parse("""
            { "name": "Settings", "tag": "PlayFabCustomSetting", "components": [ {
              "type": "PlayFabService.PlayFabCustomSetting", "TitleID": "T1",
              "PlayerInfoParams": { "GetUserData": true, "UserDataKeys": [ "coins" ], "ProfileConstraints": { "ShowDisplayName": true } } } ] }
            """);
        // Cloning puts the object into the scene, where Initialize finds it by its tag.
        SceneObject.Clone(template);

        PlayFabService.PlayFabService.Initialize(null, null, null);

        Assert.Equal("T1", host.Backend.TitleId);
        Assert.Equal(["coins"], PlayFabAPI.PlayerInfoParams!.UserDataKeys!);
        Assert.True(PlayFabAPI.PlayerInfoParams.ProfileConstraints!.ShowDisplayName);
    }

    [Fact]
    public void EmptySceneParametersBecomeTheDefaultsAtInitialisation()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        // A non-default value is planted first; without it the final check would also pass if
        // initialisation had left the parameters alone.
        PlayFabAPI.PlayerInfoParams = new PlayerInfoParameters { GetUserData = true };
        new SceneObject("Settings") { Tag = PlayFabCustomSetting.Tag }.AddComponent<PlayFabCustomSetting>();

        PlayFabService.PlayFabService.Initialize(null, null, null);

        Assert.False(PlayFabAPI.PlayerInfoParams!.GetUserData);
    }

    [Fact]
    public void ASceneManagerForwardsAnswersToTheNamedScriptFunctions()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        host.Run("PlayFabMgr = { OnPlayFabResponse = rec('response'), OnPlayFabError = rec('error') }");
        host.Backend.FailNext("GetTitleData", BackendErrorCode.ConnectionError, "offline");
        // Initialize is not called in this test, so the handler that accepts the two requests
        // below comes from the manager itself.
        new SceneObject("Backend").AddComponent<PlayFabManager>();
        host.Step();

        PlayFabAPI.LoginWithGooglePlay("code", true);
        PlayFabAPI.GetTitleData(["news"]);
        host.Step();

        // The Google Play login answers with type 0, the general Login type. The error carries 2
        // for ConnectionError, and its id follows on from the login's.
        Assert.Equal(
            [
                "response(0|{\"PlayerId\":\"DESKTOP-PLAYER\",\"NewlyCreated\":false}|1)",
                "error(2|offline|GetTitleData failed: ConnectionError offline|2)",
            ],
            host.Got);
    }

    [Fact]
    public void ASceneManagerWithoutTheScriptFunctionsLogsTheMiss()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        new SceneObject("Backend").AddComponent<PlayFabManager>();
        host.Step();

        // The script defines no PlayFabMgr table here, so the answer finds no function to call and
        // the log has to name the one that was sought.
        PlayFabAPI.GetTitleData(["news"]);
        host.Step();

        Assert.Contains(host.Log.Lines, line => line.Contains(PlayFabManager.ResponseFunction, StringComparison.Ordinal));
    }

    [Fact]
    public void TheSceneManagerShowsItsEmptyPlayerIdLabelBelowAHundredPixelSpaceWhileEnabled()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        var manager = new SceneObject("Backend").AddComponent<PlayFabManager>();
        host.Step();

        var label = Assert.Single(host.RenderBackend.GuiList);
        // Nobody has logged in, so the text ends at the colon. The Y of 100 is the height of the
        // space laid out above the label.
        Assert.Equal((GuiControlKind.Label, "PlayFabID:", 0f, 100f), (label.Kind, label.Text, label.Area.X, label.Area.Y));

        manager.Enabled = false;
        // Another step is needed because GuiList shows what the latest step drew.
        host.Step();
        Assert.Empty(host.RenderBackend.GuiList);
    }
}
