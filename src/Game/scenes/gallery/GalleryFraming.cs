/// <summary>
/// Where the camera stands for a station: <see cref="Distance"/> metres in front of the row, looking at
/// <see cref="LookHeight"/> metres above the ground, standing <see cref="Rise"/> metres higher for every metre back.
/// The cars' framing shows a whole car with the street round it; close-ups come nearer and look at the exhibit's
/// middle, so it fills the band between the title card and the info card.
/// </summary>
public readonly record struct GalleryFraming(float Distance, float LookHeight, float Rise = GalleryFraming.DefaultRise)
{
    public const float DefaultRise = 0.16f;

    /// <summary>A whole car on the full-size turntable.</summary>
    public static GalleryFraming Car { get; } = new(19.5f, -0.15f);
}
