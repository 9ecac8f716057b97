using System.Runtime.InteropServices;

namespace Beatrova.Tests.Playthrough;

/// <summary>
/// Key presses sent straight to the X server through the XTest extension from this process, one
/// connection for a whole song: a press reaches the server within a fraction of a millisecond of
/// the call, where starting a tool per press adds several milliseconds of jitter.
/// </summary>
public sealed class XTestKeys : IDisposable
{
    private const string Xlib = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    // The lanes' keys LEFT, DOWN, UP, RIGHT by their X keysyms.
    private static readonly Dictionary<string, nuint> s_keysyms = new()
    {
        ["Left"] = 0xFF51,
        ["Up"] = 0xFF52,
        ["Right"] = 0xFF53,
        ["Down"] = 0xFF54,
    };

    private readonly Dictionary<string, uint> _keycodes = new();
    private nint _display;

    public XTestKeys(string display)
    {
        var displayName = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            _display = XOpenDisplay(displayName);
        }
        finally
        {
            Marshal.FreeCoTaskMem(displayName);
        }

        Assert.True(_display != 0, "no X connection to " + display + " for the key presses");
        foreach (var (name, keysym) in s_keysyms)
        {
            _keycodes[name] = XKeysymToKeycode(_display, keysym);
        }
    }

    /// <summary>The key named as xdotool names it (Left, Down, Up, Right) goes down or up now.</summary>
    public void Send(string key, bool down)
    {
        _ = XTestFakeKeyEvent(_display, _keycodes[key], down ? 1 : 0, 0);
        _ = XFlush(_display);
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            _ = XCloseDisplay(_display);
            _display = 0;
        }
    }

    [DllImport(Xlib)]
    private static extern nint XOpenDisplay(nint name);

    [DllImport(Xlib)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(Xlib)]
    private static extern byte XKeysymToKeycode(nint display, nuint keysym);

    [DllImport(Xlib)]
    private static extern int XFlush(nint display);

    [DllImport(Xtst)]
    private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
