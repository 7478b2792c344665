using System.Runtime.InteropServices;

namespace Kerbside.Engine.Desktop.Interop;

/// <summary>
/// Whether an X display can be reached, asked of libX11 before Raylib is. Raylib's Linux build opens its window
/// through X11 and, when it cannot connect, goes on with no window and dies in native code; asking first turns that
/// into an error the app can report.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    /// <summary>
    /// True when a connection to the display in DISPLAY opens (it is closed again at once); otherwise false with the
    /// reason in <paramref name="problem"/>.
    /// </summary>
    public static bool CanConnect(out string problem)
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "No display: DISPLAY is not set.";
            return false;
        }
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                problem = $"The display '{name}' cannot be reached.";
                return false;
            }
            _ = XCloseDisplay(display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"The X client library ({Library}) is not installed.";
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
