namespace Engine;

/// <summary>Plays one clip at a time through <see cref="SoundSystem.Backend"/>; stops when disabled or destroyed.</summary>
public class SoundSource : Component
{
    private int voice;
    private float volume = 1f;

    public SoundClip? Clip { get; set; }

    /// <summary>0..1; a change reaches the playing clip at once.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice != 0)
            {
                SoundSystem.Backend.SetVolume(voice, volume);
            }
        }
    }

    public bool Loop { get; set; }

    public bool PlayOnEnable { get; set; }

    public bool IsPlaying => voice != 0 && SoundSystem.Backend.IsPlaying(voice);

    /// <summary>Starts the clip from its beginning, stopping what this source played before.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null)
        {
            EngineLog.Warning($"[SoundSource] {Name} has no clip to play");
            return;
        }

        voice = SoundSystem.Backend.Play(Clip, volume, Loop);
    }

    /// <summary>Plays a clip once beside whatever this source plays.</summary>
    public void PlayOneShot(SoundClip clip, float volumeScale = 1f) =>
        SoundSystem.Backend.Play(clip, Math.Clamp(volume * volumeScale, 0f, 1f), loop: false);

    public void Stop()
    {
        if (voice != 0)
        {
            SoundSystem.Backend.Stop(voice);
            voice = 0;
        }
    }

    protected override void OnEnabled()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisabled() => Stop();
}
