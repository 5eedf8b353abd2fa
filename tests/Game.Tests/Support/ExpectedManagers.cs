using Quenzar;

namespace Game.Tests.Entry;

/// <summary>The managers the start-up registers, in the order of their Init, StartUp and disposal.</summary>
internal static class ExpectedManagers
{
    public static readonly Type[] InOrder =
    [
        typeof(AssetBundleMgr), typeof(ConfigMgr), typeof(DateTimeMgr), typeof(DispatcherMgr), typeof(GameMgr), typeof(GraphicsMgr),
        typeof(LoadPipelineMgr), typeof(LogMgr), typeof(ModuleMgr), typeof(SceneMgr), typeof(VersionMgr), typeof(WSNetMgr),
        typeof(AudioMgr), typeof(CoroutineMgr), typeof(HttpMgr), typeof(SceneSwitchMgr), typeof(TickUpdateMgr), typeof(TimerMgr),
        typeof(VersionUpdateMgr), typeof(ProjectApp.ChannelMgr), typeof(ProjectApp.PreferencesMgr),
    ];
}
