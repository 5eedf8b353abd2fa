using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;

namespace Bench;

/// <summary>
/// Making one draw command resolves its material's tint ("_Color", "_TintColor"), added colour ("_AddColor")
/// and main texture placement ("_MainTex_ST") every frame for every drawer: it should take nanoseconds and allocate nothing.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class MaterialDrawBenchmarks
{
    private readonly Mesh mesh = Mesh.Quad(1, 1, new Color32(255, 255, 255, 255));
    private readonly Material plain = new("Plain");
    private readonly Material animated = new("Animated");

    [GlobalSetup]
    public void Setup()
    {
        animated.SetColor(MaterialProps.ColorProperty, new Color(1, 0.5f, 0, 1));
        animated.SetColor(MaterialProps.TintColorProperty, new Color(0, 1, 0, 0.26f));
        animated.SetColor(MaterialProps.AddColorProperty, new Color(0, 0, 0.5f, 0));
        animated.SetTextureScale(MaterialProps.MainTex, new Vector2(0.25f, 0.5f));
        animated.SetTextureOffset(MaterialProps.MainTex, new Vector2(0.25f, 0));
    }

    [Benchmark(Baseline = true)]
    public DrawCommand PlainMaterial() => new(Matrix4x4.Identity, new Rect(0, 0, 720, 1280), mesh, plain, Matrix4x4.Identity);

    [Benchmark]
    public DrawCommand TintedAndPlacedMaterial() => new(Matrix4x4.Identity, new Rect(0, 0, 720, 1280), mesh, animated, Matrix4x4.Identity);
}
