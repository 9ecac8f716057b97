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
        var answer = TryOpen(display, out var connection);
        connection?.Dispose();
        return answer;
    }

    /// <summary>
    /// As <see cref="CanOpen"/>, handing over the open connection. The window's opener keeps it
    /// until the window has a connection of its own: closed just before, the window's GL context
    /// came up without its functions about one start in twenty here, and raylib crashed in its
    /// first texture.
    /// </summary>
    public static bool? TryOpen(string display, out Connection? connection)
    {
        connection = null;
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero)
            {
                return false;
            }

            connection = new Connection(handle);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The probe's connection to the X server, closed when disposed.</summary>
    public sealed class Connection : IDisposable
    {
        private IntPtr _handle;

        internal Connection(IntPtr handle) => _handle = handle;

        public void Dispose()
        {
            if (_handle != IntPtr.Zero)
            {
                _ = XCloseDisplay(_handle);
                _handle = IntPtr.Zero;
            }
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
