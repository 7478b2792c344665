using Kerbside.Engine.Desktop;

namespace Kerbside.Desktop.Tests;

public sealed class AudioOutputProbeTests
{
    // PULSE_SERVER; XDG_RUNTIME_DIR; the paths that exist; /proc/asound/cards (null: no such file); whether sound can play
    [Theory]
    [InlineData(null, null, "", null, false)]                                         // a bare container
    [InlineData(null, "/run/user/1000", "", "--- no soundcards ---\n", false)]         // no server, no card
    [InlineData("tcp:audio.local", null, "", null, true)]                              // a server named outright
    [InlineData("  ", null, "", null, false)]                                          // ... but not a blank one
    [InlineData(null, "/run/user/1000", "/run/user/1000/pulse/native", null, true)]    // PulseAudio's socket
    [InlineData(null, "/run/user/1000", "/run/user/1000/pipewire-0", null, true)]      // PipeWire's socket
    [InlineData(null, "/run/user/1000", "/run/user/1000/bus", null, false)]            // another socket is no sound server
    [InlineData(null, null, "/run/user/1000/pulse/native", null, false)]               // a socket not in the session's folder
    [InlineData(null, null, "", " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", true)]  // a sound card
    public void Sound_is_tried_only_where_a_server_or_a_card_exists(string? pulse, string? runtime, string paths, string? cards, bool expected)
    {
        var existing = paths.Split(';', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var machine = new AudioOutputProbe.Machine(
            name => name switch { "PULSE_SERVER" => pulse, "XDG_RUNTIME_DIR" => runtime, _ => null },
            existing.Contains,
            path => path == "/proc/asound/cards" ? cards : null);
        Assert.Equal(expected, AudioOutputProbe.HasLinuxOutput(machine));
    }
}
