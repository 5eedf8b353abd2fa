using System.Collections;
using Engine;

namespace Quenzar;

/// <summary>
/// The framework's audio: one looping music source, one effect source and a pool of effect sources that
/// grows when all are busy, with music and effect switches kept in the preferences. Clips are resources
/// under "Audio/", from the permanent clips or the current logical scene's loader. The engine's sources
/// cannot hold a position, so a pause stops the source keeping its clip, and playing again starts the clip over.
/// </summary>
public sealed class AudioMgr : BaseMonoMgr<AudioMgr>
{
    public const string ResourceDir = "Audio/";
    public const string DynamicAudioSourceName = "DynamicAudioSource";
    public const string UIButtonClipName = "ui_ButtonDefault";
    public const string OpenBGMKey = "AudioMgr_isOpenBGM";
    public const string OpenEffectKey = "AudioMgr_isOpenEffect";

    public SoundSource? newSource;

    private readonly Dictionary<string, SoundClip?> audioClipCacheDict = new();
    private readonly List<SoundSource> dynamicEffectSources = new();
    private readonly Dictionary<SoundSource, ResumableTask> delayedPlays = new();
    private SceneObject? dynamicEffectSourcesGo;
    private SoundSource? m_bgmSource;
    private SoundSource? m_effectSource;
    private bool isOpenBGM = true;
    private bool isOpenEffect = true;

    public float BgmVolume
    {
        get => m_bgmSource?.Volume ?? 0f;
        set => SetVolume(m_bgmSource, value);
    }

    /// <summary>The effect source's volume only; the pooled and extra sources keep theirs.</summary>
    public float EffectVolume
    {
        get => m_effectSource?.Volume ?? 0f;
        set => SetVolume(m_effectSource, value);
    }

    /// <summary>Stored at once; off silences the music keeping its clip, on plays that clip again.</summary>
    public bool IsOpenBGM
    {
        get => isOpenBGM;
        set
        {
            isOpenBGM = value;
            PrefsUtil.WriteBool(OpenBGMKey, value);
            if (m_bgmSource is null)
            {
                return;
            }

            m_bgmSource.Enabled = value;
            if (value)
            {
                PlayIfSet(m_bgmSource);
            }
            else
            {
                m_bgmSource.Stop();
            }
        }
    }

    /// <summary>Stored at once; effects already playing go on.</summary>
    public bool IsOpenEffect
    {
        get => isOpenEffect;
        set
        {
            isOpenEffect = value;
            PrefsUtil.WriteBool(OpenEffectKey, value);
        }
    }

    /// <summary>The number of pooled effect sources: the most effects that played at one time.</summary>
    public int DynamicEffectSourceCount => dynamicEffectSources.Count;

    public override void Init()
    {
        base.Init();
        SceneObject.AddComponent<AudioListener>();
        m_bgmSource = NewSource(SceneObject, loop: true);
        m_effectSource = NewSource(SceneObject, loop: false);
        dynamicEffectSourcesGo = new SceneObject(DynamicAudioSourceName);
        dynamicEffectSourcesGo.Transform.SetParent(Transform, keepWorld: false);
        InitAudioMode();
    }

    /// <summary>Copies the permanent clips from the shared loader's cache; a clip whose load failed is kept as none.</summary>
    public void InitPermanentAudioClip()
    {
        var permanent = ResMgr.Instance.GetPermanentAssets();
        if (permanent is null || permanent.Count == 0)
        {
            return;
        }

        foreach (var (path, kind) in permanent)
        {
            if (kind == UAssetType.AudioClip)
            {
                audioClipCacheDict[path] = ResMgr.Loader.GetInCache<SoundClip>(path);
            }
        }
    }

    public void InitDefaultButtonSound(string btnSound)
    {
    }

    public SoundSource NewAudioSource() => newSource ??= NewSource(SceneObject, loop: false);

    public void PlayBGM(string? audioName)
    {
        if (string.IsNullOrEmpty(audioName) || m_bgmSource is null || IsSameClip(m_bgmSource, audioName))
        {
            return;
        }

        if (GetClip(audioName) is not { } clip)
        {
            return;
        }

        m_bgmSource.Clip = clip;
        if (isOpenBGM)
        {
            m_bgmSource.Play();
        }
    }

    public void StopBGM() => StopAndClear(m_bgmSource);

