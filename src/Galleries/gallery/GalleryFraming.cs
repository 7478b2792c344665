/// <summary>
/// How the camera shows a station: from <see cref="Distance"/> metres in front of the row, the eye
/// <see cref="EyeHeight"/> metres above the ground, through a lens of <see cref="FieldOfView"/> degrees (vertical),
/// aimed so the exhibit's middle, <see cref="Middle"/> metres up, sits in the middle of the band the cards leave
/// free (<see cref="GalleryCameraRig.BandCentre"/>). Close-ups use a longer lens from further back, so the exhibit
/// fills the band with the street behind it and the ground in front stays below the info card.
/// </summary>
public readonly record struct GalleryFraming(float Distance, float EyeHeight, float Middle, float FieldOfView)
{
    /// <summary>A whole car on the full-size turntable, with the street round it.</summary>
    public static GalleryFraming Car { get; } = new(19.5f, 3.0f, 0.8f, 31f);

    /// <summary>The framing a share <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static GalleryFraming Lerp(GalleryFraming a, GalleryFraming b, float t) => new(
        a.Distance + (b.Distance - a.Distance) * t,
        a.EyeHeight + (b.EyeHeight - a.EyeHeight) * t,
        a.Middle + (b.Middle - a.Middle) * t,
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}
