using Kerbside.Engine;

/// <summary>A station of the row as built: its exhibit, its root at its place in the row, the turntable and the model.</summary>
public sealed record GalleryStation(GalleryExhibit Exhibit, GameObject Root, GalleryTurntable Turntable, GameObject Model);
