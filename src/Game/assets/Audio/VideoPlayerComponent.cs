using System.Collections;
using Engine;

namespace Quenzar;

/// <summary>
/// Plays one video from the streaming assets' "video/" onto a camera, calls the end action once and then
/// destroys its own object. On the desktop the player ends at once, so the end comes a frame or two after
/// <see cref="Play"/>.
/// </summary>
public sealed class VideoPlayerComponent : Component
{
    public const float PlaybackSpeed = 1.6f;

    private VideoPlayer? videoPlayer;
    private Action? onEndFunc;
    private bool ended;

    public void Init(Camera? camera, Action? onEndFunc)
    {
        this.onEndFunc = onEndFunc;
        videoPlayer = SceneObject.AddComponent<VideoPlayer>();
        videoPlayer.playOnAwake = false;
        videoPlayer.waitForFirstFrame = false;
        videoPlayer.isLooping = false;
        videoPlayer.playbackSpeed = PlaybackSpeed;
        videoPlayer.renderMode = VideoRenderMode.CameraFarPlane;
        videoPlayer.targetCamera = camera;
        videoPlayer.aspectRatio = VideoAspectRatio.FitInside;
        videoPlayer.targetCameraAlpha = 1f;
        videoPlayer.hasAudioOutput = false;
    }

    public void Play(string videoClipName)
    {
        if (videoPlayer is null || QuenzarPlugin.PlatformUtil.IsEditor)
        {
            EndEvent();
            return;
        }

        videoPlayer.url = PathUtil.StreamingAssetsPath + "video/" + videoClipName;
        StartTask(OnPlayVideo(videoPlayer));
    }

    // Exactly one end per play, even when an error arrives while the playback is finishing.
    private void EndEvent()
    {
        if (ended)
        {
            return;
        }

        ended = true;
        videoPlayer?.Stop();
        onEndFunc?.Invoke();
        SceneObject.Destroy(SceneObject);
    }

    private IEnumerator OnPlayVideo(VideoPlayer player)
    {
        player.ErrorReceived += OnErrorReceived;
        player.Prepare();
        while (!player.isPrepared)
        {
            if (ended)
            {
                yield break;
            }

            yield return null;
        }

        player.Play();
        while (player.isPlaying)
        {
            yield return null;
        }

        yield return null;
        EndEvent();
    }

    private void OnErrorReceived(VideoPlayer source, string message)
    {
        LogUtil.LogFormat("[VideoPlayerComponent]Error:{0}", message);
        EndEvent();
    }
}
