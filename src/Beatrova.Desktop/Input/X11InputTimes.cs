using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Beatrova.Platform.Input;
using Beatrova.Platform.Log;

namespace Beatrova.Desktop.Input;

/// <summary>
/// The window's key presses and the pointer's button presses with the X server's own time of
/// each, read on a thread of its own from a second connection to the server: the window's
/// library reads its events once a frame, which would time every press to the frame. Key events
/// come from the game's window only (X delivers them to the focused window, so presses for other
/// windows never arrive); held keys repeat nothing; a window that loses the focus lets its keys
/// go. Button presses come as XInput2 raw events, which carry no window: the main thread pairs
/// them with the window's own button changes. The server's millisecond clock is tied to the
/// machine's monotonic clock by the quickest round trips of a property change on a window of its
/// own, and by every event's arrival, which can never come before the event.
/// </summary>
internal sealed unsafe class X11InputTimes : IDisposable
{
    /// <summary>Seconds between two round trips that tie the server's clock to the monotonic one.</summary>
    public const double ProbeSeconds = 1.0;

    private const int OffsetSamples = 32;
    private const int PollMs = 20;

    // One instance may own the process-wide error handler at a time.
    private static readonly object s_handlerGate = new();
    private static nint s_display;
    private static nint s_previousHandler;
    private static int s_errors;

    private readonly Func<long, double> _ticksToHost;
    private readonly object _gate = new();
    private readonly List<KeyEvent> _keys = new(64);
    private readonly List<(bool Down, double Time)> _buttons = new(64);
    private readonly bool[] _down = new bool[256];
    private readonly long[] _offsets = new long[OffsetSamples];
    private readonly Thread _thread;
    private nint _display;
    private nuint _probeWindow;
    private nuint _probeAtom;
    private int _xiOpcode = -1;
    private int _offsetCount;
    private int _offsetNext;
    private long _offset = long.MaxValue;
    private long _lastServerMs = -1;
    private long _serverWraps;
    private long _nextProbe;
    private bool _repeatPairs;
    private volatile bool _stop;
    private volatile bool _failed;

    private X11InputTimes(nint display, Func<long, double> ticksToHost)
    {
        _display = display;
        _ticksToHost = ticksToHost;
        _thread = new Thread(Run) { Name = "X11 input times", IsBackground = true, Priority = ThreadPriority.AboveNormal };
    }

    /// <summary>Whether button presses are timed too (the server has XInput2).</summary>
    public bool HasButtons => _xiOpcode >= 0;

    /// <summary>Whether the thread still reads events; after a failure the frame's time is all there is.</summary>
    public bool IsRunning => !_failed && !_stop;

    /// <summary>
    /// Opens a second connection to the display of <paramref name="window"/> (an X window id) and
    /// starts reading; null, with the reason in <paramref name="why"/>, when that cannot be done.
    /// <paramref name="ticksToHost"/> turns a monotonic timestamp into the engine's real-time seconds.
    /// </summary>
    public static X11InputTimes? TryStart(nuint window, Func<long, double> ticksToHost, out string why)
    {
        if (window == 0)
        {
            why = "the window has no X11 id";
            return null;
        }

        nint display;
        try
        {
            display = X11Native.XOpenDisplay(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "libX11 is not there (" + ex.Message + ")";
            return null;
        }

        if (display == 0)
        {
            why = "the X display did not answer a second connection";
            return null;
        }

        var times = new X11InputTimes(display, ticksToHost);
        if (!times.Setup(window, out why))
        {
            times.Close();
            return null;
        }

        times._thread.Start();
        return times;
    }

    /// <summary>Moves the key presses and releases read so far, in order, into <paramref name="into"/>.</summary>
    public void DrainKeys(List<KeyEvent> into)
    {
        lock (_gate)
        {
            into.AddRange(_keys);
            _keys.Clear();
        }
    }

    /// <summary>Moves the left button's raw changes read so far, in order, into <paramref name="into"/>.</summary>
    public void DrainButtons(List<(bool Down, double Time)> into)
    {
        lock (_gate)
        {
            into.AddRange(_buttons);
            _buttons.Clear();
        }
    }

    public void Dispose()
    {
        if (_stop)
        {
            return;
        }

        _stop = true;
        if (_thread.IsAlive)
        {
            _thread.Join(TimeSpan.FromSeconds(2));
        }

        Close();
    }

    private bool Setup(nuint window, out string why)
    {
        var d = _display;
        lock (s_handlerGate)
        {
            if (s_display == 0)
            {
                s_display = d;
                s_previousHandler = X11Native.XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&OnError);
            }
        }

        var supported = 0;
        _ = X11Native.XkbSetDetectableAutoRepeat(d, 1, &supported);
        _ = X11Native.XSelectInput(d, window, (nint)(X11Native.KeyPressMask | X11Native.KeyReleaseMask | X11Native.FocusChangeMask));

        var root = X11Native.XDefaultRootWindow(d);
        _probeWindow = X11Native.XCreateSimpleWindow(d, root, -10, -10, 1, 1, 0, 0, 0);
        _probeAtom = X11Native.XInternAtom(d, "BEATROVA_TIME_PROBE", 0);
        _ = X11Native.XSelectInput(d, _probeWindow, (nint)X11Native.PropertyChangeMask);
        TrySelectRawButtons(d, root);

        var errorsBefore = Volatile.Read(ref s_errors);
        _ = X11Native.XSync(d, 0);
        if (Volatile.Read(ref s_errors) != errorsBefore)
        {
            why = "the server refused to report the window's keys";
            return false;
        }

        if (supported == 0)
        {
            // Without detectable repeat a held key sends release-press pairs; they carry one time and are dropped below.
            _repeatPairs = true;
        }

        why = "";
        return true;
    }

