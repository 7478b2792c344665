using System.Runtime.InteropServices;

namespace Kerbside.Engine.Desktop.Interop;

/// <summary>
/// The few OpenGL entry points Raylib does not wrap that a multisampled offscreen target needs (renderbuffers with
/// sample storage and the resolving blit). Resolved from the running GL context through the platform's
/// get-proc-address call; any one missing leaves the table unusable and the renderer draws without MSAA.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct GlMultisampleFunctions
{
    public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public delegate* unmanaged<uint, uint, void> BindRenderbuffer;
    public delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
    public delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
    public delegate* unmanaged<uint, int*, void> GetIntegerv;

    public const uint Renderbuffer = 0x8D41;
    public const uint Rgba8 = 0x8058;
    public const uint DepthComponent24 = 0x81A6;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint ColorBufferBit = 0x4000;
    public const uint Nearest = 0x2600;
    public const uint Linear = 0x2601;
    public const uint MaxSamples = 0x8D57;

    public readonly bool IsComplete =>
        GenRenderbuffers != null && DeleteRenderbuffers != null && BindRenderbuffer != null
        && RenderbufferStorageMultisample != null && BlitFramebuffer != null && GetIntegerv != null;

    /// <summary>Looks the functions up in the current context; call after the window (and its context) exists.</summary>
    public static GlMultisampleFunctions Load()
    {
        var f = new GlMultisampleFunctions();
        if (!GlProcAddress.TryInit()) return f;
        f.GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlProcAddress.Get("glGenRenderbuffers");
        f.DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlProcAddress.Get("glDeleteRenderbuffers");
        f.BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)GlProcAddress.Get("glBindRenderbuffer");
        f.RenderbufferStorageMultisample =
            (delegate* unmanaged<uint, int, uint, int, int, void>)GlProcAddress.Get("glRenderbufferStorageMultisample");
        f.BlitFramebuffer =
            (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlProcAddress.Get("glBlitFramebuffer");
        f.GetIntegerv = (delegate* unmanaged<uint, int*, void>)GlProcAddress.Get("glGetIntegerv");
        return f;
    }
}

/// <summary>The platform's way to find a GL function of the current context.</summary>
internal static unsafe class GlProcAddress
{
    private static delegate* unmanaged<byte*, nint> s_getProc;
    private static nint s_library;

    public static bool TryInit()
    {
        if (s_getProc != null || s_library != 0) return true;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out s_library) && !NativeLibrary.TryLoad("libGL.so", out s_library))
                return false;
            if (!NativeLibrary.TryGetExport(s_library, "glXGetProcAddressARB", out var proc)) return false;
            s_getProc = (delegate* unmanaged<byte*, nint>)proc;
            return true;
        }
        if (OperatingSystem.IsWindows())
        {
            if (!NativeLibrary.TryLoad("opengl32.dll", out s_library)) return false;
            if (NativeLibrary.TryGetExport(s_library, "wglGetProcAddress", out var proc))
                s_getProc = (delegate* unmanaged<byte*, nint>)proc;
            return true;
        }
        if (OperatingSystem.IsMacOS())
            return NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out s_library);
        return false;
    }

    public static nint Get(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        nint address = 0;
        if (s_getProc != null)
            fixed (byte* p = bytes) address = s_getProc(p);
        // wglGetProcAddress answers small sentinels (1, 2, 3, -1) for functions it does not know.
        if (address is >= -1 and <= 3) address = 0;
        if (address == 0 && s_library != 0) NativeLibrary.TryGetExport(s_library, name, out address);
        return address;
    }
}
