using System.Numerics;
using Engine;

namespace LuaHost;

/// <summary>Music and sound effects for the scripts, each gated by its preference ("1" allows it, the default).</summary>
public class SoundManager : Manager
{
    private const string BackSoundKey = AppConst.AppPrefix + "BackSound";
    private const string SoundEffectKey = AppConst.AppPrefix + "SoundEffect";

    private readonly Dictionary<string, SoundClip> sounds = [];
    private SoundSource? music;

    /// <summary>The clip at the resource path, loaded once and kept.</summary>
    public SoundClip? LoadAudioClip(string path)
    {
        if (sounds.TryGetValue(path, out var cached) && cached != null)
        {
            return cached;
        }

        var clip = ResourceFolder.Load<SoundClip>(path);
        if (clip != null)
        {
            sounds[path] = clip;
        }

        return clip;
    }

    public bool CanPlayBackSound() => PreferenceStore.GetInt(BackSoundKey, 1) == 1;

    public bool CanPlaySoundEffect() => PreferenceStore.GetInt(SoundEffectKey, 1) == 1;

    /// <summary>Keeps the playing music when its clip's name is in <paramref name="name"/>; else loops that clip, or stops the music.</summary>
    public void PlayBacksound(string name, bool canPlay)
    {
        music ??= SceneObject.AddComponent<SoundSource>();
        if (canPlay && music.Clip != null && name.Contains(music.Clip.Name, StringComparison.Ordinal))
        {
            return;
        }

        if (canPlay)
        {
            music.Loop = true;
            music.Clip = LoadAudioClip(name);
            music.Play();
            return;
        }

        music.Stop();
        music.Clip = null;
        Util.ClearMemory();
    }

    public void Play(SoundClip clip, Vector3 position)
    {
        if (!CanPlaySoundEffect())
        {
            return;
        }

        var effect = new SceneObject("One shot audio").AddComponent<SoundSource>();
        effect.Transform.Position = position;
        effect.PlayOneShot(clip);
        SceneObject.Destroy(effect.SceneObject, 10f);
    }
}
