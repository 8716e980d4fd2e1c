using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// The display's own pointer, moved and clicked through the X test extension as a user's mouse would be: events
/// reach a window of another process exactly like real ones.
/// </summary>
public static partial class DisplayPointer
{
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";
    private const uint LeftButton = 1;
    private const int RevertToPointerRoot = 1;

    /// <summary>Clicks the left button at (<paramref name="x"/>, <paramref name="y"/>) from the top left of the top-level window titled <paramref name="title"/>; false when no such window is shown.</summary>
    public static bool Click(string title, int x, int y)
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero)
            return false;
        try
        {
            if (!TryFindWindow(display, title, out var window, out var left, out var top))
                return false;
            // Another test process's window may lie over this one: the click must land on this one.
            XRaiseWindow(display, window);
            XTestFakeMotionEvent(display, -1, left + x, top + y, 0);
            XFlush(display);
            Thread.Sleep(100);
            XTestFakeButtonEvent(display, LeftButton, 1, 0);
            XFlush(display);
            // Pressed and released in different frames, as a hand does.
            Thread.Sleep(150);
            XTestFakeButtonEvent(display, LeftButton, 0, 0);
            XFlush(display);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Presses or releases the key named <paramref name="keyName"/> (an X key name such as "Tab") with the pointer inside
    /// the window titled <paramref name="title"/>, which gives that window the keyboard on a display without a window
    /// manager. Press and release separately, with frames run between, as a hand does.
    /// </summary>
    public static bool Key(string title, string keyName, bool down)
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero)
            return false;
        try
        {
            if (!TryFindWindow(display, title, out var window, out var left, out var top))
                return false;
            var code = XKeysymToKeycode(display, XStringToKeysym(keyName));
            if (code == 0)
                return false;
            XRaiseWindow(display, window);
            XTestFakeMotionEvent(display, -1, left + 10, top + 10, 0);
            // The keyboard goes to this window even where another lies over the pointer; once it closes, back to the pointer.
            XSetInputFocus(display, window, RevertToPointerRoot, 0);
            XTestFakeKeyEvent(display, code, down ? 1 : 0, 0);
            XFlush(display);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>The top-level window titled <paramref name="title"/> and its top left on the screen.</summary>
    internal static unsafe bool TryFindWindow(IntPtr display, string title, out IntPtr found, out int left, out int top)
    {
        found = IntPtr.Zero;
        left = top = 0;
        var root = XDefaultRootWindow(display);
        if (XQueryTree(display, root, out _, out _, out var children, out var count) == 0)
            return false;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = ((IntPtr*)children)[i];
                if (NameOf(display, window) != title)
                    continue;
                XTranslateCoordinates(display, window, root, 0, 0, out left, out top, out _);
                found = window;
                return true;
            }
            return false;
        }
        finally
        {
            if (children != IntPtr.Zero)
                XFree(children);
        }
    }

    private static string? NameOf(IntPtr display, IntPtr window)
    {
        if (XFetchName(display, window, out var name) == 0 || name == IntPtr.Zero)
            return null;
        var text = Marshal.PtrToStringUTF8(name);
        XFree(name);
        return text;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out int count);

    [LibraryImport(X11)]
    private static partial int XFetchName(IntPtr display, IntPtr window, out IntPtr name);

    [LibraryImport(X11)]
    [return: MarshalAs(UnmanagedType.I4)]
    private static partial int XTranslateCoordinates(IntPtr display, IntPtr source, IntPtr destination, int x, int y, out int destinationX, out int destinationY, out IntPtr child);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XRaiseWindow(IntPtr display, IntPtr window);

    [LibraryImport(X11)]
    private static partial int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, ulong time);

    [LibraryImport(XTest)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XStringToKeysym(string name);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport(XTest)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
