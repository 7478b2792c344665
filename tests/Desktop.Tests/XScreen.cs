using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// What an X display really shows, read with libX11: a top-level window found by its title, where it stands on the
/// screen, and the screen's pixels over it (the root window's contents, so anything drawn over the window or left
/// see-through shows as it would to a person).
/// </summary>
internal static unsafe partial class XScreen
{
    private const string Library = "libX11.so.6";
    private const int ZPixmap = 2;

    /// <summary>A window's place on the screen and the screen's pixels over it, as RGB rows top down.</summary>
    public sealed record Capture(int X, int Y, int Width, int Height, byte[] Rgb)
    {
        public (byte R, byte G, byte B) At(int x, int y)
        {
            var i = (y * Width + x) * 3;
            return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
        }
    }

    /// <summary>
    /// Finds the viewable window titled <paramref name="title"/> on <paramref name="display"/> and reads the screen over
    /// it; null when no such window is shown.
    /// </summary>
    public static Capture? CaptureWindow(string display, string title)
    {
        var dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero) throw new InvalidOperationException($"The display '{display}' cannot be reached.");
        try
        {
            var root = XDefaultRootWindow(dpy);
            var window = Find(dpy, root, title, depth: 0);
            if (window == 0) return null;
            uint width, height, border, depth;
            nuint ignoredRoot;
            int x, y;
            if (XGetGeometry(dpy, window, &ignoredRoot, &x, &y, &width, &height, &border, &depth) == 0) return null;
            nuint child;
            if (XTranslateCoordinates(dpy, window, root, 0, 0, &x, &y, &child) == 0) return null;
            var image = (XImage*)XGetImage(dpy, root, x, y, width, height, ~(nuint)0, ZPixmap);
            if (image == null) return null;
            try
            {
                return new Capture(x, y, (int)width, (int)height, ToRgb(image));
            }
            finally { XDestroyImage((IntPtr)image); }
        }
        finally { _ = XCloseDisplay(dpy); }
    }

    private static nuint Find(IntPtr dpy, nuint window, string title, int depth)
    {
        nuint rootReturn, parent;
        nuint* children;
        uint count;
        if (XQueryTree(dpy, window, &rootReturn, &parent, &children, &count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var w = children[i];
                IntPtr name;
                if (XFetchName(dpy, w, &name) != 0 && name != IntPtr.Zero)
                {
                    var text = Marshal.PtrToStringUTF8(name);
                    _ = XFree(name);
                    if (text == title && IsViewable(dpy, w)) return w;
                }
                // A window manager puts each window inside a frame of its own.
                if (depth < 2 && Find(dpy, w, title, depth + 1) is var inner and not 0) return inner;
            }
            return 0;
        }
        finally
        {
            if (children != null) _ = XFree((IntPtr)children);
        }
    }

    private static bool IsViewable(IntPtr dpy, nuint window)
    {
        // XWindowAttributes (136 bytes on 64-bit Linux) is read only for its map_state, at byte 92.
        var attributes = stackalloc byte[256];
        if (XGetWindowAttributes(dpy, window, attributes) == 0) return false;
        const int mapStateOffset = 92;
        const int isViewable = 2;
        return *(int*)(attributes + mapStateOffset) == isViewable;
    }

    private static byte[] ToRgb(XImage* image)
    {
        if (image->BitsPerPixel != 32)
            throw new NotSupportedException($"The screen has {image->BitsPerPixel} bits per pixel; the capture reads 32.");
        var rgb = new byte[image->Width * image->Height * 3];
        var (rs, gs, bs) = (Shift(image->RedMask), Shift(image->GreenMask), Shift(image->BlueMask));
        for (var y = 0; y < image->Height; y++)
        {
            var row = (uint*)(image->Data + y * image->BytesPerLine);
            for (var x = 0; x < image->Width; x++)
            {
                var p = row[x];
                var i = (y * image->Width + x) * 3;
                rgb[i] = (byte)(p >> rs);
                rgb[i + 1] = (byte)(p >> gs);
                rgb[i + 2] = (byte)(p >> bs);
            }
        }
        return rgb;
    }

    private static int Shift(nuint mask) => mask == 0 ? 0 : System.Numerics.BitOperations.TrailingZeroCount(mask);

    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
        public nuint RedMask, GreenMask, BlueMask;
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Library)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(Library)]
    private static partial int XQueryTree(IntPtr display, nuint window, nuint* root, nuint* parent, nuint** children, uint* count);

    [LibraryImport(Library)]
    private static partial int XFetchName(IntPtr display, nuint window, IntPtr* name);

    [LibraryImport(Library)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(Library)]
    private static partial int XGetWindowAttributes(IntPtr display, nuint window, byte* attributes);

    [LibraryImport(Library)]
    private static partial int XGetGeometry(IntPtr display, nuint drawable, nuint* root, int* x, int* y, uint* width, uint* height,
        uint* border, uint* depth);

    [LibraryImport(Library)]
    private static partial int XTranslateCoordinates(IntPtr display, nuint from, nuint to, int x, int y, int* toX, int* toY, nuint* child);

    [LibraryImport(Library)]
    private static partial IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planes, int format);

    [LibraryImport(Library)]
    private static partial int XDestroyImage(IntPtr image);
}
