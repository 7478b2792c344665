using System.Runtime.InteropServices;

namespace Kerbside.Engine.Desktop.Interop;

/// <summary>
/// Whether the window can be opened, asked of libX11 and libGL before Raylib is: that the display in DISPLAY can be
/// reached and that its X server offers OpenGL (the GLX extension). Raylib's Linux build opens its window through X11
/// and GLX and, when either is missing, goes on with no window and dies in native code; asking first turns that into
/// an error the app can report.
/// </summary>
internal static unsafe partial class X11Display
{
    private const string Library = "libX11.so.6";
    private const string GlLibrary = "libGL.so.1";

    /// <summary>
    /// A connection to the display in DISPLAY when it opens and its server has GLX; otherwise null with the reason in
    /// <paramref name="problem"/>. Keep it open until the window is: an X server resets when its last client leaves,
    /// and a window opened during that reset fails. The desktop host keeps it for its whole run and reads the pointer's
    /// raw button events on it (<see cref="X11RawButtons"/>).
    /// </summary>
    public static Connection? Connect(out string problem)
    {
        if (!CanConnect(out var display, out problem)) return null;
        return new Connection(display);
    }

    public sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        /// <summary>The Xlib display pointer; zero once closed.</summary>
        public IntPtr Handle => _display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            _ = XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    private static bool CanConnect(out IntPtr display, out string problem)
    {
        display = IntPtr.Zero;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "No display: DISPLAY is not set.";
            return false;
        }
        try
        {
            display = XOpenDisplay(null);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"The X client library ({Library}) is not installed.";
            return false;
        }
        if (display == IntPtr.Zero)
        {
            problem = $"The display '{name}' cannot be reached.";
            return false;
        }
        if (HasGlx(display, name, out problem)) return true;
        _ = XCloseDisplay(display);
        display = IntPtr.Zero;
        return false;
    }

    private static bool HasGlx(IntPtr display, string name, out string problem)
    {
        if (!NativeLibrary.TryLoad(GlLibrary, out var gl))
        {
            problem = $"OpenGL ({GlLibrary}) is not installed.";
            return false;
        }
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query))
        {
            problem = $"The OpenGL library ({GlLibrary}) has no GLX entry points.";
            return false;
        }
        int errorBase, eventBase;
        if (((delegate* unmanaged<IntPtr, int*, int*, int>)query)(display, &errorBase, &eventBase) == 0)
        {
            problem = $"The display '{name}' has no OpenGL: its X server lacks the GLX extension.";
            return false;
        }
        // The window code needs GLX 1.3 (framebuffer configurations).
        int major = 0, minor = 0;
        if (NativeLibrary.TryGetExport(gl, "glXQueryVersion", out var version)
            && ((delegate* unmanaged<IntPtr, int*, int*, int>)version)(display, &major, &minor) != 0
            && (major, minor).CompareTo((1, 3)) < 0)
        {
            problem = $"The display '{name}' offers GLX {major}.{minor}; the window needs GLX 1.3 or later.";
            return false;
        }
        problem = "";
        return true;
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);
}
