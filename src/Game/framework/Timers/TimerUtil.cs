namespace Quenzar;

/// <summary>
/// The global timers of <see cref="TimerMgr"/>, and three game-play timers made on first use and made again
/// once their component has been destroyed (after a restart, for example). All are none once the manager quits.
/// </summary>
public static class TimerUtil
{
    private static SimpleTimer? _GamePlaySimpleTimer;
    private static Timer? _GamePlayTimer;
    private static HeavyTimer? _GamePlayHeavyTimer;

    static TimerUtil() => GlobalState.Register(typeof(TimerUtil), GlobalStateStage.QuitFlags, static () => (_GamePlaySimpleTimer, _GamePlayTimer, _GamePlayHeavyTimer) = (null, null, null));

    public static SimpleTimer? GlobalSimpleTimer => TimerMgr.Instance?.GlobalSimpleTimer;

    public static Timer? GlobalTimer => TimerMgr.Instance?.GlobalTimer;

    public static HeavyTimer? GlobalHeavyTimer => TimerMgr.Instance?.GlobalHeavyTimer;

    /// <summary>The global one-shot timer on unscaled real time.</summary>
    public static SimpleTimer? RealTimeSimpleTimer => TimerMgr.Instance?.RealTimeSimpleTimer;

    /// <summary>The global repeating timer on unscaled real time.</summary>
    public static Timer? RealTimeTimer => TimerMgr.Instance?.RealTimeTimer;

    public static SimpleTimer? GamePlaySimpleTimer
    {
        get => _GamePlaySimpleTimer != null ? _GamePlaySimpleTimer : _GamePlaySimpleTimer = TimerMgr.Instance?.CreateSimpleTimer();
        set => _GamePlaySimpleTimer = value;
    }

    public static Timer? GamePlayTimer
    {
        get => _GamePlayTimer != null ? _GamePlayTimer : _GamePlayTimer = TimerMgr.Instance?.CreateTimer();
        set => _GamePlayTimer = value;
    }

    public static HeavyTimer? GamePlayHeavyTimer
    {
        get => _GamePlayHeavyTimer != null ? _GamePlayHeavyTimer : _GamePlayHeavyTimer = TimerMgr.Instance?.CreateHeavyTimer();
        set => _GamePlayHeavyTimer = value;
    }
}
