using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kerbside.Engine.Desktop.Interop;

/// <summary>
/// Sleeps for a time given to the microsecond. .NET's own sleep counts whole milliseconds (a frame's 15.7 ms rest
/// becomes 15) and Raylib's sleeps a twentieth short of what it is asked, leaving the rest to a busy loop; either runs
/// a resting game faster than its frame rate. On Linux and macOS the system's nanosleep is asked directly.
/// </summary>
internal static partial class PreciseSleep
{
    private const int Interrupted = 4; // EINTR on Linux and macOS

    public static void For(double seconds)
    {
        if (!(seconds > 0)) return;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            Raylib.WaitTime(seconds);
            return;
        }
        var whole = Math.Floor(seconds);
        var asked = new Timespec { Seconds = (long)whole, Nanoseconds = (long)((seconds - whole) * 1e9) };
        while (Sleep(asked, out var left) != 0 && Marshal.GetLastPInvokeError() == Interrupted) asked = left;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep", SetLastError = true)]
    private static partial int Sleep(in Timespec asked, out Timespec left);
}
