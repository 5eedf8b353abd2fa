using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Raylib_cs;

namespace Bench;

/// <summary>
/// A frame of the real player's window at the main screen against the local game server, beside a bare Raylib-cs loop
/// drawing what that screen draws in a window of the same size: 67 translucent textured quads covering about five
/// screens of pixels. Needs a display: run under xvfb-run.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
public class WindowFrameBenchmarks
{
    private const int FullScreenQuads = 5;
    private const int SmallQuads = 62;

    private PlayerAtMainScreen? player;
    private Texture2D texture;

    [GlobalSetup(Target = nameof(BareRaylibFrame))]
    public void OpenBareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Engine.ScreenInfo.ReferenceWidth, Engine.ScreenInfo.ReferenceHeight, "bare loop");
        var image = Raylib.GenImageChecked(64, 64, 8, 8, Color.White, Color.Gray);
        texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    [GlobalSetup(Target = nameof(MainScreenFrame))]
    public void StartPlayer() => player = PlayerAtMainScreen.Start(headless: false);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (player is not null)
        {
            player.Dispose();
            return;
        }

        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylibFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkGreen);
        var source = new Rectangle(0, 0, 64, 64);
        var tint = new Color(255, 255, 255, 200);
        for (var q = 0; q < FullScreenQuads; q++)
        {
            Raylib.DrawTexturePro(texture, source, new Rectangle(0, 0, Engine.ScreenInfo.ReferenceWidth, Engine.ScreenInfo.ReferenceHeight), Vector2.Zero, 0, tint);
        }

        for (var q = 0; q < SmallQuads; q++)
        {
            Raylib.DrawTexturePro(texture, source, new Rectangle(q * 97 % 640, q * 131 % 1200, 80, 80), Vector2.Zero, 0, tint);
        }

        Raylib.EndDrawing();
    }

    [Benchmark]
    public void MainScreenFrame() => PlayerAtMainScreen.RunFrame();
}
