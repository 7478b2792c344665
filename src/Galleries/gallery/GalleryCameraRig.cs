using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// Keeps the gallery's camera on the station on show: it glides along the row and to the station's
/// <see cref="GalleryFraming"/> (distance, height, lens), easing towards it at <see cref="FollowRate"/> per second,
/// after the frame's paging (in the late update), so a station chosen this frame is followed this frame. The camera is
/// tilted so the exhibit's middle sits at <see cref="BandCentre"/> rather than at the centre of the picture.
/// </summary>
public sealed class GalleryCameraRig : Component
{
    public Camera? Camera { get; set; }

    /// <summary>How quickly the camera catches up with its target (per second).</summary>
    public float FollowRate { get; set; } = 4.5f;

    /// <summary>
    /// Where the exhibit's middle sits in the picture, in the vertical range -1 (bottom) to 1 (top): the middle of the
    /// band between the title card and the info card.
    /// </summary>
    public float BandCentre { get; set; }

    private GalleryFraming _target = GalleryFraming.Car;
    private GalleryFraming _now = GalleryFraming.Car;
    private float _targetX;
    private float _x;

    /// <summary>Where the camera is heading along the row.</summary>
    public float TargetX => _targetX;

    /// <summary>Heads for <paramref name="station"/>: there at once with <paramref name="snap"/>, else eased.</summary>
    public void Frame(GalleryStation station, bool snap)
    {
        ArgumentNullException.ThrowIfNull(station);
        _target = station.Exhibit.Framing;
        _targetX = station.Root.Transform.Position.X;
        if (!snap) return;
        _now = _target;
        _x = _targetX;
        Place();
    }

    protected override void LateUpdate()
    {
        var k = 1f - MathF.Exp(-FollowRate * Engine.Time.DeltaTime);
        _x += (_targetX - _x) * k;
        _now = GalleryFraming.Lerp(_now, _target, k);
        Place();
    }

    private void Place()
    {
        if (Camera is null) return;
        var eye = new Vector3(_x, _now.EyeHeight, -_now.Distance);
        Camera.FieldOfView = _now.FieldOfView;
        Camera.Transform.Position = eye;
        Camera.Transform.Rotation = Orientation.LookRotation(Aim(_now, BandCentre));
    }

    /// <summary>
    /// The direction the camera looks for <paramref name="framing"/>, so that the exhibit's middle straight ahead
    /// (at the row, z = 0) lands at <paramref name="bandCentre"/> of the picture's height: the line to the middle,
    /// tilted down by the angle that point lies above the picture's centre.
    /// </summary>
    public static Vector3 Aim(in GalleryFraming framing, float bandCentre)
    {
        var toMiddle = MathF.Atan2(framing.Middle - framing.EyeHeight, framing.Distance);
        var halfFov = framing.FieldOfView * 0.5f * MathF.PI / 180f;
        var pitch = toMiddle - MathF.Atan(bandCentre * MathF.Tan(halfFov));
        return new Vector3(0, MathF.Sin(pitch), MathF.Cos(pitch));
    }
}
