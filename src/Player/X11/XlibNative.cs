using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Player.X11;

/// <summary>
/// The few Xlib and GLX calls the window's event tap makes. The windowing library opens the same shared
/// objects, so these calls reach its own X connection.
/// </summary>
internal static unsafe partial class XlibNative
{
    public const int KeyPress = 2;
    public const int KeyRelease = 3;
    public const int ButtonPress = 4;
    public const int ButtonRelease = 5;
    public const int FocusOut = 10;

    /// <summary>Focus changes made by a grab (a menu, a drag) are not the window gaining or losing the focus.</summary>
    public const int NotifyGrab = 1;
    public const int NotifyUngrab = 2;

    public const uint XkbKeyNamesMask = 1 << 9;
    public const uint XkbUseCoreKbd = 0x0100;

    private const string X11 = "libX11.so.6";

    /// <summary>The X connection of the current GL context: the window's.</summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial nint GetCurrentDisplay();

    /// <summary>Replaces the converter of one event type; returns the one it replaced.</summary>
    [LibraryImport(X11, EntryPoint = "XESetWireToEvent")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial nint SetWireToEvent(nint display, int eventType, nint converter);

    [LibraryImport(X11, EntryPoint = "XkbGetMap")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial XkbDesc* XkbGetMap(nint display, uint which, uint device);

    [LibraryImport(X11, EntryPoint = "XkbGetNames")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int XkbGetNames(nint display, uint which, XkbDesc* description);

    [LibraryImport(X11, EntryPoint = "XkbFreeKeyboard")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void XkbFreeKeyboard(XkbDesc* description, uint which, int freeAll);

    /// <summary>The fields of an input event this tap reads (the key, button and focus events share the head).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    public struct XEvent
    {
        [FieldOffset(0)] public int Type;

        // Key and button events.
        [FieldOffset(64)] public int X;
        [FieldOffset(68)] public int Y;
        [FieldOffset(84)] public uint Detail;

        // Focus events.
        [FieldOffset(40)] public int FocusMode;

    }

    /// <summary>The head of a keyboard description: the key code range and the names.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XkbDesc
    {
        public nint Display;
        public ushort Flags;
        public ushort DeviceSpec;
        public byte MinKeyCode;
        public byte MaxKeyCode;
        public nint Controls;
        public nint Server;
        public nint Map;
        public nint Indicators;
        public XkbNames* Names;
    }

    /// <summary>The head of a keyboard's names, up to the key names (four letters a key code, such as "AC01").</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XkbNames
    {
        public fixed ulong Atoms[5 + 16 + 32 + 4];
        public byte* Keys;
    }
}
