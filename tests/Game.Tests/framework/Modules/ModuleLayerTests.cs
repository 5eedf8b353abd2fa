/*
 * Checks the life cycle of models and controllers and their registration by name in ModuleMgr. The
 * Journal test doubles write a line to a shared list whenever one of their hooks runs, so
 * comparing the list proves both which hooks ran and in what order. Tests clear the list after the
 * setup they don't want to check. ModuleMgr and App are reached through static members, which is
 * why each test builds and disposes its own engine and the class sits in the Engine collection,
 * whose tests xUnit does not run in parallel with each other.
 */
using Game.Tests.Application;
using Quenzar;

namespace Game.Tests.Modules;

[Collection("Engine")]
public sealed class ModuleLayerTests : IDisposable
{
    private readonly AppEngine engine = new();
    /// <summary>
    /// Starts empty for each test, because xUnit creates a new instance of the class per test case.
    /// </summary>
    private readonly List<string> journal = [];

    public void Dispose() => engine.Dispose();

    [Fact]
    public void ModelListensFromConstructionAndResetRunsItsHooksInOrder()
    {
        var model = new JournalModel(journal);
        Assert.Equal(["model.AddListener", "model.OnInit"], journal);

        journal.Clear();
        model.Reset();
        Assert.Equal(["model.RemoveListener", "model.OnDispose", "model.AddListener", "model.OnInit"], journal);

        journal.Clear();
        ModuleMgr.Instance.AddModel("M", model);
        ModuleMgr.Instance.ModuleReadData();
        Assert.Equal(["model.OnReadData"], journal);
    }

    /// <summary>
    /// The hooks run in the constructor, while AddCtrl assigns the name only afterwards. OnInit
    /// therefore sees a null name, and code placed there can't rely on ctrlName.
    /// </summary>
    [Fact]
    public void ControllerInitRunsBeforeItIsNamed()
    {
        var ctrl = new JournalCtrl(journal);
        ModuleMgr.Instance.AddCtrl("Login", ctrl);

        Assert.Equal(["ctrl.AddListener", "ctrl.AddServerListener", "ctrl.OnInit(null)"], journal);
        Assert.True(ctrl.HadDispatchers);
        Assert.Equal("Login", ctrl.ctrlName);
        Assert.Same(ctrl, ModuleMgr.Instance.GetCtrl("Login"));
    }

    [Fact]
    public void UIControllerAlsoTakesTheUIDispatcher()
    {
        var uiCtrl = new JournalUICtrl(journal);

        Assert.True(uiCtrl.HasUIDispatcher);
        Assert.True(uiCtrl.HadUIDispatcherInOnInit());
    }

    /// <summary>
    /// Both models write the same prefix, so it is the single pair of entries that shows only one
    /// of the two was torn down.
    /// </summary>
    [Fact]
    public void SecondModelUnderOneNameReplacesTheFirstWithoutDisposingIt()
    {
        var first = new JournalModel(journal);
        var second = new JournalModel(journal);
        ModuleMgr.Instance.AddModel("Info", first);
        ModuleMgr.Instance.AddModel("Info", second);
        journal.Clear();

        Assert.Same(second, ModuleMgr.Instance.GetModel("Info"));
        ModuleMgr.Instance.DisposeAllModel();

        Assert.Equal(["model.RemoveListener", "model.OnDispose"], journal);
        Assert.Equal("Info", first.modelName);
    }

    [Theory]
    [InlineData("model", "[ModuleManager]No Have This Model Ghost")]
    [InlineData("ctrl", "[ModuleManager]No Have This Ctrl Ghost")]
    public void MissingNameLogsTheErrorAndGivesNone(string kind, string errorLine)
    {
        using var log = new LogCapture();

        object? found = kind == "model" ? ModuleMgr.Instance.GetModel("Ghost") : ModuleMgr.Instance.GetCtrl("Ghost");

        Assert.Null(found);
        Assert.Equal([errorLine], log.Errors);
    }

    [Fact]
    public void ResetOfAnUnknownModelOnlyLogs()
    {
        using var log = new LogCapture();

        ModuleMgr.Instance.ResetModel("Ghost");

        Assert.Equal(["[ModuleManager]No Have This Model Ghost"], log.Errors);
    }

    /// <summary>
    /// Modules are added in the reverse of the expected teardown order, and C2 before C1. The
    /// result can then come only from the fixed order of kinds and, among controllers, from the
    /// order of adding, not from sorting by name.
    /// </summary>
    [Fact]
    public void DisposeAllModuleWalksModelsThenControllersThenUIControllersAndEmptiesTheMaps()
    {
        ModuleMgr.Instance.AddUICtrl("U", new JournalUICtrl(journal));
        ModuleMgr.Instance.AddCtrl("C2", new JournalCtrl(journal, "c2"));
        ModuleMgr.Instance.AddCtrl("C1", new JournalCtrl(journal, "c1"));
        ModuleMgr.Instance.AddModel("M", new JournalModel(journal));
        journal.Clear();

        ModuleMgr.Instance.DisposeAllModule();

        Assert.Equal(
            [
                "model.RemoveListener", "model.OnDispose",
                "c2.RemoveListener", "c2.RemoveServerListener", "c2.OnDispose",
                "c1.RemoveListener", "c1.RemoveServerListener", "c1.OnDispose",
                "ui.RemoveListener", "ui.RemoveServerListener", "ui.OnDispose",
            ],
            journal);
        // Looking up a removed name logs an error, so a capture is opened first.
        using var log = new LogCapture();
        Assert.Null(ModuleMgr.Instance.GetCtrl("C1"));
    }

    [Fact]
    public void LocalStorageKeyFollowsTheSignedInPlayerOrTheCustomSuffix()
    {
        var model = new JournalModel(journal);
        ModuleMgr.Instance.AddModel("Bag", model);
        App.UserInfo = new UserInfo { userId = "u1" };
        Assert.Equal("M_Bag_u1", model.Key);

        model.Store(new[] { 1, 2 });
        Assert.True(model.Stored);
        Assert.Equal([1, 2], model.Load<int[]>()!);

        // Another player gives another key, so the value stored for u1 is not found under u2.
        App.UserInfo = new UserInfo { userId = "u2" };
        Assert.Equal("M_Bag_u2", model.Key);
        Assert.False(model.Stored);

        // A custom suffix replaces both the M_ prefix and the user id. Setting UserInfo to null
        // proves that this form of the key needs no signed-in player.
        model.UseSuffix("guide");
        App.UserInfo = null;
        Assert.Equal("Bag_guide", model.Key);
        model.Store("done");
        model.Forget();
        Assert.False(model.Stored);
    }

    /// <summary>
    /// Neither a player nor a custom suffix is set here, so the key has nothing to end with and
    /// reading it throws.
    /// </summary>
    [Fact]
    public void DefaultKeyBeforeSignInIsAClearError()
    {
        var model = new JournalModel(journal);

        Assert.Throws<InvalidOperationException>(() => model.Key);
    }
}
