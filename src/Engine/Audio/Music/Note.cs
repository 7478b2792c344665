namespace Kerbside.Engine;

/// <summary>
/// One note of a <see cref="SongPart"/>: where it starts and how long it is held, in beats from the start of the loop;
/// its pitch as a key number (60 is middle C, 69 the A at 440 Hz, one step a semitone); and how hard it is played
/// (0..1). A note may run past the end of the loop: its tail sounds at the loop's start, as it would when the loop
/// plays again.
/// </summary>
public readonly record struct Note(double Beat, double Length, int Key, float Velocity = 1f)
{
    public const int MinKey = 0;
    public const int MaxKey = 127;

    /// <summary>The pitch in hertz.</summary>
    public double Frequency => KeyFrequency(Key);

    public static double KeyFrequency(int key) => 440.0 * Math.Pow(2, (key - 69) / 12.0);
}
