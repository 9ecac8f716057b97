using System.Runtime.InteropServices;

namespace Beatrova.Benchmarks;

/// <summary>The X keyboard focus (libX11): moved to a window, or away from every window, as a player switching windows does.</summary>
public static partial class XFocus
{
    private const int RevertToNone = 0;
    private const int RevertToPointerRoot = 1;

    /// <summary>Gives the focus to <paramref name="window"/> on <paramref name="display"/>; false when the display cannot be opened.</summary>
    public static bool FocusWindow(string display, nint window) => WithDisplay(display, d => _ = XSetInputFocus(d, window, RevertToPointerRoot, 0));

    /// <summary>Takes the focus away from every window (none has it), as when another program's window is chosen.</summary>
    public static bool FocusNothing(string display) => WithDisplay(display, d => _ = XSetInputFocus(d, 0, RevertToNone, 0));

    /// <summary>The window that has the focus now (0 for none).</summary>
    public static nint Focused(string display)
    {
        nint focused = 0;
        WithDisplay(display, d => _ = XGetInputFocus(d, out focused, out _));
        return focused;
    }

    private static bool WithDisplay(string display, Action<nint> act)
    {
        var d = XOpenDisplay(display);
        if (d == 0)
        {
            return false;
        }

        try
        {
            act(d);
            // The X calls report errors through the error handler, not their results.
            _ = XSync(d, 0);
            return true;
        }
        finally
        {
            _ = XCloseDisplay(d);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(nint display, nint focus, int revertTo, nint time);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetInputFocus(nint display, out nint focus, out int revertTo);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
