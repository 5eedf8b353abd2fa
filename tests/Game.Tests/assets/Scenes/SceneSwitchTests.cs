/*
 * Checks how SceneMgr moves between logical scenes: first entry, switching, refused switches,
 * disposal and re-entry after an application restart. The scenes are StubScene objects that write
 * their hook calls into a journal shared with the test class, and the loading UI message lands in
 * the same list, so one comparison proves the order across both. Frames pass when a test calls
 * engine.Host.Step, which lets a test look at the state between entering a scene and its
 * completion hook. The constructor starts the application before it registers the scene managers
 * with GlobalMgr.
 */
using Game.Tests.Application;
using ProjectApp;
using Quenzar;

namespace Game.Tests.Scenes;

[Collection("Engine")]
public sealed class SceneSwitchTests : IDisposable
{
    // The game manager enters the scenes through the hooks that the start-up installs.
    private readonly AppEngine engine = new(hooks: true);
    private readonly List<string> journal = [];

    public SceneSwitchTests()
    {
        engine.StartApplication();
        GlobalMgr.Instance.AddMgr(SceneMgr.Instance);
        GlobalMgr.Instance.AddMgr(SceneSwitchMgr.Instance!);
        // Journals the message next to the scene hooks, so its place between leaving the old scene
        // and entering the new one can be asserted.
        AppDispatcher.Instance.AddListener(AppMsg.UI_DisplayLoadingUI, _ => journal.Add("loading"));
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void NothingIsCurrentBeforeTheFirstEntry()
    {
        SceneMgr.Instance.AddScene(new StubScene(0, journal));

        Assert.Null(SceneMgr.Instance.GetCurrScene());
        Assert.Null(SceneMgr.Instance.GetCurrLoader());
        Assert.Equal(-1, SceneMgr.Instance.GetCurrSceneIdx());
        Assert.False(SceneMgr.Instance.IsInThisScene(0));
    }

    [Fact]
    public void InitialMainEntersSceneZeroAtOnceAndCompletesOneFrameLater()
    {
        var main = new StubScene(0, journal);
        SceneMgr.Instance.AddScene(main);
        // Shares index 0 with the first scene. Its tag would show up as "second.OnEnter", so the
        // journal proves that the scene added first is the one entered.
        SceneMgr.Instance.AddScene(new StubScene(0, journal, "second"));

        GameMgr.Instance.InitialMain();

        Assert.Equal(["loading", "scene0.OnEnter"], journal);
        Assert.Same(main, SceneMgr.Instance.GetCurrScene());
        Assert.Same(main.GetLoader(), SceneMgr.Instance.GetCurrLoader());
        Assert.True(SceneMgr.Instance.IsInThisScene(0));

        // OnSwitchSceneComplete waits for a frame even on the first entry. The journal above
        // therefore ends at OnEnter.
        engine.Host.Step();
        Assert.Equal(["loading", "scene0.OnEnter", "scene0.OnSwitchSceneComplete(null)"], journal);
    }

    [Fact]
    public void InitialMainWithoutScenesDoesNothing()
    {
        using var log = new LogCapture();

        SceneMgr.Instance.InitialMain("p");
        engine.Host.Step();

        Assert.Empty(journal);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void SwitchLeavesTheOldSceneBeforeEnteringTheNewAndCompletesAfterTheWaitAndTheUnload()
    {
        SceneMgr.Instance.AddScene(new StubScene(0, journal));
        SceneMgr.Instance.AddScene(new StubScene(1, journal));
        SceneMgr.Instance.InitialMain(null);
        engine.Host.Step();
        // Drops the entries of the first entry, so the counts below start at zero.
        journal.Clear();

        SceneMgr.Instance.SwitchScene(1, "param");

        Assert.Equal(["scene0.OnLeave", "loading", "scene1.OnEnter"], journal);
        Assert.Equal(1, SceneMgr.Instance.GetCurrSceneIdx());
        // Two frames of 0.04 s make 0.08 s, too little for the wait, so the journal must still
        // hold three entries.
        engine.Host.Step(2, 0.04f);
        Assert.Equal(3, journal.Count);

        // Ten more frames bring the total to 0.48 s, by which time the completion must have come,
        // once and with the parameter given to SwitchScene.
        engine.Host.Step(10, 0.04f);
        Assert.Equal("scene1.OnSwitchSceneComplete(param)", Assert.Single(journal.Skip(3)));
    }

    /// <summary>
    /// Index 0 is already current and gives one error. Index 7 is not registered and gives two: one
    /// from the lookup and one from refusing the null scene it returned.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "[SceneMgr]Set Scene Failed: Switch Repetitive Scene" })]
    [InlineData(7, new[] { "[SceneMgr]No Have This Scene: 7", "[SceneMgr]Set Scene Failed: Scene Is Null" })]
    public void FailedSwitchLogsAndChangesNothing(int sceneIdx, string[] errors)
    {
        SceneMgr.Instance.AddScene(new StubScene(0, journal));
        SceneMgr.Instance.InitialMain(null);
        engine.Host.Step();
        journal.Clear();
        using var log = new LogCapture();

        SceneMgr.Instance.SwitchScene(sceneIdx, null);
        // Runs a full second, longer than the 0.48 s in which a valid switch completes, so a late
        // hook from a refused switch would be noticed.
        engine.Host.Step(20, 0.05f);

        Assert.Empty(journal);
        Assert.Equal(errors, log.Errors);
        Assert.Equal(0, SceneMgr.Instance.GetCurrSceneIdx());
    }

    [Fact]
    public void DisposeDisposesEveryRegisteredSceneWithoutLeavingTheCurrentOne()
    {
        SceneMgr.Instance.AddScene(new StubScene(0, journal));
        SceneMgr.Instance.AddScene(new StubScene(1, journal));
        SceneMgr.Instance.InitialMain(null);
        // Removes the loading and enter entries. A scene0.OnLeave during disposal would then stand
        // out in the comparison.
        journal.Clear();

        SceneMgr.Instance.Dispose();

        Assert.Equal(["scene0.Dispose", "scene1.Dispose"], journal);
    }

    [Fact]
    public void AfterARestartSceneZeroEntersAgainOnTheNewSceneManagerWithAFreshLoader()
    {
        var application = (RecordingApplication)App.currApplication!;
        var first = new StubScene(0, journal);
        SceneMgr.Instance.AddScene(first);
        GameMgr.Instance.InitialMain();
        engine.Host.Step();
        // Must be read before the restart: StubScene.Dispose drops its loader, and a later
        // GetLoader would create another one.
        var oldLoader = first.GetLoader();

        application.Restart();
        engine.Host.Step(2);
        Assert.Contains("scene0.Dispose", journal);

        // The application layer registers its managers and scene again in Enable, then enters scene 0.
        var second = new StubScene(0, journal);
        GlobalMgr.Instance.AddMgr(SceneMgr.Instance);
        GlobalMgr.Instance.AddMgr(SceneSwitchMgr.Instance!);
        SceneMgr.Instance.AddScene(second);
        // Clears the disposal entries from the restart, so what follows belongs to the new scene
        // manager.
        journal.Clear();
        GameMgr.Instance.EnterMain();

        Assert.Equal(["loading", "scene0.OnEnter"], journal);
        Assert.NotSame(oldLoader, SceneMgr.Instance.GetCurrLoader());
        engine.Host.Step(12, 0.04f);
        Assert.Equal("scene0.OnSwitchSceneComplete(null)", journal[^1]);
    }
}

/// <summary>A logical scene that journals its hooks and owns its loader per instance.</summary>
internal sealed class StubScene(int sceneIdx, List<string> journal, string? tag = null) : BaseScene
{
    /// <summary>
    /// Without a tag the name comes from the index, so index 1 journals as "scene1.OnEnter".
    /// </summary>
    private readonly string name = tag ?? "scene" + sceneIdx;
    private AssetLoader? loader;

    public override int SceneIdx => sceneIdx;

    public override int PreLoadId => sceneIdx;

    /// <summary>
    /// Creates the loader on first use and keeps it until Dispose sets it to null. Repeated calls
    /// between those points return the same instance, which the Assert.Same check on the current
    /// loader relies on.
    /// </summary>
    public override AssetLoader GetLoader() => loader ??= new AssetLoader();

    public override void Dispose()
    {
        journal.Add(name + ".Dispose");
        loader?.Dispose();
        loader = null;
    }

    protected override void OnEnter() => journal.Add(name + ".OnEnter");

    protected override void OnLeave() => journal.Add(name + ".OnLeave");

    protected override void OnSwitchSceneComplete(object? param) => journal.Add(name + ".OnSwitchSceneComplete(" + (param ?? "null") + ")");
}
