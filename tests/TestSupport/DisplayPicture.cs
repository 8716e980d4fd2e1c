using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>What the display itself shows of a window, read back from the X server: the picture a player sees.</summary>
public static partial class DisplayPicture
{
    private const string X11 = "libX11.so.6";
    private const int ZPixmap = 2;

    /// <summary>
    /// The colours the display shows at points of the top-level window titled <paramref name="title"/> (x, y from its top
    /// left), or null when no such window is shown.
    /// </summary>
    public static (byte R, byte G, byte B)[]? PixelsOf(string title, params (int X, int Y)[] points)
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero)
            return null;
        try
        {
            if (!DisplayPointer.TryFindWindow(display, title, out var window, out _, out _)
                || XGetWindowAttributes(display, window, out var attributes) == 0)
                return null;
            var image = XGetImage(display, window, 0, 0, (uint)attributes.width, (uint)attributes.height, ulong.MaxValue, ZPixmap);
            if (image == IntPtr.Zero)
                return null;
            try
            {
                return points.Select(point =>
                {
                    var pixel = XGetPixel(image, point.X, point.Y);
                    return ((byte)(pixel >> 16), (byte)(pixel >> 8), (byte)pixel);
                }).ToArray();
            }
            finally
            {
                XDestroyImage(image);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    // The leading members of XWindowAttributes; the rest of the structure is room the server fills.
    [StructLayout(LayoutKind.Sequential)]
    private struct WindowAttributes
    {
        public int x;
        public int y;
        public int width;
        public int height;
        private unsafe fixed byte rest[256];
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XGetWindowAttributes(IntPtr display, IntPtr window, out WindowAttributes attributes);

    [LibraryImport(X11)]
    private static partial IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport(X11)]
    private static partial ulong XGetPixel(IntPtr image, int x, int y);

    [LibraryImport(X11)]
    private static partial int XDestroyImage(IntPtr image);
}
