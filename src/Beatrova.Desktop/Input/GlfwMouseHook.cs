using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Beatrova.Platform.Log;
using Raylib_cs;

namespace Beatrova.Desktop.Input;

/// <summary>
/// raylib keeps no queue of mouse button changes: a click that starts and ends between two polls
/// (a quick tap on a touchpad, a scripted click) leaves no trace in its button state. The hook
/// puts itself in front of raylib's own GLFW button and scroll callbacks, records every change
/// with the pointer position of that moment, and hands on to raylib. GLFW is linked into
/// raylib's library without being exported, so its functions are found in the library's
/// symbol table. When anything does not check out, the hook stays off and input falls back to
/// raylib's button state.
/// </summary>
internal static unsafe class GlfwMouseHook
{
    private const int Capacity = 64;

    // The window has one set of GLFW callbacks, so the hook is a process-wide instance; it is
    // emptied on install and uninstall.
    private static readonly RawPointerEvent[] s_events = new RawPointerEvent[Capacity];
    private static int s_count;
    private static float s_wheel;
    private static nint s_window;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> s_setButtonCallback;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> s_setScrollCallback;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> s_raylibScroll;

    public static bool IsInstalled => s_window != 0;

    /// <summary>Hooks the window raylib opened; false (and nothing changed) when that cannot be done safely.</summary>
    public static bool TryInstall(DebugLog log)
    {
        if (IsInstalled)
        {
            return true;
        }

        try
        {
            return Install(log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Line($"Mouse hook off ({ex.Message}); clicks shorter than a frame may be missed.");
            return false;
        }
    }

    public static void Uninstall()
    {
        if (!IsInstalled)
        {
            return;
        }

        s_setButtonCallback(s_window, (nint)s_raylibButton);
        s_setScrollCallback(s_window, (nint)s_raylibScroll);
        s_window = 0;
        s_count = 0;
        s_wheel = 0;
    }

    /// <summary>Moves the left button's recorded changes into <paramref name="destination"/>; returns how many.</summary>
    public static int DrainButtonEvents(Span<RawPointerEvent> destination)
    {
        var n = Math.Min(s_count, destination.Length);
        s_events.AsSpan(0, n).CopyTo(destination);
        s_count = 0;
        return n;
    }

    /// <summary>Vertical wheel movement since the last call.</summary>
    public static float TakeWheel()
    {
        var w = s_wheel;
        s_wheel = 0;
        return w;
    }

    private static bool Install(DebugLog log)
    {
        var path = FindLoadedRaylib();
        if (path is null || !NativeLibrary.TryLoad(path, out var lib))
        {
            log.Line("Mouse hook off: raylib's library was not found among the loaded ones.");
            return false;
        }

        string[] names = ["InitWindow", "CloseWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetScrollCallback", "MouseButtonCallback", "MouseScrollCallback"];
        var symbols = ElfSymbolTable.Read(File.ReadAllBytes(path), new HashSet<string>(names, StringComparer.Ordinal));
        if (symbols is null
            || !symbols.TryGet("InitWindow", out var initWindow)
            || !symbols.TryGet("CloseWindow", out var closeWindow)
            || !symbols.TryGet("glfwGetCurrentContext", out var getContext)
            || !symbols.TryGet("glfwSetMouseButtonCallback", out var setButton)
            || !symbols.TryGet("glfwSetScrollCallback", out var setScroll))
        {
            log.Line("Mouse hook off: raylib's library lists no GLFW symbols.");
            return false;
        }

        // The exported functions give the load address; a second one proves the table matches the file in memory.
        var baseAddress = (ulong)NativeLibrary.GetExport(lib, "InitWindow") - initWindow;
        if ((ulong)NativeLibrary.GetExport(lib, "CloseWindow") != baseAddress + closeWindow)
        {
            log.Line("Mouse hook off: raylib's symbol table does not match the loaded library.");
            return false;
        }

        var getCurrentContext = (delegate* unmanaged[Cdecl]<nint>)(nint)(baseAddress + getContext);
        var window = getCurrentContext();
        if (window == 0 || window != (nint)Raylib.GetWindowHandle())
        {
            log.Line("Mouse hook off: the window's GLFW handle could not be confirmed.");
            return false;
        }

        s_setButtonCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(nint)(baseAddress + setButton);
        s_setScrollCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(nint)(baseAddress + setScroll);
        s_count = 0;
        s_wheel = 0;
        s_raylibButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)s_setButtonCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        s_raylibScroll = (delegate* unmanaged[Cdecl]<nint, double, double, void>)s_setScrollCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnScroll);
        s_window = window;

        if (symbols.TryGet("MouseButtonCallback", out var expected) && (ulong)s_raylibButton != baseAddress + expected)
        {
            log.Line("Mouse hook: the button callback before it was not raylib's; chaining to it anyway.");
        }

        return true;
    }

    /// <summary>
    /// The X11 window id of the window raylib opened, through GLFW's own accessor (linked into
    /// raylib's library without being exported); 0 when it cannot be found safely.
    /// </summary>
    public static nuint FindX11Window()
    {
        try
        {
            var path = FindLoadedRaylib();
            if (path is null || !NativeLibrary.TryLoad(path, out var lib))
            {
                return 0;
            }

            string[] names = ["InitWindow", "CloseWindow", "glfwGetX11Window"];
            var symbols = ElfSymbolTable.Read(File.ReadAllBytes(path), new HashSet<string>(names, StringComparer.Ordinal));
            if (symbols is null
                || !symbols.TryGet("InitWindow", out var initWindow)
                || !symbols.TryGet("CloseWindow", out var closeWindow)
                || !symbols.TryGet("glfwGetX11Window", out var getX11Window))
            {
                return 0;
            }

            var baseAddress = (ulong)NativeLibrary.GetExport(lib, "InitWindow") - initWindow;
            if ((ulong)NativeLibrary.GetExport(lib, "CloseWindow") != baseAddress + closeWindow)
            {
                return 0;
            }

            var get = (delegate* unmanaged[Cdecl]<nint, nuint>)(nint)(baseAddress + getX11Window);
            return get((nint)Raylib.GetWindowHandle());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return 0;
        }
    }

    private static string? FindLoadedRaylib()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var i = line.IndexOf('/');
            if (i >= 0 && line.EndsWith("libraylib.so", StringComparison.Ordinal))
            {
                return line[i..];
            }
        }

        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (s_raylibButton is not null)
        {
            s_raylibButton(window, button, action, mods);
        }

        // Left button only; GLFW reports press as 1 and release as 0.
        if (button != 0 || action is not (0 or 1))
        {
            return;
        }

        var position = Raylib.GetMousePosition();
        if (s_count == Capacity)
        {
            // Keep the newest changes; the state check after them still settles the button.
            Array.Copy(s_events, 1, s_events, 0, Capacity - 1);
            s_count--;
        }

        s_events[s_count++] = new RawPointerEvent(new Vector2(position.X, position.Y), action == 1);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        if (s_raylibScroll is not null)
        {
            s_raylibScroll(window, x, y);
        }

        s_wheel += (float)y;
    }
}
