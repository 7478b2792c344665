using Kerbside.Engine;

/// <summary>What <see cref="GalleryScene.Build"/> made, so tests and tools reach the real objects.</summary>
public sealed record GalleryObjects(
    GalleryDirector Director,
    GallerySwipePager Pager,
    GalleryAutoplay Autoplay,
    GalleryCameraRig CameraRig,
    GalleryPanel Panel,
    IReadOnlyList<GalleryStation> Stations);