    private void TrySelectRawButtons(nint d, nuint root)
    {
        try
        {
            int opcode, firstEvent, firstError;
            if (X11Native.XQueryExtension(d, "XInputExtension", &opcode, &firstEvent, &firstError) == 0)
            {
                return;
            }

            int major = 2, minor = 0;
            if (X11Native.XIQueryVersion(d, &major, &minor) != 0 || major < 2)
            {
                return;
            }

            // Raw events go to every client that asks, whatever grabs there are; the window's library keeps its own button events.
            var mask = stackalloc byte[4];
            mask[X11Native.XIRawButtonPress >> 3] |= (byte)(1 << (X11Native.XIRawButtonPress & 7));
            mask[X11Native.XIRawButtonRelease >> 3] |= (byte)(1 << (X11Native.XIRawButtonRelease & 7));
            var masks = new X11Native.XIEventMask { DeviceId = X11Native.XIAllMasterDevices, MaskLength = 4, Mask = mask };
            if (X11Native.XISelectEvents(d, root, &masks, 1) == 0)
            {
                _xiOpcode = opcode;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _xiOpcode = -1;
        }
    }

    private void Run()
    {
        var e = stackalloc byte[X11Native.EventSize];
        var next = stackalloc byte[X11Native.EventSize];
        var fd = new X11Native.PollFd { Fd = X11Native.XConnectionNumber(_display), Events = 1 };
        try
        {
            Probe();
            while (!_stop)
            {
                if (Now() >= _nextProbe)
                {
                    Probe();
                }

                if (X11Native.XPending(_display) == 0)
                {
                    fd.ReturnedEvents = 0;
                    _ = X11Native.poll(&fd, 1, PollMs);
                    if ((fd.ReturnedEvents & 0x18) != 0)
                    {
                        // The connection is gone (hang-up or error): no more events will come.
                        _failed = true;
                        return;
                    }

                    continue;
                }

                while (!_stop && X11Native.XPending(_display) > 0)
                {
                    _ = X11Native.XNextEvent(_display, e);
                    var arrived = Now();
                    if (_repeatPairs && IsRepeatRelease(e, next))
                    {
                        continue;
                    }

                    Handle(e, arrived);
                }
            }
        }
        catch (Exception)
        {
            _failed = true;
        }
    }

    // A release that a press of the same key at the same time follows is a repeat: both go.
    private bool IsRepeatRelease(byte* e, byte* next)
    {
        if (*(int*)e != X11Native.KeyRelease || X11Native.XPending(_display) == 0)
        {
            return false;
        }

        _ = X11Native.XPeekEvent(_display, next);
        if (*(int*)next != X11Native.KeyPress
            || *(uint*)(next + X11Native.KeyCodeOffset) != *(uint*)(e + X11Native.KeyCodeOffset)
            || *(ulong*)(next + X11Native.KeyTimeOffset) != *(ulong*)(e + X11Native.KeyTimeOffset))
        {
            return false;
        }

        _ = X11Native.XNextEvent(_display, next);
        return true;
    }

    private void Handle(byte* e, long arrived)
    {
        switch (*(int*)e)
        {
            case X11Native.KeyPress:
            case X11Native.KeyRelease:
                HandleKey(e, arrived);
                break;
            case X11Native.FocusOut:
                LetKeysGo(arrived);
                break;
            case X11Native.PropertyNotify:
                Observe(*(ulong*)(e + X11Native.PropertyTimeOffset), arrived);
                break;
            case X11Native.GenericEvent:
                HandleGeneric(e, arrived);
                break;
        }
    }

    private void HandleKey(byte* e, long arrived)
    {
        var down = *(int*)e == X11Native.KeyPress;
        var key = X11KeyMap.FromKeysym(X11Native.XLookupKeysym(e, 0));
        if (key == Key.None || _down[(int)key] == down)
        {
            // Unknown, or a repeat of a key held down.
            return;
        }

        _down[(int)key] = down;
        var time = TimeOf(*(ulong*)(e + X11Native.KeyTimeOffset), arrived);
        lock (_gate)
        {
            _keys.Add(new KeyEvent(key, down, time));
        }
    }

    private void LetKeysGo(long arrived)
    {
        var time = _ticksToHost(arrived);
        lock (_gate)
        {
            for (var k = 1; k < _down.Length; k++)
            {
                if (_down[k])
                {
                    _down[k] = false;
                    _keys.Add(new KeyEvent((Key)k, false, time));
                }
            }
        }
    }

    private void HandleGeneric(byte* e, long arrived)
    {
        if (*(int*)(e + X11Native.CookieExtensionOffset) != _xiOpcode || X11Native.XGetEventData(_display, e) == 0)
        {
            return;
        }

        try
        {
            var type = *(int*)(e + X11Native.CookieEvTypeOffset);
            var raw = *(byte**)(e + X11Native.CookieDataOffset);
            if (raw is null || (type != X11Native.XIRawButtonPress && type != X11Native.XIRawButtonRelease) || *(int*)(raw + X11Native.RawDetailOffset) != 1)
            {
                return;
            }

            var time = TimeOf(*(ulong*)(raw + X11Native.RawTimeOffset), arrived);
            lock (_gate)
            {
                if (_buttons.Count == _buttons.Capacity)
                {
                    // Nobody reads them (the window is not polled): keep the latest.
                    _buttons.RemoveAt(0);
                }

                _buttons.Add((type == X11Native.XIRawButtonPress, time));
            }
        }
        finally
        {
            X11Native.XFreeEventData(_display, e);
        }
    }

    /// <summary>Changes a property of our own window; the server answers with its time of the change.</summary>
    private void Probe()
    {
        var value = 0;
        _ = X11Native.XChangeProperty(_display, _probeWindow, _probeAtom, X11Native.XaInteger, 32, X11Native.PropModeReplace, (byte*)&value, 1);
        _ = X11Native.XFlush(_display);
        _nextProbe = Now() + (long)(ProbeSeconds * TicksPerSecond);
    }

    /// <summary>The engine's real-time seconds of an event stamped <paramref name="serverMs"/> that arrived at <paramref name="arrived"/>.</summary>
    private double TimeOf(ulong serverMs, long arrived)
    {
        var ms = Observe(serverMs, arrived);

        // The server's clock counts whole milliseconds: the event happened within the one named.
        var ticks = (ms * TicksPerMs) + _offset + (TicksPerMs / 2);
        return _ticksToHost(Math.Min(ticks, arrived));
    }

    /// <summary>Takes the server's time of an event that arrived at <paramref name="arrived"/>: it cannot have happened later.</summary>
    private long Observe(ulong serverMs, long arrived)
    {
        var ms = Unwrap((uint)serverMs);
        _offsets[_offsetNext] = arrived - (ms * TicksPerMs);
        _offsetNext = (_offsetNext + 1) % OffsetSamples;
        _offsetCount = Math.Min(_offsetCount + 1, OffsetSamples);

        // The quickest of the recent arrivals is the nearest to the server's own moment.
        var best = long.MaxValue;
        for (var i = 0; i < _offsetCount; i++)
        {
            best = Math.Min(best, _offsets[i]);
        }

        _offset = best;
        return ms;
    }

    // The server's clock is 32 bits of milliseconds: it wraps every 49.7 days.
    private long Unwrap(uint ms)
    {
        if (_lastServerMs >= 0 && ms + (_serverWraps << 32) < _lastServerMs - (1L << 31))
        {
            _serverWraps++;
        }

        _lastServerMs = ms + (_serverWraps << 32);
        return _lastServerMs;
    }

    private void Close()
    {
        var d = _display;
        _display = 0;
        if (d == 0)
        {
            return;
        }

        if (_probeWindow != 0)
        {
            _ = X11Native.XDestroyWindow(d, _probeWindow);
        }

        _ = X11Native.XCloseDisplay(d);
        lock (s_handlerGate)
        {
            if (s_display == d)
            {
                X11Native.XSetErrorHandler(s_previousHandler);
                s_display = 0;
            }
        }
    }

#pragma warning disable RS0030 // Input times are read against the machine's monotonic clock, the engine's real-time base.
    private static long TicksPerSecond => System.Diagnostics.Stopwatch.Frequency;

    private static long TicksPerMs => System.Diagnostics.Stopwatch.Frequency / 1000;

    private static long Now() => System.Diagnostics.Stopwatch.GetTimestamp();
#pragma warning restore RS0030

    // Errors on our connection (a window gone) are counted and let go; others go to the handler before.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint error)
    {
        if (display == s_display)
        {
            Interlocked.Increment(ref s_errors);
            return 0;
        }

        var previous = (delegate* unmanaged[Cdecl]<nint, nint, int>)s_previousHandler;
        return previous is null ? 0 : previous(display, error);
    }
}
