using System.Numerics;
using Kerbside.Engine;

/// <summary>Turns its object about the view axis at <see cref="degreesPerSecond"/> × the factor <see cref="speed"/>
/// gives (a game speed, say), on game time.</summary>
public sealed class ToolkitSpinner : Component
{
    public float degreesPerSecond = 180f;
    public Func<float>? speed;

    protected override void Update()
    {
        var k = speed?.Invoke() ?? 1f;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesPerSecond * k * Engine.Time.DeltaTime * MathF.PI / 180f);
    }
}
