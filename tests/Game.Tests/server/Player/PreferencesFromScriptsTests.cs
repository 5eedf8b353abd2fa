/*
 * Runs Lua chunks against the preference manager of a logged-in player and follows their changes
 * to the server. The constructor adds the Lua manager and keeps its state; each chunk then edits
 * the record object directly and calls a save method on the manager. Saves go out at once through
 * `SaveAll` or `ImmediatelySendSave`, or with a later batch once frames have been stepped. The
 * tests compare the keys and values of the one message received, and most then wait for the
 * server's stored record.
 */
using System.Text.Json.Nodes;
using Engine;
using Game.Tests.Support;
using Lua;
using LuaHost;
using ProjectApp;

namespace Game.Tests.State;

/// <summary>
/// Scripts of the script host change the player's server-stored record in place and save it through the
/// preference manager; the local game server receives and stores what they changed.
/// </summary>
[Collection("Engine")]
public sealed class PreferencesFromScriptsTests : IDisposable
{
    private const string Preferences = "C2S_preferences";

    private readonly GameTestBed bed = GameTestBed.With().LoggedIn().Start();
    private readonly LuaState lua;

    /// <summary>
    /// Field initialisers run before this body, so the bed is started and logged in by the time the
    /// Lua manager is added.
    /// </summary>
    public PreferencesFromScriptsTests()
    {
        // The host's Lua manager on "GameManager", as the start-up registers it.
        _ = new SceneObject(ManagerName.Game);
        lua = AppFacade.Instance.AddManager<LuaManager>(ManagerName.Lua)!.GetLuaState()!;
    }

    public void Dispose() => bed.Dispose();

    [Fact]
    public void AFieldChangedInPlaceGoesOutWithSaveAll()
    {
        lua.DoString("""
            local mgr = PreferencesMgr.Instance
            assert(mgr == LuaHelper.GetPreferencesMgr(), "the manager's Instance is not the helper's")
            local record = mgr.preferences
            record.level = record.level + 6
            record.date = "2026-12-26"
            record.raffleGuide_Game = true
            mgr:SaveAll()
            """, "save-all");

        // No frames are stepped before this wait, because `SaveAll` sends during the call. The
        // level starts at 1, so the script's + 6 gives 7.
        var sent = Assert.Single(bed.State.WaitReceived(Preferences, 1));
        Assert.Equal((7, "2026-12-26", true), ((int)sent["level"]!, (string?)sent["date"], (bool)sent["raffleGuide_Game"]!));
        Assert.Equal(7, bed.State.Prefs.preferences!.level);
        bed.Net.StepUntil(() => (int?)bed.State.StoredPreferences["level"] == 7, "the server to store level 7");
    }

    [Fact]
    public void CollectionsChangedInPlaceGoOutWithTheirSavesAsTheyStandAtSendTime()
    {
        // Both saves are called before the last two edits. If a save copied its dictionary, the
        // message would lack `second` and show `get` as 0.
        lua.DoString("""
            local mgr = LuaHelper.GetPreferencesMgr()
            local record = mgr.preferences
            record.life.games = 3
            record.claim_achievements.daily = { first = TaskReward.New(1, 0) }
            mgr:SaveLife()
            mgr:SaveClaim_achievements()
            local reward = record.claim_achievements.daily.first
            reward.get = reward.get + 1
            record.claim_achievements.daily.second = TaskReward.New()
            """, "save-collections");

        // Lets the batch delay run out; neither save sends by itself.
        bed.State.StepSeconds(5.5f);

        var sent = Assert.Single(bed.State.WaitReceived(Preferences, 1));
        // Both collections share one message, and their keys stand in the order of the save calls.
        Assert.Equal(["life", "claim_achievements"], sent.Select(p => p.Key));
        Assert.Equal(3, (int)sent["life"]!["games"]!);
        var daily = sent["claim_achievements"]!["daily"]!;
        // `first` was made with c 1 and get 0, and get was then raised to 1. `second` was made
        // without arguments and has 0 for both.
        Assert.Equal((1, 1, 0, 0), Rewards(daily));
        bed.Net.StepUntil(() => bed.State.StoredPreferences["claim_achievements"]?["daily"] is { } stored && Rewards(stored) == (1, 1, 0, 0), "the server to store the rewards");
    }

