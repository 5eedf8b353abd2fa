using Game.Tests.Support;
using GameSocial;
using Platform.GameServices;
using Platform.Social;

namespace Game.Tests.Channel;

/// <summary>
/// The wrapper and the installed network are static state, and xUnit runs the classes of one
/// collection one after another, so no other class in this collection can swap them in the middle
/// of a test.
/// </summary>
[Collection("Engine")]
public sealed class SocialTests
{
    /// <summary>
    /// The chunk returns LoginFB's own verdict, so Run(Login)[0] tells whether the request was
    /// accepted; the outcome comes later through one of the three recorders.
    /// </summary>
    private const string Login = "return GetSocialWrapper.LoginFB({ 'public_profile', 'email' }, rec('succ'), rec('err'), rec('cancel'))";

    /// <summary>
    /// The last value is the exact recorded text. An error outranks a cancellation when both are
    /// set, and a success passes the user id before the token, hence succ(user-1|token-1).
    /// </summary>
    public static TheoryData<string, SocialLoginResult, string> Logins => new()
    {
        { "error only", new SocialLoginResult("network down", false, null), "err(network down)" },
        { "cancelled only", new SocialLoginResult(null, true, null), "cancel()" },
        { "error and cancelled", new SocialLoginResult("network down", true, null), "err(network down)" },
        { "neither", new SocialLoginResult(null, false, new SocialAccessToken("token-1", "user-1")), "succ(user-1|token-1)" },
    };

    /// <summary>
    /// A cancelled share is reported as Error, not as OPRlt.Cancel, and its null error text leaves
    /// the log line ending after the colon and space. A post id changes the logged line but not the
    /// outcome.
    /// </summary>
    public static TheoryData<string, SocialShareResult, GetSocialWrapper.OPRlt, string> Shares => new()
    {
        { "cancelled", new SocialShareResult(null, true, null), GetSocialWrapper.OPRlt.Error, "ShareLink Error: " },
        { "failed", new SocialShareResult("no network", false, null), GetSocialWrapper.OPRlt.Error, "ShareLink Error: no network" },
        { "shared", new SocialShareResult(null, false, null), GetSocialWrapper.OPRlt.Succ, "ShareLink success!" },
        { "shared with a post id", new SocialShareResult(null, false, "post-7"), GetSocialWrapper.OPRlt.Succ, "PostId = post-7" },
    };

    [Theory]
    [MemberData(nameof(Logins))]
    public void ALoginAnswerCallsExactlyOneFunctionAndReleasesAllThree(string because, SocialLoginResult result, string heard)
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        InitialiseSocialNetwork(host);
        host.Social.QueueLogin(result);
        // Made in C# rather than inside a chunk, so the test still holds the handles and can ask
        // after the step whether the wrapper released them.
        LuaFunctions functions = new(host);

        Assert.True(GetSocialWrapper.LoginFB(["public_profile"], functions.First, functions.Second, functions.Third));
        host.Step();

