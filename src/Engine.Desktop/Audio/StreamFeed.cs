namespace Kerbside.Engine.Desktop;

/// <summary>
/// The samples a streamed clip hands its device stream, one buffer at a time: the clip from where the last buffer left
/// off, wrapping to its start within the buffer while it loops (so a loop has no gap at its seam), and silence after its
/// end when it does not. A clip that does not loop has <see cref="Ended"/> once the buffer after the one holding its last
/// samples has been asked for too, so that its last samples have been played through.
/// </summary>
public sealed class StreamFeed
{
    private int _silentBuffers;

    public StreamFeed(AudioClip clip, bool loop)
    {
        Clip = clip ?? throw new ArgumentNullException(nameof(clip));
        Loop = loop;
    }

    public AudioClip Clip { get; }

    /// <summary>Switched off, the clip plays on to its end and stops there.</summary>
    public bool Loop { get; set; }

    /// <summary>The next sample of the clip to hand out.</summary>
    public int Cursor { get; private set; }

    public bool Ended => !Loop && _silentBuffers >= 2;

    /// <summary>Fills the whole of <paramref name="buffer"/>; answers how many of its samples came from the clip.</summary>
    public int Fill(Span<float> buffer)
    {
        var samples = Clip.Samples;
        var written = 0;
        while (written < buffer.Length)
        {
            if (Cursor >= samples.Length)
            {
                if (!Loop) break;
                Cursor = 0;
            }
            var n = Math.Min(buffer.Length - written, samples.Length - Cursor);
            samples.AsSpan(Cursor, n).CopyTo(buffer[written..]);
            Cursor += n;
            written += n;
        }
        buffer[written..].Clear();
        if (written == 0) _silentBuffers++;
        else _silentBuffers = 0;
        return written;
    }
}
