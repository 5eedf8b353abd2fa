/*
 * Checks how credit and US-dollar changes of a logged-in player travel to the local game server
 * and back. A test asks for a change through `Prefs`, or has the server push one through
 * `Net.Control`, and then steps frames until the message has been handled. The new balance arrives
 * with the server's message, so it can be read only after those frames. The recorded request and
 * the order of `ModelEvents` are compared last.
 */
using System.Text.Json.Nodes;
using Game.Tests.Support;
using ProjectApp.Protocol;
using ProjectApp;
using Quenzar;

namespace Game.Tests.State;

/// <summary>
/// The tests work on process-wide singletons such as the dispatchers, and xunit never runs two
/// classes of one collection at the same time.
/// </summary>
[Collection("Engine")]
public sealed class BalanceTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().LoggedIn().Start();
    private readonly AppCommonVO row = new() { index = 4 };

    public void Dispose() => bed.Dispose();

    [Fact]
    public void ACreditChangeIsRequestedAndTakenFromTheAnswer()
    {
        // Waiting for the first answer before the second request fixes the order: 0 + 10 = 10,
        // then 10 - 4 = 6.
        bed.State.Prefs.SaveCredit(10, row, "staticValue");
        bed.Net.StepUntil(() => bed.State.Prefs.credit == 10, "the credit answer");
        bed.State.Prefs.SaveCredit(-4, row, "staticValue");
        bed.Net.StepUntil(() => bed.State.Prefs.credit == 6, "the second credit answer");

        // The second request carries the signed difference, -4, and not the resulting balance of
        // 6. Its source is cited twice, as joined text and as an array of table, row index and
        // column.
        var sent = bed.State.WaitReceived("C2S_update_credit", 2);
        Assert.Equal("AppCommon_4_staticValue", (string)sent[1]["from"]!);
        Assert.Equal("""["AppCommon",4,"staticValue"]""", sent[1]["conf_pos"]!.ToJsonString());
        Assert.Equal(-4, (int)sent[1]["change"]!);
        Assert.Equal([ModelMsg.Database_UpdateCredit, ModelMsg.Database_UpdateCredit], bed.State.ModelEvents);
    }

    [Fact]
    public void ARefusedChangeLeavesTheBalanceAndRaisesNothing()
    {
        var answered = false;
        // A refusal moves no balance and raises no model event, so the answer message itself is
        // the one thing to wait for. From a balance of 0, a change of -5 would end below zero.
        bed.Net.Dispatcher.AddListener(nameof(S2C_update_credit), _ => answered = true);

        bed.State.Prefs.SaveCredit(-5, row, "staticValue");
        bed.Net.StepUntil(() => answered, "the refusal");

        Assert.Equal(0, bed.State.Prefs.credit);
        Assert.Empty(bed.State.ModelEvents);
    }

    [Fact]
    public void UnsafeCreditNamesOnlyTheTable()
    {
        bed.State.Prefs.UnsafeSaveCredit(3, row);

        var sent = Assert.Single(bed.State.WaitReceived("C2S_update_credit", 1));
        Assert.Equal("AppCommon", (string)sent["from"]!);
        // The indexer gives null for a missing key as well as for a JSON null. The `ContainsKey`
        // check below tells them apart: the key must be sent, holding null.
        Assert.Null(sent["conf_pos"]);
        Assert.True(sent.ContainsKey("conf_pos"));
    }

    [Fact]
    public void AUsdChangeCitesItsThreePositionsAndTheAnswerReachesTheInfoModel()
    {
        // The info model needs a `basic` object to take the new balance; the comparison with
        // `basic!.USD` below reads it back.
        InfoCtrl.Instance!.model!.infoData.basic = new Basic();

        bed.State.Prefs.SaveUSD(0.01f, row, "staticValue", new rewardsMaxVO { index = 0 }, "allCashRewardsMax", new rewardsMaxVO { index = 1 }, null);
        bed.Net.StepUntil(() => bed.State.Prefs.USD > 0, "the US-dollar answer");

        var sent = Assert.Single(bed.State.WaitReceived("C2S_update_usd", 1));
        // 0.01f widened to a double is about 0.0099999998, so the exact text 0.01 shows that the
        // widened digits do not reach the request. The balance below is compared to six decimals
        // only.
        Assert.Equal("0.01", sent["change"]!.ToJsonString());
        Assert.Equal("""["rewardsMax",1,null]""", sent["total_limit_conf_pos"]!.ToJsonString());
        Assert.Equal(0.01, bed.State.Prefs.USD, 6);
        Assert.Equal(bed.State.Prefs.USD, InfoCtrl.Instance.model.basic!.USD);
        Assert.Equal([ModelMsg.Database_UpdateUSD], bed.State.ModelEvents);
    }

    [Fact]
    public void ARequestWithoutItsRowIsRefusedAndNothingIsSent()
    {
        Assert.Throws<ArgumentNullException>(() => bed.State.Prefs.SaveCredit(1, null!, "staticValue"));
        Assert.Throws<ArgumentNullException>(() => bed.State.Prefs.SaveCredit(1, row, null!));
        Assert.Throws<ArgumentNullException>(() => bed.State.Prefs.SaveUSD(1, row, "staticValue", null!, null, row, null));
        // An empty list proves something only once the server has read what the client queued;
        // before that, a request could still be on its way.
        bed.State.WaitUntilServerReadQueued();

        Assert.Empty(bed.State.Received("C2S_update_credit"));
        Assert.Empty(bed.State.Received("C2S_update_usd"));
    }

    [Fact]
    public void APushedCreditIsTakenWithoutARequest()
    {
        bed.Net.Control("push", new { type = "S2C_update_credit", data = new { credit = 77 } });

        bed.Net.StepUntil(() => bed.State.Prefs.credit == 77, "the pushed credit");
        Assert.Equal([ModelMsg.Database_UpdateCredit], bed.State.ModelEvents);
    }

    [Theory]
    [InlineData("""{"credit":12}""", 12, 0.0, new[] { ModelMsg.Database_UpdateCredit })]
    [InlineData("""{"USD":2.5}""", 0, 2.5, new[] { ModelMsg.Database_UpdateUSD })]
    [InlineData("""{"USD":2.5,"credit":12}""", 12, 2.5, new[] { ModelMsg.Database_UpdateUSD, ModelMsg.Database_UpdateCredit })]
    [InlineData("""{"IDP":30}""", 0, 0.0, new uint[0])]
    public void AnInfoPushSetsOnlyTheBalancesItCarries(string basic, int credit, double usd, uint[] events)
    {
        // Gives the cases without a USD field a known balance to keep. This assignment raises no
        // model event, since the expected lists do not count one.
        bed.State.Prefs.USD = 0;
        var seen = 0;
        // The push with only IDP changes neither balance, so the wait counts the message and not
        // its effect. When both balances come, the USD event precedes the credit event.
        bed.Net.Dispatcher.AddListener(nameof(S2C_info), _ => seen++);

        bed.Net.Control("push", new { type = "S2C_info", data = new { basic = JsonNode.Parse(basic) } });
        bed.Net.StepUntil(() => seen == 1, "the info push");

        Assert.Equal((credit, usd), (bed.State.Prefs.credit, bed.State.Prefs.USD));
        Assert.Equal(events, bed.State.ModelEvents);
    }
}
