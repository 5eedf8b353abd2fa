namespace Engine;

/// <summary>Plays sound clips: the window's audio device, or a recorder when headless.</summary>
public interface ISoundBackend
{
    /// <summary>Starts the clip and returns a voice id for the other calls.</summary>
    int Play(SoundClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    bool IsPlaying(int voice);

    /// <summary>Called once a frame: streams, restarts loops, forgets finished voices.</summary>
    void Update();
}
