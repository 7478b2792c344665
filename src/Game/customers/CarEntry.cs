using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// A car that drives onto the lot: it bobs on its wheels while it exists and plays four timed drives over the
/// waypoints set on its template. Progress is reported only through the public flags.
/// </summary>
/// <remarks>
/// <para>Timeline of each drive, from the call (md = <see cref="moveDuration"/>, rd = <see cref="rotDuration"/>):</para>
/// <list type="bullet">
/// <item>arrival (<see cref="EntrySequence"/>): 1 s still; to <c>carPos</c>[0] over md; to [1] over md while turning to
/// <c>carRot</c>[0] over rd (in-sine); once both are done, to [2] over md (in-sine). The door opens at 3.5 s and closes at
/// 5.0 s (0.5 s each), whatever md is; <see cref="carEntered"/> at the later of the last move and 5.5 s;</item>
/// <item>leaving with a customer (<see cref="ExitSequence"/>): 3.8 s wait, then <see cref="carRejected"/>, the door
/// open 1.0–1.5 s and shut 2.0–2.5 s, to [5] over md, to [4] over md while turning to [1] over rd (linear), to [3]
/// over 0.5 s (in-sine); <see cref="carExited"/> at the end;</item>
/// <item>after a purchase (<see cref="CarAccept"/>): <see cref="carAccepted"/> at once; 1 s still; to [6] over md while
/// turning to [1] over rd; to [7] over md (in-sine); <see cref="carAccepted"/> again at the end;</item>
/// <item>the thief's car (<see cref="CarReject"/>): 1 s still; to [8] over md while turning to [2]; to [9] over md
/// (in-sine); <see cref="carRejected"/> at the end.</item>
/// </list>
/// <para>Moves tween the world position, turns the world rotation the short way; door facings ([3] open, [4] shut) are
/// world rotations of the door too. Every sequence is tied to the car and kills itself when done.</para>
/// </remarks>
public sealed class CarEntry : Component
{
    /// <summary>Seconds from the arrival's start at which the door opens; then it closes at <see cref="DoorClosesAt"/>.</summary>
    public const float DoorOpensAt = 3.5f;
    public const float DoorClosesAt = 5.0f;
    public const float DoorSwingSeconds = 0.5f;

    /// <summary>Seconds the leaving drive waits before it begins.</summary>
    public const float ExitDelay = 3.8f;

    /// <summary>Positions and facings the drives need at the least.</summary>
    public const int PositionCount = 10;
    public const int RotationCount = 5;

    public ScaleData[] scaleDatas = [];
    public int index;
    public Vector3[] carPos = [];
    public Vector3[] carRot = [];
    public float moveDuration = 0.8f;
    public float rotDuration = 0.8f;
    public Transform? door;

    /// <summary>The part whose local vertical scale bobs: the body, whose pivot is on the ground.</summary>
    public Transform? body;

    public Ease inSine = Ease.InSine;
    public Ease linear = Ease.Linear;

    public bool carEntered;
    public bool carExited;
    public bool carAccepted;
    public bool carRejected;

    private Action? m_ScaleNext;
    private Action? m_Entered;
    private Action? m_Exited;
    private Action? m_Accepted;
    private Action? m_Rejected;

    /// <summary>The current car of the running game (null when none lives).</summary>
    public static CarEntry? m_Instance => Singleton<CarEntry>.Current;

    /// <summary>The current car of <paramref name="engine"/>: the latest made while no other was alive.</summary>
    public static CarEntry? InstanceIn(EngineCore engine) => Singleton<CarEntry>.In(engine);

    protected override void Awake()
    {
        // A car whose removal is pending (the last level's, replaced in the same frame) counts as none, so the new
        // level's car becomes the current one.
        Engine.Singletons.TryClaim(this);
    }

    protected override void OnDestroy() => Engine.Singletons.Release(this);

    protected override void Start()
    {
        carEntered = false;
        carExited = false;
        carAccepted = false;
        carRejected = false;
        ScaleCar();
    }

    /// <summary>Plays the next step of the bobbing cycle; each step's end starts the next, for as long as the car exists.</summary>
    public void ScaleCar()
    {
        if (scaleDatas.Length == 0 || body is null || body.GameObject.IsDestroyed)
        {
            return;
        }
        if (index >= scaleDatas.Length || index < 0)
        {
            index = 0;
        }
        ScaleData step = scaleDatas[index];
        body.TweenLocalScale(Axis.Y, step.size, step.time).OnComplete(m_ScaleNext ??= ScaleCar);
        index++;
    }

    /// <summary>The arrival drive (plays at once).</summary>
    public void EntrySequence()
    {
        Sequence drive = Engine.Tweens.Sequence()
            .AppendInterval(1f)
            .Append(Transform.TweenPosition(carPos[0], moveDuration))
            .Append(Transform.TweenPosition(carPos[1], moveDuration))
            .Join(Transform.TweenRotation(carRot[0], rotDuration).SetEase(inSine))
            .Append(Transform.TweenPosition(carPos[2], moveDuration).SetEase(inSine));
        if (door is not null)
        {
            drive.Insert(DoorOpensAt, door.TweenRotation(carRot[3], DoorSwingSeconds))
                .Insert(DoorClosesAt, door.TweenRotation(carRot[4], DoorSwingSeconds));
        }
        drive.SetTarget(GameObject).OnComplete(m_Entered ??= () => carEntered = true);
    }

    /// <summary>Starts the leaving drive with a customer inside (see the class notes for its timeline).</summary>
    public void ExitSequence() => StartRoutine(ExitRoutine());

    /// <summary>The drive after a purchase (plays at once).</summary>
    public void CarAccept()
    {
        carAccepted = true;
        Engine.Tweens.Sequence()
            .AppendInterval(1f)
            .Append(Transform.TweenPosition(carPos[6], moveDuration))
            .Join(Transform.TweenRotation(carRot[1], rotDuration))
            .Append(Transform.TweenPosition(carPos[7], moveDuration).SetEase(inSine))
            .SetTarget(GameObject)
            .OnComplete(m_Accepted ??= () => carAccepted = true);
    }

    /// <summary>The thief's car leaves (plays at once).</summary>
    public void CarReject()
    {
        Engine.Tweens.Sequence()
            .AppendInterval(1f)
            .Append(Transform.TweenPosition(carPos[8], moveDuration))
            .Join(Transform.TweenRotation(carRot[2], rotDuration))
            .Append(Transform.TweenPosition(carPos[9], moveDuration).SetEase(inSine))
            .SetTarget(GameObject)
            .OnComplete(m_Rejected ??= () => carRejected = true);
    }

    private IEnumerator<Wait> ExitRoutine()
    {
        yield return Wait.ForSeconds(ExitDelay);
        carRejected = true;
        Sequence drive = Engine.Tweens.Sequence().AppendInterval(1f);
        if (door is not null)
        {
            drive.Insert(1.0f, door.TweenRotation(carRot[3], DoorSwingSeconds))
                .Insert(2.0f, door.TweenRotation(carRot[4], DoorSwingSeconds));
        }
        drive.Insert(2.5f, Transform.TweenPosition(carPos[5], moveDuration))
            .Append(Transform.TweenPosition(carPos[4], moveDuration))
            .Join(Transform.TweenRotation(carRot[1], rotDuration).SetEase(linear))
            .Append(Transform.TweenPosition(carPos[3], 0.5f).SetEase(inSine))
            .SetTarget(GameObject)
            .OnComplete(m_Exited ??= () => carExited = true);
    }
}
