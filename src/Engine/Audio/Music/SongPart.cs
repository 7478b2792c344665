namespace Kerbside.Engine;

/// <summary>
/// An echo of a part: <see cref="Repeats"/> copies of each note, every one <see cref="DelayBeats"/> after the one before
/// and <see cref="Feedback"/> times as loud. The copies wrap around the loop like the notes, so the echo runs on across
/// the seam.
/// </summary>
public readonly record struct Echo(double DelayBeats, float Feedback, int Repeats = 2);

/// <summary>One instrument's line in a <see cref="Song"/>: the notes it plays in one pass of the loop.</summary>
public sealed record SongPart(Instrument Instrument, IReadOnlyList<Note> Notes)
{
    public Echo? Echo { get; init; }
}
