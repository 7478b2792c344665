using Kerbside.Engine;

namespace Kerbside.Art;

/// <summary>
/// The game's two music loops, rendered once a process on a worker thread the first time they are asked for: the
/// front's first, then the workshop's, so the music that is heard first is ready first. Mono at
/// <see cref="SampleRate"/> and streamed: about 17 MB a loop in memory, and no copy in the sound device.
/// </summary>
public static class Soundtrack
{
    /// <summary>Half the usual rate: background music loses little above 11 kHz, and a loop takes half the memory.</summary>
    public const int SampleRate = 22050;

    private static readonly Lazy<Task<AudioClip>> s_Front =
        new(() => Task.Run(() => FrontSong.Build().Render(SampleRate)));

    private static readonly Lazy<Task<AudioClip>> s_Workshop =
        new(() => s_Front.Value.ContinueWith(_ => WorkshopSong.Build().Render(SampleRate), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default));

    /// <summary>The front's loop (starts rendering it).</summary>
    public static Task<AudioClip> Front => s_Front.Value;

    /// <summary>The workshop's loop (starts rendering the front's first).</summary>
    public static Task<AudioClip> Workshop => s_Workshop.Value;
}
