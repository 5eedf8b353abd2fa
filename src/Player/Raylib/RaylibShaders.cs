using Engine;
using Raylib_cs;

namespace Player;

/// <summary>The compiled programs of the shader set, each built the first time a draw needs it.</summary>
internal sealed class RaylibShaders : IDisposable
{
    private readonly Dictionary<ShaderKey, Program> programs = new();

    public Program Get(ShaderKey key)
    {
        if (!programs.TryGetValue(key, out var program))
        {
            program = Compile(key);
            programs[key] = program;
        }

        return program;
    }

    public void Dispose()
    {
        foreach (var program in programs.Values.Where(p => p.Owned))
        {
            Raylib.UnloadShader(program.Shader);
        }

        programs.Clear();
    }

    private static Program Compile(ShaderKey key)
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSource.Vertex, ShaderSource.Fragment(key));

        // A program that does not build leaves the library's default one: the draw still shows, unclipped.
        var owned = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!owned)
        {
            EngineLog.Error($"[Player] the shader {key} did not build; drawing with the default shader");
        }

        return new Program(
            shader,
            owned,
            Raylib.GetShaderLocation(shader, ShaderSource.AlphaTexture),
            Raylib.GetShaderLocation(shader, ShaderSource.ClipTexture),
            Raylib.GetShaderLocation(shader, ShaderSource.ClipRect),
            Raylib.GetShaderLocation(shader, ShaderSource.ClipSoftness),
            Raylib.GetShaderLocation(shader, ShaderSource.ShadowColor),
            Raylib.GetShaderLocation(shader, ShaderSource.BodyColor),
            Raylib.GetShaderLocation(shader, ShaderSource.AddColor));
    }

    /// <summary>A program and the locations of its own uniforms (-1 where it has none).</summary>
    internal readonly record struct Program(Shader Shader, bool Owned, int AlphaTexture, int ClipTexture, int ClipRect, int ClipSoftness, int ShadowColor, int BodyColor, int AddColor);
}
