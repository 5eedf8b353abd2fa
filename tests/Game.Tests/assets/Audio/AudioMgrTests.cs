/*
 * Drives the audio manager and reads the outcome from the sounds the recording backend has noted.
 * Each test gets a new engine with a few clip files; StartAudio then installs the game hooks,
 * makes a scene current unless told otherwise, and initialises the manager. Clip lookups by name
 * need that current scene, except for clips loaded as permanent assets. Stored switches are read
 * during initialisation, so a test must write them before it calls StartAudio.
 */
using Engine;
using Game.Tests.Assets.Support;
using Game.Tests.Scenes;
using Quenzar;

namespace Game.Tests.Assets.Audio;

/// <summary>The audio manager's switches, music and effect channels and effect pool, heard through the recording backend.</summary>
[Collection("Engine")]
public sealed class AudioMgrTests : IDisposable
{
    private readonly AssetsEngine engine = new();

    public AudioMgrTests()
    {
        foreach (var clip in new[] { "click", "boom", "main", "bgm/main", UIClip })
        {
            // The assertions look at clip names, loop flags and play state, not at sound data, so
            // this short content is enough. The name "bgm/main" lands in a subfolder of Audio.
            engine.WriteText("Audio/" + clip, ".wav", "RIFF");
        }
    }

    private const string UIClip = AudioMgr.UIButtonClipName;

    private static RecordingSoundBackend Sounds => (RecordingSoundBackend)SoundSystem.Backend;

    /// <summary>
    /// The query is lazy, so each assertion sees the state at that moment. Names come in the order
    /// the sounds were started.
    /// </summary>
    private static IEnumerable<string> Playing => Sounds.Played.Where(s => !s.Stopped).Select(s => s.ClipName);

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The columns are the stored music value, the stored effect value and the two expected
    /// switches. A null leaves the key unwritten, which must read as on; 1 is on and 2 is off.
    /// </summary>
    public static TheoryData<int?, int?, bool, bool> StoredSwitches => new()
    {
        { null, null, true, true },
        { 2, 1, false, true },
        { 1, 2, true, false },
    };

    [Theory]
    [MemberData(nameof(StoredSwitches))]
    public void TheSwitchesAreReadAtInitAndDefaultToOn(int? bgm, int? effect, bool bgmOn, bool effectOn)
    {
        Store(AudioMgr.OpenBGMKey, bgm);
        Store(AudioMgr.OpenEffectKey, effect);

        var audio = StartAudio(scene: false);

        Assert.Equal((bgmOn, effectOn), (audio.IsOpenBGM, audio.IsOpenEffect));
    }

    [Fact]
    public void TheSwitchesAreStoredAtOnceAsOneAndTwo()
    {
        var audio = StartAudio();

        audio.IsOpenBGM = false;
        audio.IsOpenEffect = true;

        Assert.Equal(2, PreferenceStore.GetInt(AudioMgr.OpenBGMKey, 0));
        Assert.Equal(1, PreferenceStore.GetInt(AudioMgr.OpenEffectKey, 0));
    }

    [Fact]
    public void MusicSetWhileOffWaitsSilentlyAndPlaysWhenSwitchedOn()
    {
        var audio = StartAudio();
        audio.IsOpenBGM = false;

        audio.PlayBGM("main");
        // Played also keeps stopped sounds, so its being empty shows that the music was not even
        // started and then silenced.
        Assert.Empty(Sounds.Played);

        audio.IsOpenBGM = true;
        Assert.Equal(["main"], Playing);
        Assert.True(Sounds.Played[0].Loop);

        audio.IsOpenBGM = false;
        Assert.Empty(Playing);
    }

    /// <summary>
    /// The counts add up over the test: the repeated "main" stays at 1, stopping and playing it
    /// again gives 2, and the two "bgm/main" calls add one each, which gives 4.
    /// </summary>
    [Fact]
    public void TheSameMusicIsLeftAloneUntilStoppedAndAFolderNameRestartsEveryTime()
    {
        var audio = StartAudio();

        audio.PlayBGM("main");
        audio.PlayBGM("main");
        Assert.Single(Sounds.Played);

        audio.StopBGM();
        audio.PlayBGM("main");
        Assert.Equal(2, Sounds.Played.Count);

        audio.PlayBGM("bgm/main");
        audio.PlayBGM("bgm/main");
        Assert.Equal(4, Sounds.Played.Count);
    }

    [Fact]
    public void WithEffectsOffNoEffectStartsButPlayingOnesGoOn()
    {
        var audio = StartAudio();
        // The loop keeps this sound going, so it can show that switching effects off does not stop
        // it.
        audio.PlayOnceEffect("click", isLoop: true);

        audio.IsOpenEffect = false;
        // Each of these four calls enters through a different method, so the switch has to hold in
        // each one.
        audio.PlayOnceEffect("boom", isLoop: false);
        audio.PlayDynamicEffect("boom", 0f);
        audio.PlayUIAudio();
        audio.PlayPlayGameAudio("boom", 0f);

        Assert.Equal(["click"], Playing);
    }

