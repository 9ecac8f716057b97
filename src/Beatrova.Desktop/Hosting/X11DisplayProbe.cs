using System.Runtime.InteropServices;

namespace Beatrova.Desktop.Hosting;

/// <summary>
/// Opens the X display once before the window does. raylib carries on after its window system
/// failed to start and crashes the process in its first drawing call, so a DISPLAY that names a
/// server that is gone (a closed session, a stale ssh forward) is caught here instead.
/// </summary>
internal static partial class X11DisplayProbe
{
    /// <summary>Whether the X server <paramref name="display"/> takes a connection; null when that cannot be told here (no X library).</summary>
    public static bool? CanOpen(string display)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                return false;
            }

            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
