using Kerbside.Engine;

/// <summary>
/// One thing on show: a title and a line about it, a meter to sample the filling bar with, the podium's size (1 for
/// the full 5.6 m turntable), the model's scale, how to build the model, and how the camera frames it
/// (<see cref="Framing"/>). A model with an open side (a room) does not turn round but swings <see cref="Swing"/>
/// degrees either way with that side to the camera.
/// </summary>
public sealed record GalleryExhibit(
    string Title,
    string Detail,
    string MeterName,
    float MeterValue,
    float PodiumSize,
    float Scale,
    Func<EngineCore, GameObject> Build,
    GalleryFraming Framing,
    float Swing = 0f);
