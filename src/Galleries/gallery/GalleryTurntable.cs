using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// Turns its object about the vertical axis at a steady speed; or, with <see cref="SwingDegrees"/> above 0, swings it
/// that far either way of where it started, at the same speed through the middle.
/// </summary>
public sealed class GalleryTurntable : Component
{
    public float DegreesPerSecond { get; set; } = 16f;
    public float SwingDegrees { get; set; }

    private Quaternion _start;
    private float _clock;

    protected override void Start() => _start = Transform.LocalRotation;

    protected override void Update()
    {
        if (SwingDegrees > 0f)
        {
            // angle = A sin(w t), whose speed through the middle, A w, is the turning speed.
            _clock += Engine.Time.DeltaTime;
            var swing = SwingDegrees * MathF.Sin(_clock * DegreesPerSecond / SwingDegrees) * MathF.PI / 180f;
            Transform.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, swing) * _start);
            return;
        }
        var angle = DegreesPerSecond * Engine.Time.DeltaTime * MathF.PI / 180f;
        Transform.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle) * Transform.LocalRotation);
    }
}
