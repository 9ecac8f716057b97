/*
 * Binds native X functions and the numbers needed to read their results from raw memory. A reader
 * selects events, waits with poll on the descriptor from XConnectionNumber, then calls XNextEvent
 * while XPending is above zero, passing a buffer of EventSize bytes. The int at TypeOffset tells
 * which other offsets apply. A GenericEvent needs XGetEventData before its data is read and
 * XFreeEventData afterwards.
 */
using System.Runtime.InteropServices;

namespace Beatrova.Desktop.Input;

/// <summary>
/// The few Xlib and XInput2 calls the input thread makes, declared here by hand: a second
/// connection to the X server, the key events of the game's window and the raw button events of
/// the pointer, each with the server's time. The event layouts are the 64-bit ones.
/// </summary>
internal static unsafe partial class X11Native
{
    public const string Xlib = "libX11.so.6";
    public const string Xi = "libXi.so.6";

    public const int KeyPress = 2;
    public const int KeyRelease = 3;
    public const int FocusIn = 9;
    public const int FocusOut = 10;
    public const int PropertyNotify = 28;
    public const int GenericEvent = 35;

    public const long KeyPressMask = 1L << 0;
    public const long KeyReleaseMask = 1L << 1;
    public const long FocusChangeMask = 1L << 21;
    public const long PropertyChangeMask = 1L << 22;

    public const int XIAllMasterDevices = 1;
    /// <summary>
    /// The raw event numbers are also bit positions in the selection mask: 15 is bit 7 of byte 1
    /// and 16 is bit 0 of byte 2, so selecting both takes 3 bytes.
    /// </summary>
    public const int XIRawButtonPress = 15;
    public const int XIRawButtonRelease = 16;

    public const int XaInteger = 19;
    public const int PropModeReplace = 0;

    /// <summary>Bytes of an XEvent: a union padded to 24 longs.</summary>
    public const int EventSize = 192;

    // Offsets in an XKeyEvent, XPropertyEvent and XGenericEventCookie (64-bit).
    public const int TypeOffset = 0;
    /// <summary>
    /// Seven 8-byte slots come first, with the ints padded: type, serial, send flag, display and
    /// three windows, so 7 * 8 = 56.
    /// </summary>
    public const int KeyTimeOffset = 56;
    public const int KeyCodeOffset = 84;
    public const int PropertyTimeOffset = 48;
    public const int CookieExtensionOffset = 32;
    public const int CookieEvTypeOffset = 36;
    public const int CookieDataOffset = 48;

    // Offsets in an XIRawEvent.
    public const int RawTimeOffset = 40;
    /// <summary>
    /// Like RawTimeOffset, this counts from the pointer read at CookieDataOffset, not from the
    /// event buffer; the int here is the button number.
    /// </summary>
    public const int RawDetailOffset = 56;

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct PollFd
    {
        public int Fd;
        public short Events;
        public short ReturnedEvents;
    }

    [LibraryImport(Xlib)]
    public static partial nint XOpenDisplay(nint name);

    [LibraryImport(Xlib)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Xlib)]
    public static partial int XConnectionNumber(nint display);

    [LibraryImport(Xlib)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(Xlib)]
    public static partial int XSelectInput(nint display, nuint window, nint mask);

    /// <summary>
    /// Includes events Xlib has already queued, which poll on the socket cannot report; at zero,
    /// XNextEvent would block.
    /// </summary>
    [LibraryImport(Xlib)]
    public static partial int XPending(nint display);

    [LibraryImport(Xlib)]
    public static partial int XNextEvent(nint display, byte* xevent);

    [LibraryImport(Xlib)]
    public static partial int XPeekEvent(nint display, byte* xevent);

    [LibraryImport(Xlib)]
    public static partial int XFlush(nint display);

    [LibraryImport(Xlib)]
    public static partial int XSync(nint display, int discard);

    /// <summary>
    /// Index 0 gives the unshifted symbol that X11KeyMap expects; a key without one gives 0, which
    /// maps to Key.None.
    /// </summary>
    [LibraryImport(Xlib)]
    public static partial nuint XLookupKeysym(byte* keyEvent, int index);

    [LibraryImport(Xlib)]
    public static partial nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport(Xlib)]
    public static partial int XDestroyWindow(nint display, nuint window);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    /// <summary>
    /// With format 32, Xlib reads the data as C longs, so each element takes 8 bytes here, not 4.
    /// </summary>
    [LibraryImport(Xlib)]
    public static partial int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, byte* data, int elements);

    /// <summary>
    /// While this is on, a held key repeats as KeyPress alone, and KeyRelease comes only when it is
    /// let go.
    /// </summary>
    [LibraryImport(Xlib)]
    public static partial int XkbSetDetectableAutoRepeat(nint display, int detectable, int* supported);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, int* majorOpcode, int* firstEvent, int* firstError);

    [LibraryImport(Xlib)]
    public static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport(Xlib)]
    public static partial void XFreeEventData(nint display, byte* cookie);

    /// <summary>
    /// The handler is process-wide and must stay callable while installed; the previous one is
    /// returned so it can be put back.
    /// </summary>
    [LibraryImport(Xlib)]
    public static partial nint XSetErrorHandler(nint handler);

    [LibraryImport(Xi)]
    public static partial int XIQueryVersion(nint display, int* major, int* minor);

    [LibraryImport(Xi)]
    public static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    /// <summary>
    /// A negative timeout waits without limit and 0 returns at once; on -1 the saved errno tells an
    /// interrupted wait from a failure.
    /// </summary>
    [LibraryImport("libc", SetLastError = true)]
    public static partial int poll(PollFd* fds, nuint count, int timeoutMs);
}
