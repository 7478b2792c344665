namespace Kerbside.Engine.Desktop;

/// <summary>
/// Whether this machine has anywhere to play sound, found out before the sound library is asked: on Linux a sound
/// server (PulseAudio, or PipeWire with its PulseAudio socket) or a sound card. Asking the library on a machine without
/// either fills the console with the ALSA library's errors before it gives up; so with none the device is not opened
/// at all and the game goes on silent. Other systems are left to the library.
/// </summary>
public static class AudioOutputProbe
{
    /// <summary>What the probe looks at, so it can be asked about any machine.</summary>
    public sealed record Machine(Func<string, string?> Environment, Func<string, bool> PathExists, Func<string, string?> ReadText);

    /// <summary>This machine.</summary>
    public static Machine Local { get; } = new(
        System.Environment.GetEnvironmentVariable,
        static path => File.Exists(path) || Directory.Exists(path),
        static path =>
        {
            try { return File.Exists(path) ? File.ReadAllText(path) : null; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        });

    public static bool HasOutput() => !OperatingSystem.IsLinux() || HasLinuxOutput(Local);

    /// <summary>True when <paramref name="machine"/> has a sound server or a sound card.</summary>
    public static bool HasLinuxOutput(Machine machine)
    {
        ArgumentNullException.ThrowIfNull(machine);
        // A server named outright (often a remote one, or a socket passed into a container).
        if (!string.IsNullOrWhiteSpace(machine.Environment("PULSE_SERVER"))) return true;
        if (machine.Environment("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
            && (machine.PathExists(Path.Combine(runtime, "pulse", "native")) || machine.PathExists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        // The kernel's list of sound cards: one line per card starting with its number, or "--- no soundcards ---".
        if (machine.ReadText("/proc/asound/cards") is { } cards)
            foreach (var line in cards.Split('\n'))
                if (line.TrimStart() is { Length: > 0 } text && char.IsAsciiDigit(text[0])) return true;
        return false;
    }
}
