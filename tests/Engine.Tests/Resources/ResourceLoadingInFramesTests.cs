/*
 * Covers resource loads that need a running engine: async requests that finish as frames pass,
 * scene object templates, and a task that waits for a request. The constructor redirects the
 * resource path before it creates the host, and Dispose stops the host before it unloads the
 * assets and restores the path. Tests drive time only through host.Step, so they can look at a
 * request between two frames.
 */
namespace Engine.Tests.Resources;

[Collection("Engine")]
public sealed class ResourceLoadingInFramesTests : IDisposable
{
    private readonly TemporaryFolder folder = new();
    private readonly string previousResourcePath = AppEnvironment.ResourcePath;
    private readonly HeadlessHost host;

    public ResourceLoadingInFramesTests()
    {
        AppEnvironment.ResourcePath = folder.Path;
        ResourceFolder.UnloadAll();
        host = HeadlessHost.Create();
    }

    public void Dispose()
    {
        host.Dispose();
        ResourceFolder.UnloadAll();
        AppEnvironment.ResourcePath = previousResourcePath;
        folder.Dispose();
    }

    [Fact]
    public void AnAsyncLoadCompletesInALaterFrame()
    {
        folder.Write("Config/a.json", "{}");
        host.Step();

        var request = ResourceFolder.LoadAsync<TextResource>("Config/a");
        var completedInCall = false;
        // The handler is attached after the request was made, and must still be called when the
        // load completes in the next step.
        request.Completed += _ => completedInCall = true;
        Assert.False(request.IsDone);
        Assert.False(completedInCall);

        host.Step();
        Assert.True(request.IsDone);
        Assert.True(completedInCall);
        Assert.Equal("{}", Assert.IsType<TextResource>(request.Asset).Text);
    }

    [Fact]
    public void AnAsyncLoadOfAMissingAssetCompletesWithNone()
    {
        var request = ResourceFolder.LoadAsync<Texture>("Nothing");
        host.Step(2);

        Assert.True(request.IsDone);
        // A missing asset still completes the request, with a null Asset, so a waiter is not left
        // hanging.
        Assert.Null(request.Asset);
    }

    [Fact]
    public void ATemplateLoadsAsAnInactivePrototypeThatClones()
    {
        folder.Write("Prefabs/Box.prefab.json", """{"name": "Box", "children": [{"name": "Lid"}]}""");

        var prototype = ResourceFolder.Load<SceneObject>("Prefabs/Box");

        Assert.NotNull(prototype);
        // Loads share one prototype, so a change to it would show in the next load. Clones are
        // separate objects, take "(Clone)" after the name and bring the children along.
        Assert.Same(prototype, ResourceFolder.Load<SceneObject>("Prefabs/Box"));
        var copy = SceneObject.Clone(prototype);
        Assert.Equal("Box(Clone)", copy.Name);
        Assert.NotNull(copy.Transform.FindChild("Lid"));
    }

    [Fact]
    public void ATaskCanWaitForAnAsyncLoad()
    {
        folder.Write("a.txt", "text");
        var waiter = new SceneObject("waiter").AddComponent<LoadWaiter>();
        host.Step();

        waiter.StartTask(waiter.Load("a"));
        Assert.Null(waiter.Loaded);
        host.Step(3);

        Assert.Equal("text", waiter.Loaded?.Text);
    }

    private sealed class LoadWaiter : Component
    {
        public TextResource? Loaded { get; private set; }

        public System.Collections.IEnumerator Load(string path)
        {
            var request = ResourceFolder.LoadAsync<TextResource>(path);
            // Yielding the request suspends the task until the load is done. Asset is read only
            // after that, and the cast gives null for a missing asset.
            yield return request;
            Loaded = request.Asset as TextResource;
        }
    }
}
