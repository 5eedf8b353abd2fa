/*
 * Checks that the screen requests on App become AppDispatcher messages with the right id and
 * payload. The constructor listens to a whole range of ids and stores what arrives in raised, so
 * an unwanted extra message is noticed as well as a missing one. Apart from the delayed hide,
 * which needs a started engine, a timer and stepped frames, results are checked right after the
 * call.
 */
using Quenzar;

namespace Game.Tests.Application;

[Collection("Engine")]
public sealed class ScreenRequestTests : IDisposable
{
    private readonly AppEngine engine = new();
    private readonly List<(uint Id, object? Param)> raised = [];

    public ScreenRequestTests()
    {
        // Relies on the screen ids being consecutive with these two at the ends; a message outside
        // the range would go unheard.
        for (var id = AppMsg.UI_DisplayLoadingUI; id <= AppMsg.UI_ShowPlatformTipsUI; id++)
        {
            // A for loop has one variable for all its turns, so without this copy each listener
            // would record the value the loop ended on.
            var msgId = id;
            AppDispatcher.Instance.AddListener(msgId, p => raised.Add((msgId, p)));
        }
    }

    /// <summary>
    /// A row holds a label for the failure text, the call, the expected id and the expected
    /// payload.
    /// </summary>
    public static TheoryData<string, Action, uint, object?> Requests => new()
    {
        { "display loading", App.DisplayLoadingUI, AppMsg.UI_DisplayLoadingUI, null },
        { "hide loading now", () => App.HideLoadingUI(false), AppMsg.UI_HideLoadingUI, null },
        { "loading info", () => App.SetLoadingUIInfo("Loading"), AppMsg.UI_SetLoadingUIInfo, "Loading" },
        { "progress", () => App.SetLoadingUIProgress(40, false), AppMsg.UI_SetLoadingUIProgress, 40 },
        { "delayed progress is raised at once", () => App.SetLoadingUIProgress(55, true), AppMsg.UI_SetLoadingUIProgress, 55 },
        { "complete is always 100", () => App.SetLoadingUIProgressComplete(true), AppMsg.UI_LoadingUIProgressComplete, 100 },
        { "wait screen", App.DisplayWaitUI, AppMsg.UI_DisplayWaitUI, null },
        { "hide wait screen", App.HideWaitUI, AppMsg.UI_HideWaitUI, null },
        { "tips", () => App.ShowTipsUI("Hi"), AppMsg.UI_ShowTipsUI, "Hi" },
        { "platform tips", () => App.ShowPlatformTipsUI("Store"), AppMsg.UI_ShowPlatformTipsUI, "Store" },
    };

    public void Dispose() => engine.Dispose();

    [Theory]
    [MemberData(nameof(Requests))]
    public void EachRequestRaisesOneMessageAtOnce(string name, Action request, uint msgId, object? param)
    {
        request();

        var single = Assert.Single(raised);
        // Equals compares the boxed payloads by value, so 40 matches another boxed 40, and null
        // matches null.
        Assert.True(single.Id == msgId && Equals(single.Param, param), name);
    }

    [Fact]
    public void SetLoadingUIRaisesInfoThenProgress()
    {
        App.SetLoadingUI("Assets", 30, isDelay: true);

        Assert.Equal([(AppMsg.UI_SetLoadingUIInfo, (object?)"Assets"), (AppMsg.UI_SetLoadingUIProgress, 30)], raised);
    }

    [Fact]
    public void AffirmDialogCarriesItsTextsAndActions()
    {
        var affirmed = 0;
        var cancelled = 0;

        App.ShowAffirmUI("Update now?", "Update", "Quit", () => affirmed++, () => cancelled++);

        var (id, param) = Assert.Single(raised);
        Assert.Equal(AppMsg.UI_ShowAffirmUI, id);
        var info = Assert.IsType<AffirmUIInfo>(param);
        Assert.Equal(("Update now?", "Update", "Quit"), (info.contentInfo, info.affirmInfo, info.cancelInfo));
        info.affirmFunc!();
        info.cancelFunc!();
        // One call each means that showing the dialog ran neither action by itself.
        Assert.Equal((1, 1), (affirmed, cancelled));
    }

    [Fact]
    public void WaitTimeScreenCarriesTheTimeAndTheAction()
    {
        var ran = false;

        App.DisplayWaitTimeUI(3f, () => ran = true);

        var payload = Assert.IsType<WaitTimeActionClass>(Assert.Single(raised).Param);
        Assert.Equal(3f, payload.waitTime);
        payload.action!();
        Assert.True(ran);
    }

    [Fact]
    public void DelayedHideComesHalfASecondAfterTheLastDelayedCallAndOnlyOnce()
    {
        engine.StartApplication();
        // The timer manager must be registered and started before the frames run, since the
        // delayed hide depends on it.
        GlobalMgr.Instance.AddMgr(TimerMgr.Instance!);
        GlobalMgr.Instance.StartUp();

        App.HideLoadingUI(true);
        engine.Host.Step(3, 0.1f);
        // Starts the wait again after 0.3 s. Four more frames make 0.7 s since the first call but
        // 0.4 s since this one, so nothing is raised yet; two more make 0.6 s and the message
        // comes.
        App.HideLoadingUI(true);
        engine.Host.Step(4, 0.1f);
        Assert.Empty(raised);

        engine.Host.Step(2, 0.1f);
        Assert.Equal([(AppMsg.UI_HideLoadingUI, (object?)null)], raised);
        // One more second without a second message shows that the earlier wait was replaced, not
        // kept beside the new one.
        engine.Host.Step(10, 0.1f);
        Assert.Single(raised);
    }
}