        // Comparing the whole sequence proves that the right function ran once and that the other
        // two stayed silent; the row name is shown on failure.
        Assert.True(host.Got.SequenceEqual([heard]), because);
        Assert.True(functions.AllReleased, because);
    }

    [Fact]
    public void ALoginBeforeInitialisationIsRefusedWithoutACallback()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;

        Assert.Equal(false, host.Run(Login)[0]);
        // The step gives a queued answer the chance to arrive, so the empty list below means that
        // none was queued.
        host.Step();

        Assert.Empty(host.Got);
        Assert.DoesNotContain(host.Social.Calls, call => call.StartsWith("Login", StringComparison.Ordinal));
        Assert.Null(GetSocialWrapper.GetFBAccessToken());
        Assert.Null(GetSocialWrapper.GetFBUserId());
    }

    [Fact]
    public void ASuccessfulLoginGivesTheTokenAndUserId()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        InitialiseSocialNetwork(host);

        Assert.Equal(true, host.Run(Login)[0]);
        host.Step();

        // InitFB made the earlier calls, so the login is the last one; its permissions are joined
        // in the order of the Lua table.
        Assert.Equal("Login:public_profile,email", host.Social.Calls[^1]);
        Assert.True(GetSocialWrapper.IsFBLoggedIn());
        Assert.Equal(DesktopSocialNetwork.DesktopToken.TokenString, GetSocialWrapper.GetFBAccessToken());
        Assert.Equal(DesktopSocialNetwork.DesktopToken.UserId, GetSocialWrapper.GetFBUserId());
    }

    [Theory]
    [MemberData(nameof(Shares))]
    public void AShareAnswerReachesItsFunctionAsAnOutcome(string because, SocialShareResult result, GetSocialWrapper.OPRlt outcome, string line)
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        host.Social.QueueShare(result);

        host.Run("GetSocialWrapper.FBShare('https://example.com/game', rec('share'))");
        host.Step();

        // The script receives the enum as its number, so Error is recorded as share(2) and Succ as
        // share(0).
        Assert.True(host.Got.SequenceEqual([$"share({(int)outcome})"]), because);
        Assert.Contains(line, host.Log.Infos);
        Assert.Equal("Share:https://example.com/game", Assert.Single(host.Social.Calls));
    }

    [Fact]
    public void OverlappingSharesEachAnswerTheirOwnFunctionOnce()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        // Queued answers are used up in order: the first share gets the failure and the second the
        // success, although both are under way before the step.
        host.Social.QueueShare(new SocialShareResult("no network", false, null));
        host.Social.QueueShare(new SocialShareResult(null, false, null));

        host.Run("GetSocialWrapper.FBShare('https://example.com/a', rec('first')) GetSocialWrapper.FBShare('https://example.com/b', rec('second'))");
        host.Step();

        Assert.Equal(["first(2)", "second(0)"], host.Got);
        // Lua numbers come back as doubles, hence 0.0, 1.0 and 2.0 for the enum values that
        // scripts see.
        Assert.Equal([0.0, 1.0, 2.0], host.Run("return GetSocialWrapper.OPRlt.Succ, GetSocialWrapper.OPRlt.Cancel, GetSocialWrapper.OPRlt.Error"));
    }

    [Fact]
    public void AShareOfATextThatIsNoAddressFailsWithoutReachingTheNetwork()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;

        // No step follows, so the refusal must reach the callback during the call itself.
        host.Run("GetSocialWrapper.FBShare('not an address', rec('share'))");

        Assert.Equal(["share(2)"], host.Got);
        Assert.Empty(host.Social.Calls);
        Assert.Single(host.Log.Errors);
    }

    [Fact]
    public void InitialisationActivatesTheAppReportsOnceAndForwardsEveryHide()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;

        host.Run("GetSocialWrapper.InitFB(rec('init'), rec('hide'))");
        // The network's answer is still waiting in the queue, so the wrapper may not claim to be
        // initialised before the step.
        Assert.False(GetSocialWrapper.IsFBInitialized());
        host.Step();
        host.Social.RaiseGameShown(false);
        host.Social.RaiseGameShown(true);
        // A second InitFB on a network that is already up only activates the app again: no second
        // Init is sent, and neither of its functions is heard.
        host.Run("GetSocialWrapper.InitFB(rec('again'), rec('hideAgain'))");
        host.Step();

        Assert.Equal(["init(true)", "hide(false)", "hide(true)"], host.Got);
        Assert.Equal(["Init", "ActivateApp", "ActivateApp"], host.Social.Calls);
    }

    [Fact]
    public void AnInitialisationThatLeavesTheNetworkUninitialisedReportsFalseWithoutActivation()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        host.Social.InitializationSucceeds = false;

        host.Run("GetSocialWrapper.InitFB(rec('init'), rec('hide'))");
        host.Step();

        Assert.Equal(["init(false)"], host.Got);
        Assert.Equal(["Init"], host.Social.Calls);
    }

    [Fact]
    public void OnAPlatformWithoutTheNetworkInitialisationIsSilent()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        host.Social.IsPlatformSupported = false;

        host.Run("GetSocialWrapper.InitFB(rec('init'), rec('hide'))");
        host.Step();

        Assert.Empty(host.Got);
        Assert.Empty(host.Social.Calls);
    }

    [Fact]
    public void AGraphQueryBeforeLoginIsRefusedAndItsFunctionsAreReleased()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        InitialiseSocialNetwork(host);
        LuaFunctions functions = new(host);

        // The network is initialised at this point, which leaves the missing login as the reason
        // for the refusal.
        Assert.False(GetSocialWrapper.FBAPI_Get("/me", functions.First, functions.Second));
        host.Step();

        Assert.Empty(host.Got);
        Assert.False(functions.First.IsValid || functions.Second.IsValid);
    }

    [Fact]
    public void AGraphAnswerPassesACopyOfItsMapOrTheError()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        InitialiseSocialNetwork(host);
        host.Run(Login);
        host.Step();
        var answer = new Dictionary<string, object?> { ["name"] = "Player One" };
        host.Social.SetGraphAnswer("/me", new SocialGraphResult(null, answer));
        // Neither error nor map still counts as a success. The recorder counts its arguments with
        // select('#'), so the nil shows up as friends(nil).
        host.Social.SetGraphAnswer("/me/friends", new SocialGraphResult(null, null));
        host.Social.SetGraphAnswer("/bad", new SocialGraphResult("unknown path", null));

        // The first function keeps its map in the global saved, so that a later chunk can read it
        // again.
        host.Run("""
            GetSocialWrapper.FBAPI_Get('/me', function(map) saved = map got[#got + 1] = 'me(' .. map.name .. ')' end, rec('meErr'))
            GetSocialWrapper.FBAPI_Get('/me/friends', rec('friends'), rec('friendsErr'))
            GetSocialWrapper.FBAPI_Get('/bad', rec('bad'), rec('badErr'))
            """);
        host.Step();
        // Changed only after delivery: if the script's table were a live view of this dictionary,
        // saved.name would now read "changed".
        answer["name"] = "changed";

        Assert.Equal(["succ(DESKTOP-SOCIAL-USER|desktop-social-token)", "me(Player One)", "friends(nil)", "badErr(unknown path)"], host.Got);
        Assert.Equal("Player One", host.Run("return saved.name")[0]);
    }

    [Fact]
    public void TheInvitationEntryPointsAnswerWithoutAService()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;

        // InitGetSocial calls its function at once and without arguments, as no step follows; the
        // invitation's function stays silent.
        host.Run("GetSocialWrapper.InitGetSocial(rec('getSocial')) GetSocialWrapper.SendInvitation('u', 'a', 'g', 'i', rec('invite'))");

        Assert.Equal(["getSocial()"], host.Got);
        Assert.False(GetSocialWrapper.IsGetSocialInitialized());
        Assert.False(GetSocialWrapper.IsInviteChannelAvailable("whatsapp"));
        Assert.Equal(string.Empty, GetSocialWrapper.GetReferralDataValue("referrer"));
    }

    [Fact]
    public void GameServicesSignInReportScoresAndGiveTheBackendLoginCodes()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        host.Games.ReportsSucceed = false;
        Assert.Null(GetSocialWrapper.GetGooglePlayAccessCode());

        // The score is too large for 32 bits but below 2^53, so it passes through a Lua double
        // exactly and must reach the leaderboard with every digit.
        host.Run("""
            GetSocialWrapper.InitGooglePlayGame(rec('signIn'))
            GetSocialWrapper.ReportLeaderboard(9007199254740, 'weekly', rec('report'))
            GetSocialWrapper.ShowLeaderboardUI()
            GetSocialWrapper.ShowOneLeaderboardUI('weekly')
            """);
        host.Step();

        Assert.Equal(["signIn(true)", "report(false)"], host.Got);
        Assert.Equal(["Authenticate", "ReportScore weekly 9007199254740", "ShowLeaderboardUI", "ShowLeaderboardUI weekly"], host.Games.Calls);
        Assert.Equal(DesktopGameServices.DesktopServerAuthCode, GetSocialWrapper.GetGooglePlayAccessCode());
        Assert.Equal(DesktopGameServices.LocalPlayerId, GetSocialWrapper.GetGooglePlayPlayerId());
    }

    /// <summary>
    /// Brings the network up without callbacks. The step is required: until the queued answer has
    /// run, LoginFB refuses.
    /// </summary>
    private static void InitialiseSocialNetwork(StandInsPiece host)
    {
        GetSocialWrapper.InitFB(null, null);
        host.Step();
    }

    /// <summary>Three recording script functions whose handles the test keeps.</summary>
    private sealed class LuaFunctions(StandInsPiece host)
    {
        public Lua.LuaFunction First { get; } = host.Function("rec('succ')");

        public Lua.LuaFunction Second { get; } = host.Function("rec('err')");

        public Lua.LuaFunction Third { get; } = host.Function("rec('cancel')");

        /// <summary>
        /// A handle stops being valid once it is released, so one function left unreleased is
        /// enough to make this false.
        /// </summary>
        public bool AllReleased => !First.IsValid && !Second.IsValid && !Third.IsValid;
    }
}
