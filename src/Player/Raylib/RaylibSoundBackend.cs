/*
 * Plays sound clips as numbered voices that callers control by id. Play decodes the clip through
 * Decode, which keeps the sound on the clip itself, and starts an alias recorded in the voices
 * table. Update has to run regularly, because only there are ended loops restarted and ended
 * one-shot voices released.
 */
using Engine;
using Raylib_cs;

namespace Player;

/// <summary>
/// Plays clips on the audio device. Each clip is decoded once; each voice is an alias of it, so one clip can
/// play on several voices. Without an audio device every call is silent and nothing fails.
/// </summary>
internal sealed class RaylibSoundBackend : ISoundBackend, IDisposable
{
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<Sound> decoded = [];
    private readonly bool ready;
    private int nextVoice;

    public RaylibSoundBackend()
    {
        // A missing device is said once, below: not by ALSA's search nor by the library's own warning.
        AlsaErrors.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            EngineLog.Warning("[Audio] no sound device found: audio is off, the game plays on silently");
        }
    }

    public int Play(SoundClip clip, float volume, bool loop)
    {
        // The id is taken before anything can fail, so a silent call still returns a fresh one
        // (the first is 1); with no entry in the table, Stop and SetVolume ignore it and IsPlaying
        // is false.
        var id = ++nextVoice;
        if (!ready || Decode(clip) is not { } sound)
        {
            return id;
        }

        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        voices[id] = new Voice(alias, loop);
        return id;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            Raylib.SetSoundVolume(v.Sound, volume);
        }
    }

    /// <summary>
    /// A one-shot that has run out still counts as playing until the next Update removes it.
    /// </summary>
    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void Update()
    {
        // Iterates over a copy, since Stop removes entries from the table.
        foreach (var (id, voice) in voices.ToArray())
        {
            if (Raylib.IsSoundPlaying(voice.Sound))
            {
                continue;
            }

            if (voice.Loop)
            {
                Raylib.PlaySound(voice.Sound);
            }
            else
            {
                Stop(id);
            }
        }
    }

    public void Dispose()
    {
        if (!ready)
        {
            return;
        }

        // Aliases share the sample data of their decoded sound, so they go first, then the sounds,
        // then the device.
        foreach (var id in voices.Keys.ToArray())
        {
            Stop(id);
        }

        decoded.ForEach(Raylib.UnloadSound);
        Raylib.CloseAudioDevice();
    }

    private Sound? Decode(SoundClip clip)
    {
        if (clip.BackendHandle is Sound known)
        {
            return known;
        }

        var wave = Raylib.LoadWaveFromMemory(clip.Format, clip.Bytes);
        if (!Raylib.IsWaveValid(wave))
        {
            EngineLog.Error($"[Audio] cannot decode sound clip {clip.Name} ({clip.Format})");
            // A failure is not remembered: playing the clip again retries and logs again.
            return null;
        }

        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the wave can go.
        Raylib.UnloadWave(wave);
        decoded.Add(sound);
        clip.BackendHandle = sound;
        return sound;
    }

    private readonly record struct Voice(Sound Sound, bool Loop);
}
