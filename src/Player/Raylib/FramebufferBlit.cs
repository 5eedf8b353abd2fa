using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Player;

/// <summary>The windowing library's framebuffer copy, bound by hand: the binding's own form drops its arguments.</summary>
internal static partial class FramebufferBlit
{
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint Framebuffer = 0x8D40;
    public const int ColourBuffer = 0x4000;

    /// <summary>Copies the rectangle (x0, y0)-(x1, y1) of the read framebuffer to (x0, y0)-(x1, y1) of the draw one.</summary>
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void Blit(int sourceX0, int sourceY0, int sourceX1, int sourceY1, int targetX0, int targetY0, int targetX1, int targetY1, int bufferMask);
}