    public void PlayOnceEffect(string? audioName, bool isLoop)
    {
        if (m_effectSource is not null)
        {
            PlayOnceEffect(m_effectSource, audioName, isLoop);
        }
    }

    public void PlayOnceEffect(SoundSource source, string? audioName, bool isLoop)
    {
        if (!isOpenEffect || string.IsNullOrEmpty(audioName))
        {
            return;
        }

        var clip = IsSameClip(source, audioName) ? source.Clip : GetClip(audioName);
        if (clip is null)
        {
            return;
        }

        source.Loop = isLoop;
        source.Clip = clip;
        source.Play();
    }

    public void PlayFullOnceEffect(string? audioName)
    {
        if (m_effectSource is not null)
        {
            PlayFullOnceEffect(m_effectSource, audioName);
        }
    }

    public void PlayFullOnceEffect(SoundSource source, string? audioName)
    {
        if (!source.IsPlaying)
        {
            PlayOnceEffect(source, audioName, false);
        }
    }

    public void StopOnceEffect() => StopAndClear(m_effectSource);

    public void StopOnceEffect(SoundSource source) => StopAndClear(source);

    public void PauseOnceEffect() => m_effectSource?.Stop();

    public void ContinuousOnceEffect()
    {
        if (m_effectSource is not null)
        {
            PlayIfSet(m_effectSource);
        }
    }

    /// <summary>Plays on the first idle pooled source, adding one when all are busy; a delay of 0 plays at once.</summary>
    public void PlayDynamicEffect(string? audioName, float delay)
    {
        if (!isOpenEffect || string.IsNullOrEmpty(audioName) || dynamicEffectSourcesGo is null)
        {
            return;
        }

        var source = dynamicEffectSources.FirstOrDefault(s => !IsBusy(s));
        if (source is null)
        {
            source = NewSource(dynamicEffectSourcesGo, loop: false);
            dynamicEffectSources.Add(source);
        }

        var clip = IsSameClip(source, audioName) ? source.Clip : GetClip(audioName);
        if (clip is null)
        {
            return;
        }

        source.Clip = clip;
        if (delay != 0f)
        {
            delayedPlays[source] = StartTask(PlayDelayed(source, delay));
        }
        else
        {
            source.Play();
        }
    }

    public void PlayUIAudio() => PlayOnceEffect(UIButtonClipName, false);

    public void PlayPlayGameAudio(string? audioName, float delay) => PlayDynamicEffect(audioName, delay);

    private static SoundSource NewSource(SceneObject host, bool loop)
    {
        var source = host.AddComponent<SoundSource>();
        source.PlayOnEnable = false;
        source.Loop = loop;
        return source;
    }

    private static void SetVolume(SoundSource? source, float value)
    {
        if (source is not null)
        {
            source.Volume = value;
        }
    }

    // A clip's own name is its file name without folders, so a name with a folder part never matches.
    private static bool IsSameClip(SoundSource source, string audioName) => source.Clip is { } clip && clip.Name == audioName;

    private static void PlayIfSet(SoundSource source)
    {
        if (source.Clip is not null)
        {
            source.Play();
        }
    }

    private static void StopAndClear(SoundSource? source)
    {
        if (source is not null)
        {
            source.Stop();
            source.Clip = null;
        }
    }

    private void InitAudioMode()
    {
        isOpenBGM = PrefsUtil.ReadBool(OpenBGMKey, true);
        isOpenEffect = PrefsUtil.ReadBool(OpenEffectKey, true);
    }

    // Before any logical scene is current there is no scene loader: the clip is then not found.
    private SoundClip? GetClip(string audioName)
    {
        var path = ResourceDir + audioName;
        return audioClipCacheDict.TryGetValue(path, out var cached)
            ? cached
            : SceneMgr.Instance.GetCurrLoader()?.GetCache<SoundClip>(path, UAssetType.AudioClip);
    }

    // A source waiting out its delay is as busy as one that plays.
    private bool IsBusy(SoundSource source) => source.IsPlaying || (delayedPlays.TryGetValue(source, out var task) && task.IsRunning);

    private IEnumerator PlayDelayed(SoundSource source, float delay)
    {
        yield return new WaitSeconds(delay);
        delayedPlays.Remove(source);
        source.Play();
    }
}
