/*
 * Plays a present and a missing file through the video component and checks that each ends with a
 * single callback and a destroyed object. The constructor redirects the streaming folder, which is
 * static state, to a temporary one with a video subfolder; Dispose undoes this. The engine has to
 * be stepped after Play before the end can be seen.
 */
using Engine;
using Game.Tests.Assets.Support;
using Quenzar;

namespace Game.Tests.Assets.Audio;

/// <summary>The desktop video player: it ends at once, calls the end action once and removes its object.</summary>
[Collection("Engine")]
public sealed class VideoPlayerTests : IDisposable
{
    private readonly AssetsEngine engine = new();
    /// <summary>
    /// Initialisers run in textual order, so this is read after the engine has started, and Dispose
    /// hands that same value back before the engine shuts down.
    /// </summary>
    private readonly string oldStreaming = AppEnvironment.StreamingAssetsPath;
    private readonly string streaming = Path.Combine(Path.GetTempPath(), "quenzar-video-" + Guid.NewGuid().ToString("N"));

    public VideoPlayerTests()
    {
        Directory.CreateDirectory(Path.Combine(streaming, "video"));
        File.WriteAllBytes(Path.Combine(streaming, "video", "intro.mp4"), [0, 0, 0, 24]);
        AppEnvironment.StreamingAssetsPath = streaming;
    }

    public void Dispose()
    {
        AppEnvironment.StreamingAssetsPath = oldStreaming;
        engine.Dispose();
        Directory.Delete(streaming, recursive: true);
    }

    [Theory]
    [InlineData("intro.mp4", false)]
    [InlineData("missing.mp4", true)]
    public void PlayingEndsWithOneCallOfTheEndActionAndTheObjectGone(string file, bool error)
    {
        using var log = new LogCapture();
        var (video, ends) = NewVideo();

        video.Play(file);
        engine.Step(4);

        // Each call of the end action adds an element, so Single catches a missing call as well as
        // a repeated one.
        Assert.Single(ends);
        // The local still holds its reference, so this relies on the engine's own equality, which
        // treats a destroyed component as null.
        Assert.True(video == null);
        // The player reports a failure as an info line, so the error list would not show it.
        var player = log.Infos.Where(line => line.StartsWith("[VideoPlayerComponent]Error:", StringComparison.Ordinal));
        Assert.Equal(error ? 1 : 0, player.Count());
    }

    [Fact]
    public void ThePlayerIsSetUpForTheCameraAtItsSpeedWithoutSound()
    {
        var (video, _) = NewVideo();

        // The player is fetched before Play, which shows that Init already put it on the object.
        var player = video.SceneObject.GetComponent<VideoPlayer>()!;
        video.Play("intro.mp4");

        Assert.Equal((1.6f, false, false, VideoAspectRatio.FitInside), (player.playbackSpeed, player.isLooping, player.hasAudioOutput, player.aspectRatio));
        Assert.Equal(PathUtil.StreamingAssetsPath + "video/intro.mp4", player.url);
    }

    [Fact]
    public void AVideoWithoutAnEndActionStillEndsAndRemovesItsObject()
    {
        var video = new SceneObject("Video").AddComponent<VideoPlayerComponent>();
        video.Init(null, null);

        video.Play("intro.mp4");
        engine.Step(4);

        Assert.True(video == null);
    }

    private static (VideoPlayerComponent Video, List<int> Ends) NewVideo()
    {
        var ends = new List<int>();
        var video = new SceneObject("Video").AddComponent<VideoPlayerComponent>();
        video.Init(new SceneObject("Camera").AddComponent<Camera>(), () => ends.Add(1));
        return (video, ends);
    }
}
