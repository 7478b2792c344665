using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// One ball of the engine game: while <see cref="isRotate"/> is set it orbits <see cref="target"/> about the world
/// z axis, position and orientation turning together, at 90 × <see cref="rotateSpeed"/> degrees a second. A ball is
/// accepted when its folded tilt lies inside <see cref="angleStruct"/>; it then snaps to its seat and shows
/// <see cref="connectedMAT"/>.
/// </summary>
public sealed class RotateBall : Component
{
    public bool isRotate;

    /// <summary>Orbit speed: 90 × this many degrees a second (negative turns the other way).</summary>
    public float rotateSpeed = 1f;

    public AngleStruct angleStruct;

    /// <summary>The orbit's centre.</summary>
    public GameObject? target;

    /// <summary>The part that changes material when the ball is seated.</summary>
    public MeshRenderer? connectedObject;

    public Material? connectedMAT;

    /// <summary>The z angle, in degrees, a seated ball is given.</summary>
    public float snapRotation;

    public Material? normalMAT;

    /// <summary>The ball's look while it stands still after a miss (red).</summary>
    public Material? missMAT;

    public Vector3 initPos;
    public Quaternion initRot = Quaternion.Identity;

    /// <summary>Degrees the ball turns in one second.</summary>
    public float DegreesPerSecond => 90f * rotateSpeed;

    /// <summary>The folded tilt of the ball as it stands now.</summary>
    public float FoldedAngle => GetAngles(Transform.EulerAngles.Z);

    protected override void Awake()
    {
        initPos = Transform.LocalPosition;
        initRot = Transform.LocalRotation;
    }

    protected override void Update()
    {
        if (isRotate && target is not null)
        {
            Turn(Engine.Time.DeltaTime * DegreesPerSecond);
        }
    }

    /// <summary>Turns the ball about the world z axis through the orbit's centre by <paramref name="degrees"/>.</summary>
    public void Turn(float degrees)
    {
        if (target is null)
        {
            return;
        }
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        Vector3 pivot = target.Transform.Position;
        Transform.Position = pivot + Vector3.Transform(Transform.Position - pivot, turn);
        Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
    }

    /// <summary>Whether the ball's folded world z angle lies strictly inside its window (the value is logged).</summary>
    public bool IsCompletedCheckmark()
    {
        float folded = FoldedAngle;
        Engine.Log.Info(folded.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return angleStruct.Contains(folded);
    }

    /// <summary>Puts the ball on its seat line: local y 0.3, the z angle <see cref="snapRotation"/>.</summary>
    public void SnapToMiddle()
    {
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, 0.3f, p.Z);
        Vector3 e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, snapRotation);
    }

    public void SetColoredObject()
    {
        if (connectedObject is not null && connectedMAT is not null)
        {
            connectedObject.Material = connectedMAT;
        }
    }

    /// <summary>Shows the ball as missed (<see cref="missMAT"/>) or back to its unseated material.</summary>
    public void ShowMiss(bool missed)
    {
        Material? look = missed ? missMAT : normalMAT;
        if (connectedObject is not null && look is not null)
        {
            connectedObject.Material = look;
        }
    }

    /// <summary>Back to the start position and rotation, with the unseated material.</summary>
    public void ResetPos()
    {
        Transform.LocalPosition = initPos;
        Transform.LocalRotation = initRot;
        if (connectedObject is not null && normalMAT is not null)
        {
            connectedObject.Material = normalMAT;
        }
    }

    /// <summary>
    /// Folds an angle in degrees (0 up to 360) onto 0 to 180: angles above 180 become 360 minus the angle, so the
    /// result measures the tilt either way from 0 (350 counts as 10).
    /// </summary>
    public static float GetAngles(float angle) => angle > 180f ? 360f - angle : angle;
}
