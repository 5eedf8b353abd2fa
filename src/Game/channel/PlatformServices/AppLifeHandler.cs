using Engine;

public delegate void ApplicationPauseHandle(bool pause);

public delegate void ApplicationQuitHandle();

public delegate void ApplicationFocusHandle(bool focus);

/// <summary>Hands the application's pause, quit and focus to the functions the scripts set; an empty one is not called.</summary>
public class AppLifeHandler : Component
{
    public ApplicationPauseHandle? OnPause;
    public ApplicationQuitHandle? OnQuit;
    public ApplicationFocusHandle? OnFocus;

    protected override void OnPauseChanged(bool paused) => OnPause?.Invoke(paused);

    protected override void OnQuitting() => OnQuit?.Invoke();

    protected override void OnFocusChanged(bool focused) => OnFocus?.Invoke(focused);
}
