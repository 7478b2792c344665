using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// Input sent to an X display as if from its devices, through the XTest extension: the pointer moved, a button or a
/// key pressed and released. <see cref="Click"/> and <see cref="Key"/> send the press and the release in one request,
/// so both reach the server together, as a touchpad's tap does.
/// </summary>
internal sealed unsafe partial class XTest : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    public const ulong KeyRight = 0xff53;
    public const ulong KeyReturn = 0xff0d;
    public const ulong KeyEscape = 0xff1b;
    public const ulong KeySpace = 0x20;
    public const ulong KeyR = 0x72;
    public const ulong KeyS = 0x73;

    private IntPtr _display;

    public XTest(string display)
    {
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero) throw new InvalidOperationException($"The display '{display}' cannot be reached.");
    }

    /// <summary>Moves the pointer to (x, y) on the screen.</summary>
    public void MoveTo(int x, int y)
    {
        _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
        _ = XSync(_display, 0);
    }

    /// <summary>Presses and releases the left button where the pointer is, at once.</summary>
    public void Click()
    {
        _ = XTestFakeButtonEvent(_display, 1, 1, 0);
        _ = XTestFakeButtonEvent(_display, 1, 0, 0);
        _ = XSync(_display, 0);
    }

    /// <summary>Presses and releases the key of <paramref name="keysym"/> at once.</summary>
    public void Key(ulong keysym)
    {
        var code = XKeysymToKeycode(_display, (nuint)keysym);
        _ = XTestFakeKeyEvent(_display, code, 1, 0);
        _ = XTestFakeKeyEvent(_display, code, 0, 0);
        _ = XSync(_display, 0);
    }

    /// <summary>Presses (<paramref name="down"/>) or releases the key of <paramref name="keysym"/> and leaves it so.</summary>
    public void KeyHeld(ulong keysym, bool down)
    {
        var code = XKeysymToKeycode(_display, (nuint)keysym);
        _ = XTestFakeKeyEvent(_display, code, down ? 1 : 0, 0);
        _ = XSync(_display, 0);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _ = XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}
