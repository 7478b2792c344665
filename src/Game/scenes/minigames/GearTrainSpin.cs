using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// The fixed gears of the mechanism, turning once the loose gear is fitted and standing still otherwise; the ghost
/// outline on the empty axle shows only while the gear is missing. Each gear turns at a speed inverse to its size
/// and against its neighbour, as meshing gears do.
/// </summary>
public sealed class GearTrainSpin : Component
{
    public GearMinigame? gear;
    public GameObject? ghost;
    public List<Transform> wheels = new();

    /// <summary>Degrees a second of each wheel in <see cref="wheels"/> (the sign is its direction).</summary>
    public List<float> degreesPerSecond = new();

    protected override void LateUpdate()
    {
        if (gear is null)
        {
            return;
        }
        bool turning = gear.finish;
        if (ghost is not null && ghost.ActiveSelf == turning)
        {
            ghost.SetActive(!turning);
        }
        if (!turning)
        {
            return;
        }
        float dt = Engine.Time.DeltaTime;
        for (int i = 0; i < wheels.Count && i < degreesPerSecond.Count; i++)
        {
            Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesPerSecond[i] * dt * MathF.PI / 180f);
            wheels[i].LocalRotation = Quaternion.Normalize(wheels[i].LocalRotation * turn);
        }
    }
}
