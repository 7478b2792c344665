using System.Numerics;
using Kerbside.Engine;

/// <summary>Turns its object slowly about the vertical axis, on game time.</summary>
public sealed class ToolkitSpinnerY : Component
{
    public float degreesPerSecond = 40f;

    protected override void Update() =>
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * Engine.Time.DeltaTime * MathF.PI / 180f) * Transform.Rotation;
}
