using Engine;

namespace Quenzar;

/// <summary>Where a video player draws.</summary>
public enum VideoRenderMode
{
    CameraFarPlane,
    CameraNearPlane,
}

/// <summary>How a video is fitted to the screen.</summary>
public enum VideoAspectRatio
{
    FitInside,
    Stretch,
}

/// <summary>
/// The desktop's video player. The desktop has no video decoder: a file that exists is prepared at once and
/// its playback ends at once; a missing file raises <see cref="ErrorReceived"/> when it is prepared.
/// </summary>
public sealed class VideoPlayer : Component
{
    public string url = string.Empty;
    public bool playOnAwake;
    public bool waitForFirstFrame;
    public bool isLooping;
    public float playbackSpeed = 1f;
    public VideoRenderMode renderMode;
    public Camera? targetCamera;
    public VideoAspectRatio aspectRatio;
    public float targetCameraAlpha = 1f;
    public bool hasAudioOutput = true;

    public event Action<VideoPlayer, string>? ErrorReceived;

    public bool isPrepared { get; private set; }

    /// <summary>Always false: playback ends as soon as it starts.</summary>
    public bool isPlaying => false;

    public void Prepare()
    {
        if (File.Exists(url))
        {
            isPrepared = true;
            return;
        }

        ErrorReceived?.Invoke(this, "Cannot read the video file " + url);
    }

    public void Play()
    {
    }

    public void Stop() => isPrepared = false;
}
