/*
 * Checks when UserSessionCtrl sends its recorded statuses and event counts, and what becomes of
 * them when a send fails. Tests record values, raise Game_Start, then move the bed's clock or
 * dispose the session, and look at what the server received, what is still pending and what is in
 * the preferences. Sends are made to fail through the static IsLoginSucceed flag or network query.
 * A status keeps its latest value per name while counts add up, and both rules also hold when a
 * stored cache is merged.
 */
using System.Text.Json.Nodes;
using Game.Tests.Support;
using ProjectApp;
using Quenzar;

namespace Game.Tests.AppServices;

/// <summary>The session's status values and event counts on their way to the local game server.</summary>
[Collection("Engine")]
public sealed class UserSessionTests : IDisposable
{
    private const string Status = "C2S_user_status";
    private const string Events = "C2S_user_event";
    private const int LaunchTime = 1_766_700_000;

    private readonly GameTestBed bed = GameTestBed.With().AppServices().Start();
    private UserSessionCtrl session;

    public UserSessionTests()
    {
        // Set before any event goes out, because the launch time is expected back as the
        // session_time of the events message.
        bed.State.LoginModel.launchAppTime = LaunchTime;
        session = NewSession();
    }

    public void Dispose()
    {
        // Preferences outlive the session, so a cache left here would be merged into the next
        // test's values at its game start.
        PrefsUtil.DeleteKey(UserSessionCtrl.StatusCacheKey);
        PrefsUtil.DeleteKey(UserSessionCtrl.EventsCacheKey);
        NetConst.NetworkAvailableQuery = static () => true;
        bed.Dispose();
    }

    /// <summary>
    /// The clock passes 29.5 s (nothing sent), 30.5 s (status only) and 35.5 s (events too), so
    /// each interval is checked from both sides.
    /// </summary>
    [Fact]
    public void StatusGoesOutEveryThirtySecondsAndCountsEveryThirtyFive()
    {
        GameStart();
        session.StatisticState("sound", 1);
        session.StatisticState("sound", 0);
        session.StatisticEvent("PayPal_click");
        session.StatisticEvent("PayPal_click");
        session.StatisticEvent("PayPal_click");

        bed.State.StepSeconds(29.5f);
        // Lets the server catch up on what is queued; otherwise a message sent too early could
        // still be on its way and the empty check would pass wrongly.
        bed.State.WaitUntilServerReadQueued();
        Assert.Empty(bed.State.Received(Status));

        bed.State.StepSeconds(1f);
        var status = Assert.Single(bed.State.WaitReceived(Status, 1));
        // Two recordings of "sound" leave one record with the later value, while the three clicks
        // below become one record with times 3.
        Assert.Equal([("sound", "0")], Records(status, "status", "name", "value"));
        Assert.Empty(bed.State.Received(Events));

        bed.State.StepSeconds(5f);
        var events = Assert.Single(bed.State.WaitReceived(Events, 1));
        Assert.Equal([("PayPal_click", "3")], Records(events, "events", "e", "times"));
        Assert.Equal(LaunchTime, (int)events["session_time"]!);
        Assert.Empty(session.PendingStatus);
        Assert.Empty(session.PendingEvents);
    }

    /// <summary>
    /// 36 s is past both intervals, so both timed sends have had their turn. With nothing pending
    /// the send methods return true, which disposal relies on to store nothing.
    /// </summary>
    [Fact]
    public void NothingRecordedSendsNothingAndCountsAsSent()
    {
        GameStart();
        bed.State.StepSeconds(36f);

        Assert.True(session.SendStatus());
        Assert.True(session.SendEvents());
        bed.State.WaitUntilServerReadQueued();
        Assert.Empty(bed.State.Received(Status));
        Assert.Empty(bed.State.Received(Events));
    }

    [Fact]
    public void ARefusedSendKeepsTheValuesForTheNextWithNewerOnesWinning()
    {
        GameStart();
        NetConst.NetworkAvailableQuery = static () => false;
        session.StatisticState("sound", 1);
        session.StatisticState("music", 1);
        session.StatisticEvent("PayPal_click");

        // Both intervals run out while the network is reported down, so both sends are refused and
        // the values must stay pending.
        bed.State.StepSeconds(35.5f);
        Assert.Equal(2, session.PendingStatus.Count);
        Assert.Equal(1, session.PendingEvents["PayPal_click"]);

        NetConst.NetworkAvailableQuery = static () => true;
        session.StatisticState("sound", 0);
        session.StatisticEvent("PayPal_click");
        // This brings the clock to 70.5 s, past the second turn of both intervals (60 s and 70 s).
        bed.State.StepSeconds(35f);

        var status = Assert.Single(bed.State.WaitReceived(Status, 1));
        // Sorted because the order of the records is not part of the rule. "music" comes from the
        // refused send, and "sound" has its newer 0 instead of 1.
        Assert.Equal([("music", "1"), ("sound", "0")], Records(status, "status", "name", "value").Order());
        var events = Assert.Single(bed.State.WaitReceived(Events, 1));
        // One click from before the refusal and one after it add up to 2.
        Assert.Equal([("PayPal_click", "2")], Records(events, "events", "e", "times"));
    }

