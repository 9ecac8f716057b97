using System.Runtime.InteropServices;

namespace Beatrova.Benchmarks;

/// <summary>Moves the X keyboard focus (libX11) to a window or away from every window, as a player switching windows does.</summary>
public static partial class XFocus
{
    private const int RevertToPointerRoot = 1;
    private const int RevertToNone = 0;

    /// <summary>Gives the focus to <paramref name="window"/>; false when the display cannot be opened.</summary>
    public static bool FocusWindow(nint window) => WithDisplay(d => _ = XSetInputFocus(d, window, RevertToPointerRoot, 0));

    /// <summary>Takes the focus away from every window (none has it), as when another program's window is chosen.</summary>
    public static bool FocusNothing() => WithDisplay(d => _ = XSetInputFocus(d, 0, RevertToNone, 0));

    private static bool WithDisplay(Action<nint> act)
    {
        var d = XOpenDisplay(0);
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

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(nint display, nint focus, int revertTo, nint time);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
