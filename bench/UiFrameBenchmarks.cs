using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Toolkit;

namespace Bench;

/// <summary>
/// The UI toolkit's frame work against the floor of writing the same 6,600 quads: 1000 widgets (600 sprites, half
/// sliced, and 400 nine-glyph labels) in 4 panels, drawn in 8 draw calls, in a frame where nothing changes and in a
/// rebuild of all of them; and a frame of a scroll view over a recycling list of 10,000 items scrolled every frame.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private const int Panels = 4;
    private const int SpritesPerPanel = 150;
    private const int LabelsPerPanel = 100;
    private readonly QuadFloor floor = new(6600);
    private readonly List<UIPanel> panels = [];
    private UiScene? scene;
    private RecyclingListScene? list;

    [GlobalSetup(Targets = [nameof(StaticFrame), nameof(FullRebuild)])]
    public void BuildWidgets()
    {
        scene = UiScene.Create();
        for (var p = 0; p < Panels; p++)
        {
            var panel = scene.Add<UIPanel>("panel" + p, scene.Root.Transform, new Vector3(0, 300 * p - 450, 0));
            panel.Depth = p + 1;
            panels.Add(panel);
            for (var s = 0; s < SpritesPerPanel; s++)
            {
                scene.Sprite(panel.Transform, new Vector3(s % 15 * 45 - 330, s / 15 * 25, 0), sliced: s % 2 == 0, depth: s);
            }

            for (var l = 0; l < LabelsPerPanel; l++)
            {
                scene.Label(panel.Transform, new Vector3(l % 5 * 140 - 300, l / 5 * 12, 0), $"Label{p * LabelsPerPanel + l:0000}", SpritesPerPanel + l);
            }
        }

        scene.Step();
        scene.Step();
    }

    [GlobalSetup(Target = nameof(ScrollFrame))]
    public void BuildList() => list = RecyclingListScene.Create(10_000);

    [GlobalCleanup]
    public void Cleanup()
    {
        scene?.Dispose();
        list?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int BareFill() => floor.Fill();

    [Benchmark]
    public void StaticFrame() => scene!.Step();

    [Benchmark]
    public void FullRebuild()
    {
        foreach (var panel in panels)
        {
            panel.Refresh();
        }
    }

    [Benchmark]
    public void ScrollFrame() => list!.ScrollOneFrame();
}
