using System.Numerics;
using Toolkit;

namespace Bench;

/// <summary>
/// The UI rows, each frame through the engine's own frame renderer into the headless backend, in pairs beside the
/// floor of writing the quads that frame draws: 1000 widgets (600 sprites, half of them sliced, and 400 labels) in 4
/// panels, 6,600 quads in 8 draw calls, in a frame where nothing changes and in a rebuild of all of them; and a
/// recycling list whose texts differ in length, scrolled slowly and fast. Run with `dotnet run -c Release -- --ui-frames`.
/// </summary>
internal static class UiFrameRows
{
    private const int Panels = 4;
    private const int SpritesPerPanel = 150;
    private const int LabelsPerPanel = 100;
    private const int ListItems = 10_000;
    private const float SlowScroll = 4f;
    private const float FastScroll = 100f;

    // Enough frames that many of a scroll's refills are in the sample: at the slow speed an item is refilled every 25 frames.
    private const int SampleFrames = 3000;

    public static void Run()
    {
        Console.WriteLine("| Work | Floor | Floor (median) | Frame (median) | Ratio (median of pairs) | Target | Allocated a frame |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|");
        using (var scene = UiScene.Create())
        {
            var widgets = BuildWidgets(scene);
            var floor = new QuadFloor(scene.QuadsDrawn());
            Console.WriteLine(Row("UI frame where nothing changes", floor, scene.Step, "≤ 0.5"));
            Console.WriteLine(Row("UI rebuild of all 1000 widgets", floor, () => Rebuild(scene, widgets), "≤ 5"));
        }

        foreach (var (name, step) in new[] { ("slowly", SlowScroll), ("fast", FastScroll) })
        {
            using var list = RecyclingListScene.Create(ListItems, step);
            Console.WriteLine(Row($"Recycling list scrolled {name} ({step} px a frame)", ListFloor(list), list.ScrollOneFrame, "≤ 3"));
        }
    }

    private static string Row(string work, QuadFloor floor, Action frame, string target)
    {
        var result = PairedTiming.Measure(() => floor.Fill(), frame);
        var bytes = PairedTiming.BytesEach(frame, SampleFrames);
        return $"| {work} | bare fill of its {floor.Quads:N0} quads | {result.Floor:F1} µs | {result.Work:F1} µs | {result.Ratio:F2} | {target} | {bytes:N0} B |";
    }

    private static List<UIWidget> BuildWidgets(UiScene scene)
    {
        var widgets = new List<UIWidget>();
        for (var p = 0; p < Panels; p++)
        {
            var panel = scene.Add<UIPanel>("panel" + p, scene.Root.Transform, new Vector3(0, 300 * p - 450, 0));
            panel.Depth = p + 1;
            for (var s = 0; s < SpritesPerPanel; s++)
            {
                widgets.Add(scene.Sprite(panel.Transform, new Vector3(s % 15 * 45 - 330, s / 15 * 25, 0), sliced: s % 2 == 0, depth: s));
            }

            for (var l = 0; l < LabelsPerPanel; l++)
            {
                widgets.Add(scene.Label(panel.Transform, new Vector3(l % 5 * 140 - 300, l / 5 * 12, 0), $"Label{p * LabelsPerPanel + l:0000}", SpritesPerPanel + l));
            }
        }

        scene.Step();
        scene.Step();
        return widgets;
    }

    /// <summary>Every widget asks for a new fill, then the frame runs: each panel refills and batches all of its widgets again.</summary>
    private static void Rebuild(UiScene scene, List<UIWidget> widgets)
    {
        foreach (var widget in widgets)
        {
            widget.MarkAsChanged();
        }

        scene.Step();
    }

    /// <summary>The floor of a scroll: the fill of the quads the list draws, on average over a stretch of its frames.</summary>
    private static QuadFloor ListFloor(RecyclingListScene list)
    {
        var quads = 0L;
        for (var frame = 0; frame < SampleFrames; frame++)
        {
            list.ScrollOneFrame();
            quads += list.Scene.QuadsDrawn();
        }

        return new QuadFloor((int)(quads / SampleFrames));
    }
}
