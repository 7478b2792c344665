namespace Kerbside.Engine;

/// <summary>
/// Shows the current picture of a <see cref="VideoPlayer"/> stretched over its rectangle, tinted by
/// <see cref="Graphic.Color"/>: the screen a video plays on (the demo ads use it). Nothing is drawn while the player
/// is missing, destroyed or not yet prepared. It takes the pointer over its rectangle by default, so a full-screen
/// video keeps presses from the game below it.
/// </summary>
public sealed class VideoImage : Graphic
{
    public VideoPlayer? Player { get; set; }

    public override bool RaycastTarget { get; set; } = true;

    /// <summary>The player whose picture is to be drawn now, or null when there is nothing to show.</summary>
    public VideoPlayer? ShownPlayer =>
        Player is { IsDestroyed: false, IsPrepared: true, Clip: not null } p && !p.GameObject.IsDestroyed ? p : null;
}
