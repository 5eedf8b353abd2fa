namespace Engine;

/// <summary>One play request as the recorder saw it.</summary>
public sealed record PlayedSound(int Voice, string ClipName, float Volume, bool Loop)
{
    public float Volume { get; set; } = Volume;

    public bool Stopped { get; set; }
}

/// <summary>
/// A silent sound backend that records what played. A voice plays until stopped: headless there is no
/// clock of the sound's own to end it.
/// </summary>
public sealed class RecordingSoundBackend : ISoundBackend
{
    private readonly object gate = new();
    private readonly List<PlayedSound> played = [];

    public IReadOnlyList<PlayedSound> Played
    {
        get
        {
            lock (gate)
            {
                return played.ToArray();
            }
        }
    }

    public int Play(SoundClip clip, float volume, bool loop)
    {
        lock (gate)
        {
            var sound = new PlayedSound(played.Count + 1, clip.Name, volume, loop);
            played.Add(sound);
            return sound.Voice;
        }
    }

    public void Stop(int voice) => With(voice, s => s.Stopped = true);

    public void SetVolume(int voice, float volume) => With(voice, s => s.Volume = volume);

    public bool IsPlaying(int voice)
    {
        var playing = false;
        With(voice, s => playing = !s.Stopped);
        return playing;
    }

    public void Update()
    {
    }

    private void With(int voice, Action<PlayedSound> action)
    {
        lock (gate)
        {
            if (voice >= 1 && voice <= played.Count)
            {
                action(played[voice - 1]);
            }
        }
    }
}