    [Fact]
    public void ALoopingEffectPlayedAgainWithoutLoopingRestartsUnlooped()
    {
        var audio = StartAudio();

        audio.PlayOnceEffect("click", isLoop: true);
        audio.PlayOnceEffect("click", isLoop: false);
        audio.PlayFullOnceEffect("boom");

        // Two entries for three calls: PlayFullOnceEffect started nothing while "click" was still
        // sounding.
        Assert.Equal([("click", true), ("click", false)], Sounds.Played.Select(s => (s.ClipName, s.Loop)));
        Assert.Equal(["click"], Playing);
    }

    [Fact]
    public void APausedEffectContinuesFromItsClip()
    {
        var audio = StartAudio();
        audio.PlayUIAudio();

        audio.PauseOnceEffect();
        // A paused sound counts as stopped in the record, and continuing it adds exactly one
        // playing entry.
        Assert.Empty(Playing);
        audio.ContinuousOnceEffect();

        Assert.Equal([UIClip], Playing);
    }

    [Fact]
    public void TheEffectPoolGrowsToTheMostEffectsAtOnceAndReusesIdleSources()
    {
        var audio = StartAudio();

        audio.PlayDynamicEffect("click", 0f);
        audio.PlayDynamicEffect("boom", 0f);
        audio.PlayDynamicEffect("click", 0f);
        Assert.Equal(3, audio.DynamicEffectSourceCount);
        var pool = audio.SceneObject.Transform.FindChild(AudioMgr.DynamicAudioSourceName)!.SceneObject;
        Assert.Equal(3, pool.GetComponents<SoundSource>().Count());

        foreach (var sound in Sounds.Played)
        {
            // Stopping the voices directly at the backend makes the three sources idle without
            // telling the manager, which has to notice it by itself.
            Sounds.Stop(sound.Voice);
        }

        audio.PlayDynamicEffect("boom", 0f);
        Assert.Equal(3, audio.DynamicEffectSourceCount);
        // Single also proves that just one source is playing, and it must be the first of the pool
        // rather than a new one.
        Assert.Same(pool.GetComponents<SoundSource>().First(), pool.GetComponents<SoundSource>().Single(s => s.IsPlaying));
    }

    [Fact]
    public void ADelayedEffectStartsOnceItsDelayHasPassedAndKeepsItsSourceBusy()
    {
        var audio = StartAudio();

        audio.PlayDynamicEffect("boom", 0.5f);
        audio.PlayDynamicEffect("click", 0f);
        Assert.Equal(["click"], Playing);
        // The waiting "boom" holds the first source although it is still silent, so "click" needs
        // a second one.
        Assert.Equal(2, audio.DynamicEffectSourceCount);

        // Four frames make 0.4 s, short of the 0.5 s delay; two more make 0.6 s. Going past the
        // limit keeps the test clear of rounding at exactly 0.5.
        engine.Host.Step(4, 0.1f);
        Assert.Equal(["click"], Playing);
        engine.Host.Step(2, 0.1f);
        Assert.Equal(["click", "boom"], Playing);
    }

    [Fact]
    public void BeforeAnySceneIsCurrentAClipLookupFindsNothingAndPlaysNothing()
    {
        // The clip files do exist, so the missing scene is what keeps these calls silent.
        var audio = StartAudio(scene: false);
        using var log = new LogCapture();

        audio.PlayBGM("main");
        audio.PlayOnceEffect("click", isLoop: false);
        audio.PlayDynamicEffect("boom", 0f);

        Assert.Empty(Sounds.Played);
        Assert.DoesNotContain(log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void PermanentClipsReachTheAudioManagerThroughTheResourceManagerAndNeedNoScene()
    {
        var audio = StartAudio(scene: false);
        // No file is written for "Audio/none", so the completion message has to come even when one
        // of the assets cannot be found.
        ResMgr.Instance.SetPermanentAssets(new() { ["Audio/main"] = UAssetType.AudioClip, ["Audio/none"] = UAssetType.AudioClip });
        var loaded = false;
        // The listener is added before loading starts, so the message cannot be missed.
        AppDispatcher.Instance.AddListener(AppMsg.System_PermanentAssetsInitComplete, _ => loaded = true);

        ResMgr.Instance.InitPermanentAssets();
        engine.Host.Step(5);
        audio.PlayBGM("main");

        Assert.True(loaded);
        Assert.Equal(["main"], Playing);
    }

    private static void Store(string key, int? value)
    {
        if (value is { } stored)
        {
            // A null skips the write, so the manager meets an absent key and falls back to its
            // default.
            PreferenceStore.SetInt(key, stored);
        }
    }

    private static AudioMgr StartAudio(bool scene = true)
    {
        ProjectApp.GameHooks.Install();
        if (scene)
        {
            SceneMgr.Instance.AddScene(new StubScene(0, []));
            SceneMgr.Instance.InitialMain(null);
        }

        // The instance is taken after the hooks are installed and the scene is set, and Init has
        // to run before a test uses the switches.
        var audio = AudioMgr.Instance!;
        audio.Init();
        return audio;
    }
}