    [Fact]
    public void WhatCouldNotBeSentAtDisposalWaitsForTheNextGameStart()
    {
        GameStart();
        // Being logged out makes the sends at disposal fail, which is what puts the values into
        // the preferences.
        AppGlobal.IsLoginSucceed = false;
        session.StatisticState("sound", 1);
        session.StatisticEvent("Paypal_homepage");

        session.Dispose();

        Assert.True(PrefsUtil.HasKey(UserSessionCtrl.StatusCacheKey));
        Assert.True(PrefsUtil.HasKey(UserSessionCtrl.EventsCacheKey));
        Assert.Empty(bed.State.Received(Status));

        session = NewSession();
        // The login flag has to be back before the game start, as the stored values are sent then,
        // with no stepping of the clock.
        AppGlobal.IsLoginSucceed = true;
        GameStart();

        Assert.Equal([("sound", "1")], Records(Assert.Single(bed.State.WaitReceived(Status, 1)), "status", "name", "value"));
        Assert.Equal([("Paypal_homepage", "1")], Records(Assert.Single(bed.State.WaitReceived(Events, 1)), "events", "e", "times"));
        Assert.False(PrefsUtil.HasKey(UserSessionCtrl.StatusCacheKey));
        Assert.False(PrefsUtil.HasKey(UserSessionCtrl.EventsCacheKey));
    }

    [Fact]
    public void AtDisposalOnlyTheKindWhoseSendFailedIsStored()
    {
        GameStart();
        session.StatisticState("sound", 1);
        session.StatisticEvent("PayPal_click");
        var queries = 0;
        // Answers false to the first query (0 > 0) and true from the second on (1 > 0). The status
        // send therefore fails and the events send succeeds, which depends on status being sent
        // first and on one query per send.
        NetConst.NetworkAvailableQuery = () => queries++ > 0;

        session.Dispose();

        Assert.True(PrefsUtil.HasKey(UserSessionCtrl.StatusCacheKey));
        Assert.False(PrefsUtil.HasKey(UserSessionCtrl.EventsCacheKey));
        Assert.Single(bed.State.WaitReceived(Events, 1));
    }

    /// <summary>
    /// Logged out, a real send would fail and be stored, so the missing keys show that empty values
    /// are not treated as a failed send.
    /// </summary>
    [Fact]
    public void DisposalWithNothingPendingStoresNothing()
    {
        AppGlobal.IsLoginSucceed = false;

        session.Dispose();

        Assert.False(PrefsUtil.HasKey(UserSessionCtrl.StatusCacheKey));
        Assert.False(PrefsUtil.HasKey(UserSessionCtrl.EventsCacheKey));
    }

    // The statistics controller hears the game start first and records the fresh gift-switch state; the
    // cache of the previous run must not put the stale one back, and cached counts add to fresh ones.
    [Fact]
    public void TheCacheOfThePreviousRunJoinsWhatTheGameStartRecorded()
    {
        PrefsUtil.WriteObject(UserSessionCtrl.StatusCacheKey, new Dictionary<string, string> { ["PayPal_turn_on"] = "0", ["sound"] = "1" });
        PrefsUtil.WriteObject(UserSessionCtrl.EventsCacheKey, new Dictionary<string, int> { ["PayPal_click"] = 2 });
        // The first session is removed so that only the new one hears the game start; having
        // nothing pending, it leaves the caches just written untouched.
        session.Dispose();
        bed.AppServices.Basic.gifts_switch = true;
        // Added before the new session, so its listener runs first and has recorded the switch by
        // the time the cache is merged.
        bed.AppServices.AddCtrl(ZephStatisticCtrl.CtrlName, new ZephStatisticCtrl());
        session = NewSession();
        // Keeps the merged values pending, where the asserts can read them, instead of letting
        // them be sent.
        AppGlobal.IsLoginSucceed = false;
        session.StatisticEvent("PayPal_click");

        GameStart();

        // The fresh "1" wins over the cached "0", "sound" exists only in the cache and is taken
        // over, and the counts give 2 + 1 = 3.
        Assert.Equal("1", session.PendingStatus["PayPal_turn_on"]);
        Assert.Equal("1", session.PendingStatus["sound"]);
        Assert.Equal(3, session.PendingEvents["PayPal_click"]);
    }

    [Fact]
    public void AnUnreadableCacheIsReportedAndDroppedWhileTheHeldValuesStay()
    {
        // Written straight to the store because WriteObject would produce complete JSON; this text
        // breaks off before the value.
        Engine.PreferenceStore.SetString(UserSessionCtrl.EventsCacheKey, "{\"PayPal_click\":");
        session.StatisticEvent("PayPal_click");

        GameStart();

        Assert.Contains(bed.AppServices.Log.Errors, e => e.StartsWith("[UserSessionCtrl]Unreadable cache " + UserSessionCtrl.EventsCacheKey, StringComparison.Ordinal));
        Assert.False(PrefsUtil.HasKey(UserSessionCtrl.EventsCacheKey));
        Assert.Equal([("PayPal_click", "1")], Records(Assert.Single(bed.State.WaitReceived(Events, 1)), "events", "e", "times"));
    }

    /// <summary>
    /// Values are compared as text, so a count of 3 reads as "3" just like a status string. A
    /// missing list or field throws and fails the test.
    /// </summary>
    private static IEnumerable<(string, string)> Records(JsonObject data, string list, string key, string value) =>
        data[list]!.AsArray().Select(r => ((string)r![key]!, r[value]!.ToString()));

    private static void GameStart() => CtrlDispatcher.Instance.Dispatch(CtrlMsg.Game_Start, null);

    private UserSessionCtrl NewSession() => bed.AppServices.AddCtrl(UserSessionCtrl.CtrlName, new UserSessionCtrl());
}
