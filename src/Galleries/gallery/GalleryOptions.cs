/// <summary>Designer values of the gallery.</summary>
public sealed record GalleryOptions
{
    /// <summary>A bot presses the sample button and swipes the podiums through the pointer input.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Degrees per second the podiums turn.</summary>
    public float TurnSpeed { get; init; } = 16f;

    /// <summary>The station the gallery opens at (wrapped round the row).</summary>
    public int FirstStation { get; init; }
}
