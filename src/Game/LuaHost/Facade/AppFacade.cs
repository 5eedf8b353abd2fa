namespace LuaHost;

/// <summary>The one facade of the process; its creation registers the start-up command.</summary>
public class AppFacade : Facade
{
    private static AppFacade? _instance;

    static AppFacade() => Quenzar.GlobalState.Register(typeof(AppFacade), Quenzar.GlobalStateStage.Statics, static () => _instance = null);

    public static AppFacade Instance => _instance ??= new AppFacade();

    /// <summary>Runs "StartUp" once: the command is removed right after it ran.</summary>
    public void StartUp()
    {
        SendMessageCommand(NotiConst.START_UP);
        RemoveMultiCommand(NotiConst.START_UP);
    }

    protected override void InitFramework()
    {
        base.InitFramework();
        RegisterCommand(NotiConst.START_UP, typeof(StartUpCommand));
    }
}
