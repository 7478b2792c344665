using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// Keeps the gallery's camera on the station on show: it glides along the row and in or out to the station's
/// <see cref="GalleryFraming"/>, easing towards it at <see cref="FollowRate"/> per second, after the frame's paging
/// (in the late update), so a station chosen this frame is followed this frame.
/// </summary>
public sealed class GalleryCameraRig : Component
{
    public Camera? Camera { get; set; }

    /// <summary>How quickly the camera catches up with its target (per second).</summary>
    public float FollowRate { get; set; } = 4.5f;

    private GalleryFraming _target = GalleryFraming.Car;
    private float _targetX;
    private GalleryFraming _now = GalleryFraming.Car;
    private float _x;

    /// <summary>Where the camera is heading.</summary>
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
        _now = new GalleryFraming(
            _now.Distance + (_target.Distance - _now.Distance) * k,
            _now.LookHeight + (_target.LookHeight - _now.LookHeight) * k,
            _now.Rise + (_target.Rise - _now.Rise) * k);
        Place();
    }

    private void Place()
    {
        if (Camera is null) return;
        var eye = new Vector3(_x, _now.LookHeight + _now.Distance * _now.Rise, -_now.Distance);
        var look = new Vector3(_x, _now.LookHeight, 0f);
        var t = Camera.Transform;
        t.Position = eye;
        t.Rotation = LookRotation(Vector3.Normalize(look - eye));
    }

    /// <summary>The rotation that turns +Z to <paramref name="forward"/> keeping +Y up.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
