using System.Runtime.InteropServices;

namespace Kerbside.Engine.Desktop.Interop;

/// <summary>
/// Keeps the ALSA library's error messages off the console while the sound library probes its devices (it prints one
/// per failed lookup, dozens when there is no card), by giving libasound an error handler that drops them. The
/// library is the process's one copy, so the handler holds for the sound library's use of it too. Where libasound
/// is not installed there is nothing to silence.
/// </summary>
internal static unsafe class AlsaMessages
{
    private const string Library = "libasound.so.2";

    /// <summary>Drops ALSA's messages until the returned scope ends, then restores its default handler.</summary>
    public static IDisposable Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out var alsa)) return Scope.None;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return Scope.None;
        var setHandler = (delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)set;
        setHandler(&Drop);
        return new Scope(setHandler);
    }

    // The handler is variadic in C; ignoring the arguments after the format is safe on the platforms' calling conventions.
    [UnmanagedCallersOnly]
    private static void Drop(byte* file, int line, byte* function, int error, byte* format) { }

    private sealed class Scope(delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int> setHandler) : IDisposable
    {
        public static readonly IDisposable None = new Scope(null);

        public void Dispose()
        {
            // A null handler puts back ALSA's own.
            if (setHandler != null) setHandler(null);
        }
    }
}
