using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Player.X11.XlibNative;

namespace Player.X11;

/// <summary>One key, button or focus event of the window, as the X server sent it.</summary>
internal readonly record struct TappedEvent(int Type, uint Detail, int X, int Y);

/// <summary>
/// Sees every key and button event of the window's X connection, and its focus losses, in order, as Xlib reads it off
/// the wire: Xlib's converter of each of those event types is wrapped, so the event is noted and then goes on
/// to the windowing library unchanged. The library reads its events once a frame and keeps only each button's
/// and key's last state; through the tap a press and release between two frames are both seen, in order.
/// </summary>
internal sealed unsafe class X11EventTap : IDisposable
{
    private static readonly int[] TappedTypes = [KeyPress, KeyRelease, ButtonPress, ButtonRelease, FocusOut];

    // The converters the tap wraps, by event type. The converter is a static function, so it finds the tap here:
    // one window has one tap.
    private static readonly nint[] Wrapped = new nint[128];
    private static X11EventTap? installed;

    private readonly List<TappedEvent> seen = [];
    private readonly nint display;

    private X11EventTap(nint display, X11KeyCodes keys)
    {
        this.display = display;
        Keys = keys;
    }

    /// <summary>The engine keys of the connection's key codes.</summary>
    public X11KeyCodes Keys { get; }

    /// <summary>The tap on the window's X connection; null when the window is not on one (then nothing is wrapped).</summary>
    public static X11EventTap? Install()
    {
        nint display;
        try
        {
            display = GetCurrentDisplay();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        if (display == 0)
        {
            return null;
        }

        var tap = new X11EventTap(display, X11KeyCodes.Read(display));
        installed = tap;
        delegate* unmanaged[Cdecl]<nint, XEvent*, byte*, int> converter = &Convert;
        foreach (var type in TappedTypes)
        {
            Wrapped[type] = SetWireToEvent(display, type, (nint)converter);
        }

        return tap;
    }

    /// <summary>The events read since the last call, in the order the server sent them.</summary>
    public TappedEvent[] Drain()
    {
        lock (seen)
        {
            var events = seen.ToArray();
            seen.Clear();
            return events;
        }
    }

    /// <summary>Gives the converters back before the connection closes.</summary>
    public void Dispose()
    {
        foreach (var type in TappedTypes)
        {
            SetWireToEvent(display, type, Wrapped[type]);
        }

        installed = null;
    }

    // Runs inside Xlib with the connection locked: it calls no Xlib function but the converter it wraps.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Convert(nint display, XEvent* converted, byte* wire)
    {
        var type = wire[0] & 0x7f;
        var keep = ((delegate* unmanaged[Cdecl]<nint, XEvent*, byte*, int>)Wrapped[type])(display, converted, wire);
        if (keep != 0)
        {
            installed?.Note(*converted);
        }

        return keep;
    }

    private void Note(in XEvent e)
    {
        lock (seen)
        {
            if (e.Type != FocusOut || e.FocusMode is not (NotifyGrab or NotifyUngrab))
            {
                seen.Add(new TappedEvent(e.Type, e.Detail, e.X, e.Y));
            }
        }
    }
}
