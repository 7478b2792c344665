using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// The police officer, who stays in the dealership scene for the whole game. Called on a thief, the officer walks
/// in to <c>charPos</c>[0], raises <see cref="isArrest"/> on arrival, and is put back at <see cref="OffLotPosition"/>
/// 3 s after the walk began.
/// </summary>
/// <remarks>
/// Timeline from <see cref="PoliceBehavior"/>: end of the frame, 0.8 s, then "police" and the walk over
/// <see cref="moveDuration"/>; <see cref="isArrest"/> when it arrives; 3 s after the walk began the officer stands at
/// <see cref="OffLotPosition"/> again. A walk still going at that moment (a <see cref="moveDuration"/> of 3 s or more,
/// which the scene's check refuses) is finished first, so the arrest is still raised and the officer never walks on
/// from the off-lot place.
/// </remarks>
public sealed class PoliceController : Component
{
    /// <summary>Where the officer waits between arrests, off the lot.</summary>
    public static readonly Vector3 OffLotPosition = new(10f, -0.577f, -4f);

    /// <summary>Seconds from the call to the start of the walk (after the end of the calling frame).</summary>
    public const float WalkDelay = 0.8f;

    /// <summary>Seconds from the start of the walk to the return off the lot.</summary>
    public const float ReturnAfter = 3f;

    /// <summary>The officer's walk trigger.</summary>
    public static readonly int WALK_POLICE = Animator.StringToHash("police");

    public Vector3[] charPos = [];
    public float moveDuration = 1.2f;
    public Animator? charAnim;
    public bool isArrest;

    private Action? m_Arrived;
    private Tween m_Walk;

    /// <summary>After each trigger fired on the animator (presentation listens: the officer's bubble).</summary>
    public event Action<int>? TriggerFired;

    /// <summary>The officer of the running game (null when none lives).</summary>
    public static PoliceController? instance => Singleton<PoliceController>.Current;

    /// <summary>The officer of <paramref name="engine"/>.</summary>
    public static PoliceController? InstanceIn(EngineCore engine) => Singleton<PoliceController>.In(engine);

    protected override void Awake()
    {
        Engine.Singletons.TryClaim(this);
        charAnim ??= GetComponent<Animator>();
    }

    protected override void OnDestroy() => Engine.Singletons.Release(this);

    protected override void Start() => charAnim = GetComponent<Animator>() ?? charAnim;

    /// <summary>Starts the officer's walk in (see the class notes) and returns at once.</summary>
    public void PoliceBehavior() => StartRoutine(PoliceRoutine());

    /// <summary>Clears <see cref="isArrest"/> (at the end of a level).</summary>
    public void ResetArrest() => isArrest = false;

    /// <summary>Fires <paramref name="trigger"/> and sets the playback speed to 2.</summary>
    public void TriggerAnimation(int trigger)
    {
        if (charAnim is null || charAnim.IsDestroyed)
        {
            Engine.Log.Error($"PoliceController on '{Name}': no animator, so its triggers do nothing");
            return;
        }
        charAnim.SetTrigger(trigger);
        charAnim.Speed = CharController.PlaybackSpeed;
        TriggerFired?.Invoke(trigger);
    }

    private IEnumerator<Wait> PoliceRoutine()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.ForSeconds(WalkDelay);
        TriggerAnimation(WALK_POLICE);
        m_Walk = Transform.TweenPosition(charPos[0], moveDuration).OnComplete(m_Arrived ??= () => isArrest = true);
        yield return Wait.ForSeconds(ReturnAfter);
        if (m_Walk.IsActive)
        {
            m_Walk.Kill(complete: true);
        }
        Transform.Position = OffLotPosition;
    }
}
