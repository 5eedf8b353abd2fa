/*
 * Follows a daily check-in from CheckInCtrl.Claim to the message that the screens receive. Claim
 * sends a request, the answer comes in while the test bed's network is stepped, and the controller
 * then updates its record and dispatches Claimed or Refused. Listeners gather those messages in
 * told, which the tests use both as the signal to stop stepping and as the result to check.
 */
using Game.Tests.State;
using Game.Tests.Support;
using ProjectApp;
using Quenzar;
using QuenzarSample;

namespace Game.Tests.Sample;

/// <summary>The sample's check-in controller against the local game server, logged in as a new player.</summary>
[Collection("Engine")]
public sealed class CheckInCtrlTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().LoggedIn().Start();
    private readonly List<(uint Id, object? Payload)> told = [];
    private readonly CheckInCtrl ctrl;

    public CheckInCtrlTests()
    {
        // The login controller puts the answer's basic section in the info model; this bed has none.
        InfoCtrl.Instance!.model!.infoData.basic = bed.State.LoginModel.loginData!.basic;
        // The listeners are in place before the sample starts, so the list holds its messages from
        // the beginning.
        CtrlDispatcher.Instance.AddListener(SampleMsg.CheckIn_Claimed, payload => told.Add((SampleMsg.CheckIn_Claimed, payload)));
        CtrlDispatcher.Instance.AddListener(SampleMsg.CheckIn_Refused, payload => told.Add((SampleMsg.CheckIn_Refused, payload)));
        // The controller is registered by this call, so its static instance can only be read
        // afterwards.
        SampleGame.Start();
        ctrl = CheckInCtrl.instance!;
    }

    public void Dispose() => bed.Dispose();

    [Fact]
    public void TheDaysAndAwardsAreTheLoginConfigurationsAndANewPlayerMayClaimDayOne()
    {
        Assert.Equal(7, ctrl.Days);
        Assert.Equal([50, 80, 100, 150, 200, 300, 500], Enumerable.Range(1, 7).Select(ctrl.GetAward));
        // Days outside 1 to 7 give an award of 0 instead of an exception.
        Assert.Equal((0, 0), (ctrl.GetAward(0), ctrl.GetAward(8)));
        Assert.Equal((true, 1), (ctrl.CanClaim, ctrl.Today));
        Assert.DoesNotContain(Enumerable.Range(1, 7), ctrl.IsClaimed);
    }

    [Fact]
    public void AClaimTakesTheAnswersCreditAndDayAndTellsTheScreens()
    {
        // True says only that the request went out. Credit, day and message change when the answer
        // is processed during the stepping below.
        Assert.True(ctrl.Claim());
        bed.Net.StepUntil(() => told.Count == 1, "the check-in answer");

        Assert.Equal((SampleMsg.CheckIn_Claimed, (object?)1), told[0]);
        Assert.Equal(50, bed.State.Prefs.credit);
        Assert.Equal([ModelMsg.Database_UpdateCredit], bed.State.ModelEvents);
        // Today stays at 1 after the claim, because the next day is not marked until it can be
        // claimed.
        Assert.Equal((1, false, 1, (string?)null), (ctrl.Day, ctrl.CanClaim, ctrl.Today, ctrl.LastError));
        Assert.Equal([true, false], new[] { ctrl.IsClaimed(1), ctrl.IsClaimed(2) });
        // The stored time lies ahead of the server's clock, which is what makes CanClaim false.
        Assert.True(InfoCtrl.Instance!.model!.basic!.daily_check_in!.next_time > DateTimeMgr.Instance.GetServerCurrTimestamp());
    }

    [Fact]
    public void ASecondClaimTheSameDayIsRefusedWithTheServersTextAndChangesNothing()
    {
        ctrl.Claim();
        // Waiting here fixes the order of the two answers, so told[1] must belong to the second
        // claim.
        bed.Net.StepUntil(() => told.Count == 1, "the first answer");
        // The controller still sends this claim although CanClaim is false; the refusal and its
        // text come from the server.
        ctrl.Claim();
        bed.Net.StepUntil(() => told.Count == 2, "the second answer");

        Assert.Equal((SampleMsg.CheckIn_Refused, (object?)"ALREADY CHECKED IN TODAY"), told[1]);
        Assert.Equal("ALREADY CHECKED IN TODAY", ctrl.LastError);
        Assert.Equal((50, 1), (bed.State.Prefs.credit, ctrl.Day));
        // The single event is the first claim's credit update; a refusal must not raise another.
        Assert.Single(bed.State.ModelEvents);
    }

    [Fact]
    public void AClaimThatCannotBeSentIsRefusedAtOnce()
    {
        AppGlobal.IsLoginSucceed = false;

        Assert.False(ctrl.Claim());

        // The refusal is already in the list without any network step, so it was dispatched inside
        // Claim.
        Assert.Equal((SampleMsg.CheckIn_Refused, (object?)CheckInCtrl.NotSent), Assert.Single(told));
        Assert.Equal(CheckInCtrl.NotSent, ctrl.LastError);
    }

    [Fact]
    public void AnAnswerWithoutDataIsAnErrorLineAndARefusal()
    {
        using var log = new CapturedLog();
        // The local server is told to answer with an empty error and no data, which is neither a
        // success nor a refusal by the server.
        bed.Net.Control("answer", new { type = "C2S_daily_check_in", mode = "custom", err = "" });

        ctrl.Claim();
        bed.Net.StepUntil(() => told.Count == 1, "the answer");

        Assert.Equal((SampleMsg.CheckIn_Refused, (object?)CheckInCtrl.NoData), told[0]);
        Assert.Contains(log.Errors, line => line.Contains("[CheckInCtrl]S2C_daily_check_in without data", StringComparison.Ordinal));
        Assert.Equal(0, bed.State.Prefs.credit);
    }

    // The marked day: the one a claim now gives, else the one claimed today; after the last day a round starts again.
    [Theory]
    [InlineData(0, -1, 1, 0)]
    [InlineData(3, 3600, 3, 3)]
    [InlineData(3, -1, 4, 3)]
    [InlineData(7, -1, 1, 0)]
    [InlineData(7, 3600, 7, 7)]
    public void TheMarkedDayFollowsTheRecordOnTheServersClock(int day, int nextInSeconds, int today, int claimed)
    {
        var now = DateTimeMgr.Instance.GetServerCurrTimestamp();
        // A next_time one second in the past allows a claim, one an hour ahead means today's is
        // taken. Day 3 thus marks 4 or 3, with days 1 to 3 claimed either way. Day 7 stays fully
        // claimed until the next claim opens, and then shows day 1 with none claimed.
        InfoCtrl.Instance!.model!.basic!.daily_check_in = new BasicDailyCheckIn { day = day, next_time = (int)(now + nextInSeconds) };

        Assert.Equal(today, ctrl.Today);
        Assert.Equal(Enumerable.Range(1, claimed), Enumerable.Range(1, 7).Where(ctrl.IsClaimed));
    }
}
