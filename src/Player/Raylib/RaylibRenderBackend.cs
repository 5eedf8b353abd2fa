using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;
using Mesh = Engine.Mesh;
using RenderTexture = Engine.RenderTexture;
using RColor = Raylib_cs.Color;

namespace Player;

/// <summary>
/// Draws the frame's commands as textured, coloured triangles, each through the program of the shader set its
/// material asks for (<see cref="ShaderChoice"/>), straight into the window's back buffer when it has the
/// backend's size (else into an off-screen target that is then letterboxed into the window). Consecutive commands
/// that keep the program, its inputs and the blend mode share one batch. A backend that keeps frames copies
/// each finished frame into the target, which is what <see cref="Capture"/> reads.
/// </summary>
internal sealed class RaylibRenderBackend : IRenderBackend, IDisposable
{
    // How often, in frames, GPU copies of textures that are gone are freed.
    private const int PruneInterval = 120;

    private readonly RaylibTextures textures = new();
    private int framesSincePrune;
    private readonly RaylibShaders shaders = new();
    private readonly RaylibGuiPainter gui;
    private readonly RaylibClipMeshes clipMeshes = new();
    private readonly ShadowCaster shadows = new();
    private readonly RenderTexture2D target;
    private readonly RaylibRenderTargets targets;
    private readonly bool keepsFrames;
    private bool drawsToTarget;
    private BatchState? batch;

