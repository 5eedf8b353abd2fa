using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Raylib_cs;

namespace Bench;

/// <summary>
/// A frame of the real player's window at the main screen against the local game server, beside a bare Raylib-cs loop
/// drawing as many textured quads in a window of the same size. Needs a display: run under xvfb-run.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
public class WindowFrameBenchmarks
{
    /// <summary>About what the main screen draws.</summary>
    public const int BareQuads = 1000;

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
        for (var q = 0; q < BareQuads; q++)
        {
            var place = new Rectangle(q * 37 % 680, q * 53 % 1240, 40, 40);
            Raylib.DrawTexturePro(texture, source, place, Vector2.Zero, 0, new Color(255, 255, 255, 200));
        }

        Raylib.EndDrawing();
    }

    [Benchmark]
    public void MainScreenFrame() => PlayerAtMainScreen.RunFrame();
}
