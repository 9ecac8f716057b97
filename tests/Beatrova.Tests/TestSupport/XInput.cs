using System.Globalization;
using System.Runtime.InteropServices;
using Beatrova.Tooling;

namespace Beatrova.Tests.TestSupport;

/// <summary>
/// Real input through an X server, as a player's keyboard and mouse give it. xdotool finds the
/// game's window and gives it the keyboard; every key, pointer move and button then goes through
/// XTest on one connection of this process, so a press leaves at the moment it is asked for
/// (within a fraction of a millisecond) instead of after a program has started. Keys are named
/// as X names them ("Left", "Return", "Escape", "F12", "d").
/// </summary>
public sealed class XInput : IDisposable
{
    /// <summary>How long a key or button stays down: longer than a frame, as a finger would.</summary>
    public const double HoldSeconds = 0.05;

    private const int LeftButton = 1;
    private const int WheelDownButton = 5;

    private readonly string _xdotool;
    private readonly string _display;
    private readonly object _gate = new();
    private readonly Dictionary<string, byte> _keycodes = new(StringComparer.Ordinal);
    private IntPtr _connection;

    public XInput(string xdotool, string display)
    {
        _xdotool = xdotool;
        _display = display;
        _connection = XOpenDisplay(display);
        if (_connection == IntPtr.Zero)
        {
            throw new InvalidOperationException($"could not open the X display {display} for XTest");
        }
    }

    /// <summary>Where the window's top-left corner is on the X screen.</summary>
    public (int X, int Y) WindowOrigin { get; private set; }

    /// <summary>Finds the window of process <paramref name="pid"/>, gives it the keyboard and puts the pointer over it.</summary>
    public void AttachTo(int pid, TimeSpan timeout)
    {
        var window = Run(timeout, "search", "--sync", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture)).Trim().Split('\n')[0];
        var geometry = Run(timeout, "getwindowgeometry", "--shell", window);
        int Field(string name) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], CultureInfo.InvariantCulture);
        WindowOrigin = (Field("X"), Field("Y"));
        Run(timeout, "windowfocus", "--sync", window);
        Move(640, 360);
    }

    /// <summary>Moves the pointer to window pixel (x, y) and lets the game see it there.</summary>
    public void Move(int x, int y)
    {
        lock (_gate)
        {
            _ = XTestFakeMotionEvent(Connection, -1, WindowOrigin.X + x, WindowOrigin.Y + y, 0);
            _ = XFlush(Connection);
        }

        Pause(0.05);
    }

    /// <summary>A left click at window pixel (x, y): move there, settle, press, hold, release.</summary>
    public void Click(int x, int y)
    {
        Move(x, y);
        Pause(0.05);
        Button(LeftButton);
    }

    /// <summary>One notch of the wheel towards the user (the list moves up, showing what is below) at window pixel (x, y).</summary>
    public void WheelDown(int x, int y)
    {
        Move(x, y);
        Button(WheelDownButton);
    }

    /// <summary>Presses and releases a key, holding it for <see cref="HoldSeconds"/>.</summary>
    public void Tap(string key)
    {
        KeyDown(key);
        Pause(HoldSeconds);
        KeyUp(key);
    }

    /// <summary>Taps each key in turn, a short while apart, as fingers would.</summary>
    public void Keys(params string[] keys)
    {
        foreach (var key in keys)
        {
            Tap(key);
            Pause(0.1);
        }
    }

    /// <summary>Types <paramref name="text"/> into the focused window, character by character, as a player would.</summary>
    public void Type(string text) => Run(TimeSpan.FromSeconds(30), "type", "--delay", "20", "--", text);

    /// <summary>Puts a key down now: for presses timed to a beat, released with <see cref="KeyUp"/>.</summary>
    public void KeyDown(string key) => Key(key, down: true);

    public void KeyUp(string key) => Key(key, down: false);

    public void Dispose()
    {
        lock (_gate)
        {
            if (_connection != IntPtr.Zero)
            {
                _ = XCloseDisplay(_connection);
                _connection = IntPtr.Zero;
            }
        }
    }

    // The physical hold of a key or button, not a wait for the game.
    private static void Pause(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    private IntPtr Connection => _connection != IntPtr.Zero ? _connection : throw new ObjectDisposedException(nameof(XInput));

    private void Button(int button)
    {
        lock (_gate)
        {
            _ = XTestFakeButtonEvent(Connection, (uint)button, 1, 0);
            _ = XFlush(Connection);
        }

        Pause(HoldSeconds);
        lock (_gate)
        {
            _ = XTestFakeButtonEvent(Connection, (uint)button, 0, 0);
            _ = XFlush(Connection);
        }
    }

    private void Key(string key, bool down)
    {
        lock (_gate)
        {
            _ = XTestFakeKeyEvent(Connection, Keycode(key), down ? 1 : 0, 0);
            _ = XFlush(Connection);
        }
    }

    private uint Keycode(string key)
    {
        if (!_keycodes.TryGetValue(key, out var code))
        {
            var sym = XStringToKeysym(key);
            code = sym == 0 ? (byte)0 : XKeysymToKeycode(Connection, sym);
            if (code == 0)
            {
                throw new ArgumentException($"X knows no key \"{key}\"", nameof(key));
            }

            _keycodes[key] = code;
        }

        return code;
    }

    private string Run(TimeSpan timeout, params string[] args)
    {
        using var p = RunningProcess.Start(_xdotool, args, new Dictionary<string, string?> { ["DISPLAY"] = _display });
        if (!p.WaitForExit(timeout))
        {
            p.KillHard();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish within {timeout.TotalSeconds} s");
        }

        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {p.ErrorText}");
        return p.OutputText;
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nuint XStringToKeysym([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
}
