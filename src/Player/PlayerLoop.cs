using System.Runtime.InteropServices;
using Engine;

namespace Player;

/// <summary>Boots the engine on a window (or headless), loads the first scene and runs frames until a clean quit.</summary>
internal sealed class PlayerLoop(PlayerOptions options)
{
    /// <summary>
    /// 0 on a clean quit (window closed, frame count reached, quit asked, SIGTERM or SIGINT); 1 when the start
    /// failed, and when a counted run's scripts failed to start.
    /// </summary>
    public int Run()
    {
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnQuitSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnQuitSignal);
        using var window = Open(AppContext.BaseDirectory);
        if (window is null)
        {
            return 1;
        }

        var frames = RunFrames(window);
        WriteScreenshot(window.Render);
        EngineRuntime.Shutdown();
        EngineLog.Info($"[Player] quit after {frames} frames");
        return StartFailedInScripts() ? 1 : 0;
    }

    /// <summary>A counted run (a check) fails when the scripts did not start; a player closing the window quits cleanly.</summary>
    private bool StartFailedInScripts()
    {
        if (options.Frames is null || LuaHost.ScriptErrors.StartUpFailure is not { } failure)
        {
            return false;
        }

        EngineLog.Error($"[Player] the scripts failed to start: {failure.Message}");
        return true;
    }

    // The signal becomes a quit request, so the frame loop ends and the normal quit saves what the player did.
    private static void OnQuitSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        EngineLog.Info($"[Player] {context.Signal}: quitting");
        AppEnvironment.Quit();
    }

    /// <summary>
    /// Opens the window (or the headless stand-in) and starts the engine on it with the first scene, the content
    /// read from beside the player in <paramref name="playerFolder"/>; null when either failed.
    /// </summary>
    internal IPlayerWindow? Open(string playerFolder)
    {
        ConfigureFolders(playerFolder);
        if (options.Sample is { } mode)
        {
            SampleMode.Select(mode);
        }

        var window = options.Headless ? new HeadlessWindow() : (IPlayerWindow?)RaylibWindow.Open(AppEnvironment.ProductName, keepsFrames: options.Screenshot is not null);
        if (window is null || Start(window))
        {
            return window;
        }

        EngineRuntime.Shutdown();
        window.Dispose();
        return null;
    }

    private void ConfigureFolders(string playerFolder)
    {
        var content = Path.Combine(playerFolder, "content");
        AppEnvironment.ResourcePath = Path.Combine(content, "Resources");
        AppEnvironment.StreamingAssetsPath = Path.Combine(content, "StreamingAssets");
        if (options.DataDir is not null)
        {
            AppEnvironment.PersistentDataPath = options.DataDir;
        }

        Directory.CreateDirectory(AppEnvironment.PersistentDataPath);
        Quenzar.NetConst.WebSocketUrlOverride = options.Server;
        Quenzar.NetConst.TrustedCertificateFile = options.ServerCert;
    }

    private bool Start(IPlayerWindow window)
    {
        try
        {
            EngineRuntime.Start(new EngineRuntimeOptions
            {
                RenderBackend = window.Render,
                RenderFrame = FrameRenderer.Render,
                Input = window.Input,
                SoundBackend = window.Sound,

                // The game's assembly is named here so that it is loaded before its hooks are looked for. Its hooks
                // start the game itself, which the layout tool opens without; its scene's types load either way.
                HookAssemblies = options.LayoutTool ? [typeof(PlayerLoop).Assembly] : [typeof(PlayerLoop).Assembly, typeof(LogUtil).Assembly],
            });
        }
        catch (Exception ex)
        {
            EngineLog.Error($"[Player] the engine failed to start: {ex}");
            return false;
        }

        if (!SceneLoader.Load(options.Scene))
        {
            EngineLog.Error($"[Player] the first scene \"{options.Scene}\" could not be loaded");
            return false;
        }

        ScriptErrorScreen.Add();
        EngineLog.Info($"[Player] started, data folder {AppEnvironment.PersistentDataPath}");
        return true;
    }

    private int RunFrames(IPlayerWindow window)
    {
        var frames = 0;
        var windowState = new WindowStateReport();
        while (!window.CloseRequested)
        {
            windowState.Observe(window.IsFocused, window.IsMinimized);
            EngineRuntime.RunFrame();
            frames++;
            if (AppEnvironment.IsQuitRequested || frames >= options.Frames)
            {
                break;
            }

            window.WaitForNextFrame(EngineTime.TargetFrameRate);
        }

        return frames;
    }

    private void WriteScreenshot(IRenderBackend render)
    {
        if (options.Screenshot is null)
        {
            return;
        }

        try
        {
            var image = render.Capture();
            image.WritePng(options.Screenshot);
            EngineLog.Info($"[Player] screenshot {image.Width}x{image.Height} written to {options.Screenshot}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[Player] cannot write the screenshot {options.Screenshot}: {ex.Message}");
        }
    }
}