    /// <param name="keepsFrames">Whether <see cref="Capture"/> will be asked for: each frame is then also copied for it.</param>
    public RaylibRenderBackend(int width, int height, bool keepsFrames)
    {
        Width = width;
        Height = height;
        this.keepsFrames = keepsFrames;
        target = Raylib.LoadRenderTexture(width, height);

        // Scaled to the window's size when that differs: smoothly, not by nearest pixels.
        Raylib.SetTextureFilter(target.Texture, Raylib_cs.TextureFilter.Bilinear);
        targets = new RaylibRenderTargets();
        gui = new RaylibGuiPainter(textures);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Where the picture sits in the window at its present size.</summary>
    public Letterbox Placement => Letterbox.Fit(Width, Height, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void BeginFrame(Engine.Color clear)
    {
        batch = null;
        drawsToTarget = Raylib.GetRenderWidth() != Width || Raylib.GetRenderHeight() != Height;
        targets.FrameTarget = drawsToTarget ? target : null;
        if (drawsToTarget)
        {
            Raylib.BeginTextureMode(target);
        }
        else
        {
            Raylib.BeginDrawing();
        }

        Raylib.ClearBackground(ToRaylib(clear));
        Rlgl.DisableBackfaceCulling();
    }

    public void ClearViewport(Engine.Rect pixels, Engine.Color color)
    {
        BeginScissor(pixels.Min, pixels.Max);
        Raylib.ClearBackground(ToRaylib(color));
        Raylib.EndScissorMode();
    }

    public void Draw(in DrawCommand command)
    {
        if (command.Mesh.IndexCount < 3)
        {
            return;
        }

        var choice = ShaderChoice.For(command.Material);
        if (choice.HasShadow && shadows.Cast(command, choice.ShadowOffset) is { } shadow)
        {
            DrawTriangles(command with { Mesh = shadow }, choice.AsShadowCast());
        }

        DrawTriangles(command, choice);
    }

    private void DrawTriangles(in DrawCommand command, in ShaderChoice choice)
    {
        var mesh = command.Mesh;
        var material = command.Material;
        var state = new BatchState(choice, command.AddColor, ClipSpace.ClipPixels(choice, command), BlendOf(choice, material));
        if (batch != state)
        {
            // Uniforms apply to the whole pending batch, so what the previous command queued is drawn first.
            Rlgl.DrawRenderBatchActive();
            UseProgram(state);
            Rlgl.SetBlendMode(state.Blend);
            batch = state;
        }

        var toClip = command.World * command.ViewProjection;
        var (texture, upsideDown) = TextureOf(material.Texture);
        if (choice.Key.Look is MaterialVariant.RoundClip or MaterialVariant.EllipseClip)
        {
            clipMeshes.Draw(this, command, toClip, shaders.Get(choice.Key).Shader, texture, upsideDown);
            batch = null;
            return;
        }

        // A new texture opens a draw in the batch that does not know its primitive, and starting another
        // primitive resets the draw's texture: so the texture is set on both sides of the start.
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        for (var i = 0; i + 2 < mesh.IndexCount; i += 3)
        {
            // Flushes the batch when three more vertices would not fit.
            Rlgl.CheckRenderBatchLimit(3);
            for (var corner = 0; corner < 3; corner++)
            {
                EmitVertex(command, mesh.Indices[i + corner], toClip, upsideDown);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The scene's programs and blend mode are left first: the controls draw plainly, blended by alpha.</summary>
    public void DrawGui(IReadOnlyList<GuiControl> controls)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        batch = null;
        gui.Paint(controls);
        Rlgl.DrawRenderBatchActive();
    }

    public void EndFrame()
    {
        Raylib.EndShaderMode();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        batch = null;
        if (drawsToTarget)
        {
            ShowTarget();
        }
        else if (keepsFrames)
        {
            KeepBackBuffer();
        }

        Raylib.EndDrawing();

        if (++framesSincePrune >= PruneInterval)
        {
            framesSincePrune = 0;
            textures.Prune();
        }
    }

    public void BeginTarget(RenderTexture renderTexture)
    {
        targets.Bind(renderTexture);
        batch = null;
    }

    public void EndTarget()
    {
        targets.Bind(null);
        batch = null;
    }

    /// <summary>A plain copy, blending off, through the library's own program; the surface drawn into before stays bound after.</summary>
    public void Blit(Engine.Texture source, RenderTexture? destination)
    {
        var previous = targets.Active;
        targets.Bind(destination);
        Raylib.EndShaderMode();
        var (id, upsideDown) = TextureOf(source);
        var texture = new Texture2D { Id = id, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var from = new Rectangle(0, 0, source.Width, upsideDown ? -source.Height : source.Height);
        var (width, height) = destination is null ? (Width, Height) : (destination.Width, destination.Height);
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(texture, from, new Rectangle(0, 0, width, height), Vector2.Zero, 0, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        targets.Bind(previous);
        batch = null;
    }

    public unsafe FrameImage Capture()
    {
        if (!keepsFrames && !drawsToTarget)
        {
            throw new InvalidOperationException("this window does not keep its frames: open it with capture asked for");
        }

        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFlipVertical(ref image);
            var pixels = new byte[image.Width * image.Height * 4];
            Marshal.Copy((nint)image.Data, pixels, 0, pixels.Length);

            // The window shows the target opaque (see EndFrame), so the capture is too.
            for (var alpha = 3; alpha < pixels.Length; alpha += 4)
            {
                pixels[alpha] = byte.MaxValue;
            }

            return new FrameImage(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        shaders.Dispose();
        textures.Dispose();
        clipMeshes.Dispose();
        targets.Dispose();
        Raylib.UnloadRenderTexture(target);
    }

    /// <summary>Scales the off-screen target into the window, its aspect kept, black bars beside it.</summary>
    private void ShowTarget()
    {
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RColor.Black);

        // Render targets are stored bottom row first: a negative source height shows them upright. The target
        // is copied, not blended: its alpha is what translucent draws left there, not a coverage of the window.
        var source = new Rectangle(0, 0, Width, -Height);
        Rlgl.DisableColorBlend();
        var box = Placement;
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Copies the drawn back buffer into the target before it is shown: both hold their rows the same way up, so
    /// a capture reads it as it reads a frame drawn off-screen.
    /// </summary>
    private void KeepBackBuffer()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(FramebufferBlit.ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(FramebufferBlit.DrawFramebuffer, target.Id);
        FramebufferBlit.Blit(0, 0, Width, Height, 0, 0, Width, Height, FramebufferBlit.ColourBuffer);
        Rlgl.BindFramebuffer(FramebufferBlit.Framebuffer, 0);
    }

    /// <summary>One corner, its colour tinted and its UV placed as the command says.</summary>
    private void EmitVertex(in DrawCommand command, int index, Matrix4x4 toClip, bool upsideDown)
    {
        var corner = Corner(command, index, toClip, upsideDown);
        Rlgl.Color4ub(corner.Colour.R, corner.Colour.G, corner.Colour.B, corner.Colour.A);
        Rlgl.TexCoord2f(corner.Uv.X, corner.Uv.Y);
        Rlgl.Vertex2f(corner.Position.X, corner.Position.Y);
    }

    /// <summary>The blend mode a command draws with: its material's, or premultiplied when its look outputs premultiplied colour.</summary>
    internal static Raylib_cs.BlendMode BlendOf(in ShaderChoice choice, Engine.Material material) =>
        choice.Key.PremultipliedOutput ? Raylib_cs.BlendMode.AlphaPremultiply : ToRaylib(material.Blend);

    /// <summary>A vertex in the target's own terms: engine UVs and pixels count from the bottom, textures and the target's rows from the top.</summary>
    internal TargetVertex Corner(in DrawCommand command, int index, Matrix4x4 toClip, bool upsideDown)
    {
        var mesh = command.Mesh;
        var pixel = ClipSpace.Project(mesh.Vertices[index], toClip, command.Viewport);
        var colour = index < mesh.Colors.Length ? (Engine.Color)mesh.Colors[index] * command.Tint : command.Tint;
        var uv = command.PlaceUv(index < mesh.Uvs.Length ? mesh.Uvs[index] : Vector2.Zero);
        return new TargetVertex(new Vector2(pixel.X, SurfaceHeight - pixel.Y), new Vector2(uv.X, upsideDown ? uv.Y : 1 - uv.Y), (Color32)colour);
    }

    /// <summary>
    /// Binds the program of the batch's choice and feeds it the added colour, the extra textures and the clip
    /// rectangle in target pixels.
    /// </summary>
    private void UseProgram(in BatchState state)
    {
        var choice = state.Choice;
        var program = shaders.Get(choice.Key);
        Raylib.BeginShaderMode(program.Shader);

        // Set on every change of batch: the program keeps the previous batch's value otherwise.
        var add = state.AddColor;
        Raylib.SetShaderValue(program.Shader, program.AddColor, new Vector4(add.R, add.G, add.B, add.A), ShaderUniformDataType.Vec4);
        if (choice.AlphaTexture is { } alpha)
        {
            Raylib.SetShaderValueTexture(program.Shader, program.AlphaTexture, textures.Get(alpha));
        }

        if (choice.ClipTexture is { } clipTexture)
        {
            Raylib.SetShaderValueTexture(program.Shader, program.ClipTexture, textures.Get(clipTexture));
        }

        if (choice.Key.Look == MaterialVariant.ShadowCast)
        {
            Raylib.SetShaderValue(program.Shader, program.ShadowColor, choice.ShadowColor, ShaderUniformDataType.Vec4);
        }
        else if (choice.Key.Look == MaterialVariant.SolidShadow)
        {
            Raylib.SetShaderValue(program.Shader, program.BodyColor, choice.BodyColor, ShaderUniformDataType.Vec4);
        }

        if (state.Clip is not { } clip)
        {
            return;
        }

        Raylib.SetShaderValue(program.Shader, program.ClipRect, clip.Rect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(program.Shader, program.ClipSoftness, clip.Softness, ShaderUniformDataType.Vec2);
    }

    /// <summary>The height of the surface draws go into: the frame's, or the bound render texture's.</summary>
    private int SurfaceHeight => targets.Active?.Height ?? Height;

    /// <summary>The GPU texture to sample for an engine texture, and whether its rows are stored bottom first (a render texture's).</summary>
    private (uint Id, bool UpsideDown) TextureOf(Engine.Texture? texture) =>
        targets.TryGet(texture, out var surface) ? (surface.Id, true) : (textures.Id(texture), false);

    /// <summary>Limits drawing to a pixel rectangle given bottom-left up; the target counts rows from the top.</summary>
    private void BeginScissor(Vector2 min, Vector2 max) =>
        Raylib.BeginScissorMode((int)min.X, (int)(SurfaceHeight - max.Y), (int)Math.Ceiling(max.X - min.X), (int)Math.Ceiling(max.Y - min.Y));

    private static RColor ToRaylib(Engine.Color c)
    {
        var b = (Color32)c;
        return new RColor(b.R, b.G, b.B, b.A);
    }

    private static Raylib_cs.BlendMode ToRaylib(Engine.BlendMode mode) => mode switch
    {
        Engine.BlendMode.Additive => Raylib_cs.BlendMode.Additive,
        Engine.BlendMode.Multiply => Raylib_cs.BlendMode.Multiplied,
        Engine.BlendMode.Premultiplied => Raylib_cs.BlendMode.AlphaPremultiply,
        _ => Raylib_cs.BlendMode.Alpha,
    };

    /// <summary>What a batch shares: the program and its inputs, and the blend mode; a command that changes none joins the batch.</summary>
    private readonly record struct BatchState(ShaderChoice Choice, Engine.Color AddColor, (Vector4 Rect, Vector2 Softness)? Clip, Raylib_cs.BlendMode Blend);
}

/// <summary>A corner as the target takes it: pixel position (rows from the top), texture coordinate (rows from the top) and colour.</summary>
internal readonly record struct TargetVertex(Vector2 Position, Vector2 Uv, Color32 Colour);