    // Each collection save sends its own dictionary, changed in place by the script, and the server stores it.
    [Theory]
    [InlineData("SaveLife", "record.life.games = 3", "life", """{"games":3}""")]
    [InlineData("SaveDaily", "record.daily.spins = 2", "daily", """{"spins":2}""")]
    [InlineData("SaveClaim_achievements", "record.claim_achievements.week = { top = TaskReward.New(4, 1) }", "claim_achievements", """{"week":{"top":{"c":4,"get":1}}}""")]
    [InlineData("SaveClaim_dailytasks", "record.claim_dailytasks.today = { login = TaskReward.New(2, 0) }", "claim_dailytasks", """{"today":{"login":{"c":2,"get":0}}}""")]
    public void EachCollectionSaveSendsItsDictionaryAndTheServerStoresIt(string save, string change, string key, string expected)
    {
        // The braces of Lua tables in `change` are harmless here, since inserted text is not
        // scanned for placeholders. `ImmediatelySendSave` replaces the wait for the batch, so no
        // frames are stepped before the message is read.
        lua.DoString($"""
            local mgr = LuaHelper.GetPreferencesMgr()
            local record = mgr.preferences
            {change}
            mgr:{save}()
            mgr:ImmediatelySendSave(nil)
            """, save);

        var sent = Assert.Single(bed.State.WaitReceived(Preferences, 1));
        Assert.Equal([key], sent.Select(p => p.Key));
        // `DeepEquals` compares the JSON by structure, so neither spacing nor the order of an
        // object's keys matters.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), sent[key]), $"sent {sent[key]?.ToJsonString()}");
        bed.Net.StepUntil(() => JsonNode.DeepEquals(JsonNode.Parse(expected), bed.State.StoredPreferences[key]), $"the server to store {key} {expected}");
    }

    [Fact]
    public void ARewardAlreadyInTheRecordIsReadAndChangedInPlaceByAScript()
    {
        // The reward is created in C#, so the script has to reach an existing typed dictionary and
        // change the object inside it. Only `get` goes from 0 to 1; `c` must stay 2 both in the
        // script's return value and in the message.
        bed.State.Prefs.preferences!.claim_dailytasks!["tasks"] = new Dictionary<string, TaskReward> { ["login"] = new(2, 0) };

        var read = lua.DoString("""
            local reward = LuaHelper.GetPreferencesMgr().preferences.claim_dailytasks.tasks.login
            reward.get = 1
            LuaHelper.GetPreferencesMgr():SaveClaim_dailytasks()
            LuaHelper.GetPreferencesMgr():ImmediatelySendSave(nil)
            return reward.c
            """, "claim-daily");

        // A Lua number comes back as a double, hence 2d.
        Assert.Equal(2d, Assert.Single(read!));
        var login = Assert.Single(bed.State.WaitReceived(Preferences, 1))["claim_dailytasks"]!["tasks"]!["login"]!;
        Assert.Equal((2, 1), ((int)login["c"]!, (int)login["get"]!));
    }

    /// <summary>
    /// Flattens the two rewards to (first c, first get, second c, second get) so that one tuple
    /// comparison covers them. Both entries must exist: a missing one throws here and does not
    /// count as a mismatch.
    /// </summary>
    private static (int, int, int, int) Rewards(JsonNode daily) =>
        ((int)daily["first"]!["c"]!, (int)daily["first"]!["get"]!, (int)daily["second"]!["c"]!, (int)daily["second"]!["get"]!);
}
