using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// The level's customer: moves through fixed, timed scenes over the waypoints set on its template (riding in on
/// the seller's car and walking to the counter, walking in as a buyer, reacting, walking off, driving off, being
/// arrested) and fires the named triggers of its animator. It reports progress only through its public flags.
/// </summary>
/// <remarks>
/// <para>Timelines (md = <see cref="moveDuration"/>, rd = <see cref="rotDuration"/>; times from the start of each
/// sequence):</para>
/// <list type="bullet">
/// <item>arrival by car: "idle"; 1 s still; to <c>charPos</c>[0] over md; to [1] over md while turning to
/// <c>charRot</c>[0] over rd (in-sine); to [2] over md (in-sine); "exit". Then 2.5 s later "walk": turn to [1] (0–0.2 s),
/// to [3] (0.2–1.2 s, turning to [2] from 1.0 s), to [4] (1.2–2.2 s), turn to [1] (2.2–2.4 s); "wait" (or "thief"),
/// <see cref="charExited"/>. The ride matches the car's own arrival, so the customer stays in its seat;</item>
/// <item>buyer arrival: "walk"; 1 s still; to [0] over md; to [1] over md turning to [0] (in-sine); to [4] over 2 s
/// (linear); "wait", <see cref="charExited"/>;</item>
/// <item>walking off: "accept" ("reject" for a buyer); 1 s; "walk", turn to [3] over 0.2 s, to [5] over 1.5 s;
/// <see cref="charAccepted"/>;</item>
/// <item>driving off: "reject" ("accept" for a buyer); 2 s; "walk": turn to [5] and to [3] (0–1 s), turn to [4]
/// (1.0–1.2 s), to [6] (1.2–2.2 s), turn to [3] (2.2–2.3 s), "entry"; 2 s; "idle": to [7] over md, to [8] over md
/// turning to [1] over rd, to [9] over md; <see cref="charEntered"/>;</item>
/// <item>arrest: "reject"; 1 s; "arrest" as the walk starts: turn to [3] over 0.2 s, to [5] over 1.5 s;
/// <see cref="charAccepted"/>.</item>
/// </list>
/// <para>Whether the customer is a buyer is asked of the level (<see cref="ICustomerLevel"/>) when the reaction fires.
/// Scenes started while another runs are not stopped; all sequences are tied to the customer and kill themselves
/// when done.</para>
/// </remarks>
public sealed class CharController : Component
{
    /// <summary>The animator's playback speed that every trigger leaves behind.</summary>
    public const float PlaybackSpeed = 2f;

    /// <summary>Positions and facings the scenes need at the least.</summary>
    public const int PositionCount = 10;
    public const int RotationCount = 6;

    /// <summary>Seconds between getting out of the car and the walk to the counter.</summary>
    public const float WalkDelay = 2.5f;

    public static readonly int CAR_IDLE = Animator.StringToHash("idle");
    public static readonly int CAR_EXIT = Animator.StringToHash("exit");
    public static readonly int CAR_ENTRY = Animator.StringToHash("entry");
    public static readonly int WALK = Animator.StringToHash("walk");
    public static readonly int WAIT = Animator.StringToHash("wait");
    public static readonly int THIEF = Animator.StringToHash("thief");
    public static readonly int ACCEPT = Animator.StringToHash("accept");
    public static readonly int REJECT = Animator.StringToHash("reject");
    public static readonly int ARREST = Animator.StringToHash("arrest");

    /// <summary>The nine trigger names, in the order of the constants above.</summary>
    public static IReadOnlyList<string> TriggerNames { get; } =
        ["idle", "exit", "entry", "walk", "wait", "thief", "accept", "reject", "arrest"];

    public Vector3[] charPos = [];
    public Vector3[] charRot = [];
    public float moveDuration = 0.8f;
    public float rotDuration = 0.8f;
    public Ease inSine = Ease.InSine;
    public Animator? charAnim;

    public bool charExited;
    public bool charAccepted;
    public bool charEntered;
    public bool seqOneFinished;
    public bool seqTwoFinished;

    private Action? m_RideEnded;
    private Action? m_WaitingAsSeller;
    private Action? m_WaitingAsThief;
    private Action? m_WaitingAsBuyer;
    private Action? m_WalkedOff;
    private Action? m_AtTheCar;
    private Action? m_GetIn;
    private Action? m_DroveOff;
    private Action? m_Arrested;
    private Func<bool>? m_SeqOneSet;
    private Func<bool>? m_SeqTwoSet;
    private bool m_ReportedNoAnimator;

    /// <summary>After each trigger fired on the animator (presentation listens: the customer's bubbles).</summary>
    public event Action<int>? TriggerFired;

    /// <summary>The current customer of the running game (null when none lives).</summary>
    public static CharController? Instance => Singleton<CharController>.Current;

    /// <summary>The current customer of <paramref name="engine"/>: the latest made while no other was alive.</summary>
    public static CharController? InstanceIn(EngineCore engine) => Singleton<CharController>.In(engine);

    protected override void Awake()
    {
        // A customer whose removal is pending (the last level's, replaced in the same frame) counts as none.
        Engine.Singletons.TryClaim(this);
        charAnim ??= GetComponent<Animator>();
    }

    protected override void OnDestroy() => Engine.Singletons.Release(this);

    protected override void Start()
    {
        charAnim = GetComponent<Animator>() ?? charAnim;
        charExited = false;
        charAccepted = false;
        charEntered = false;
        seqOneFinished = false;
        seqTwoFinished = false;
    }

    /// <summary>Fires <paramref name="trigger"/> (one of the constants) and sets the playback speed to 2.</summary>
    public void TriggerAnimation(int trigger)
    {
        if (charAnim is null || charAnim.IsDestroyed)
        {
            if (!m_ReportedNoAnimator)
            {
                m_ReportedNoAnimator = true;
                Engine.Log.Error($"CharController on '{Name}': no animator, so its triggers do nothing");
            }
            return;
        }
        charAnim.SetTrigger(trigger);
        charAnim.Speed = PlaybackSpeed;
        TriggerFired?.Invoke(trigger);
    }

    // ---- arrival scenes (routines the level controller starts on this component) ----------------------------

    /// <summary>A seller arrives by car (a routine; its first step builds the ride at once).</summary>
    public IEnumerator<Wait> EntrySequence() => ArriveByCar(thief: false);

    /// <summary>A thief arrives by car (a routine; it first waits for the end of the frame).</summary>
    public IEnumerator<Wait> ThiefSequence() => ArriveByCar(thief: true);

    /// <summary>A buyer walks in (a routine).</summary>
    public IEnumerator<Wait> BuyerEntrySequence()
    {
        yield return Wait.EndOfFrame;
        TriggerAnimation(WALK);
        Engine.Tweens.Sequence()
            .AppendInterval(1f)
            .Append(Transform.TweenPosition(charPos[0], moveDuration))
            .Append(Transform.TweenPosition(charPos[1], moveDuration))
            .Join(Transform.TweenRotation(charRot[0], rotDuration).SetEase(inSine))
            .Append(Transform.TweenPosition(charPos[4], 2f).SetEase(Ease.Linear))
            .SetTarget(GameObject)
            .OnComplete(m_WaitingAsBuyer ??= () =>
            {
                TriggerAnimation(WAIT);
                charExited = true;
            });
    }

    public void EnteyCharacter() => StartRoutine(EntrySequence());
    public void ThiefEntry() => StartRoutine(ThiefSequence());
    public void BuyerEntry() => StartRoutine(BuyerEntrySequence());

    /// <summary>Stands waiting at once, as a buyer's arrival ends.</summary>
    public void BuyerEnd()
    {
        TriggerAnimation(WAIT);
        charExited = true;
    }

    // ---- reactions -----------------------------------------------------------------------------------------

    /// <summary>Reacts, then walks off on foot to <c>charPos</c>[5].</summary>
    public void AcceptCharacter() => StartRoutine(AcceptSequence());

    /// <summary>Reacts, walks back to the car and drives off in it.</summary>
    public void ExitCharacter() => StartRoutine(RejectSequence());

    /// <summary>The thief is arrested and led off to <c>charPos</c>[5].</summary>
    public void ThiefUpSwipeBehavior() => StartRoutine(UpSwipeSequence());

    public IEnumerator<Wait> AcceptSequence()
    {
        yield return Wait.EndOfFrame;
        TriggerAnimation(IsBuyer() ? REJECT : ACCEPT);
        yield return Wait.ForSeconds(1);
        TriggerAnimation(WALK);
        Engine.Tweens.Sequence()
            .Append(Transform.TweenRotation(charRot[3], 0.2f))
            .Append(Transform.TweenPosition(charPos[5], 1.5f))
            .SetTarget(GameObject)
            .OnComplete(m_WalkedOff ??= () => charAccepted = true);
    }

    public IEnumerator<Wait> RejectSequence()
    {
        yield return Wait.EndOfFrame;
        TriggerAnimation(IsBuyer() ? ACCEPT : REJECT);
        yield return Wait.ForSeconds(2);
        TriggerAnimation(WALK);
        Engine.Tweens.Sequence()
            .Insert(0f, Transform.TweenRotation(charRot[5], 0.2f))
            .Insert(0f, Transform.TweenPosition(charPos[3], 1f))
            .Insert(1.0f, Transform.TweenRotation(charRot[4], 0.2f))
            .Insert(1.2f, Transform.TweenPosition(charPos[6], 1f))
            .Insert(2.2f, Transform.TweenRotation(charRot[3], 0.1f).OnComplete(m_AtTheCar ??= () => seqTwoFinished = true))
            .SetTarget(GameObject)
            .OnComplete(m_GetIn ??= () => TriggerAnimation(CAR_ENTRY));
        yield return Wait.Until(m_SeqTwoSet ??= () => seqTwoFinished);
        seqTwoFinished = false;
        yield return Wait.ForSeconds(2);
        TriggerAnimation(CAR_IDLE);
        Engine.Tweens.Sequence()
            .Append(Transform.TweenPosition(charPos[7], moveDuration))
            .Append(Transform.TweenPosition(charPos[8], moveDuration))
            .Join(Transform.TweenRotation(charRot[1], rotDuration))
            .Append(Transform.TweenPosition(charPos[9], moveDuration))
            .SetTarget(GameObject)
            .OnComplete(m_DroveOff ??= () => charEntered = true);
    }

    public IEnumerator<Wait> UpSwipeSequence()
    {
        yield return Wait.EndOfFrame;
        TriggerAnimation(REJECT);
        yield return Wait.ForSeconds(1);
        Engine.Tweens.Sequence()
            .Append(Transform.TweenRotation(charRot[3], 0.2f))
            .Append(Transform.TweenPosition(charPos[5], 1.5f))
            .SetTarget(GameObject)
            .OnStart(m_Arrested ??= () => TriggerAnimation(ARREST))
            .OnComplete(m_WalkedOff ??= () => charAccepted = true);
    }

    // ---- helpers -------------------------------------------------------------------------------------------

    private IEnumerator<Wait> ArriveByCar(bool thief)
    {
        if (thief)
        {
            yield return Wait.EndOfFrame;
        }
        TriggerAnimation(CAR_IDLE);
        Engine.Tweens.Sequence()
            .AppendInterval(1f)
            .Append(Transform.TweenPosition(charPos[0], moveDuration))
            .Append(Transform.TweenPosition(charPos[1], moveDuration))
            .Join(Transform.TweenRotation(charRot[0], rotDuration).SetEase(inSine))
            .Append(Transform.TweenPosition(charPos[2], moveDuration).SetEase(inSine))
            .SetTarget(GameObject)
            .OnComplete(m_RideEnded ??= () =>
            {
                TriggerAnimation(CAR_EXIT);
                seqOneFinished = true;
            });
        yield return Wait.Until(m_SeqOneSet ??= () => seqOneFinished);
        seqOneFinished = false;
        yield return Wait.ForSeconds(WalkDelay);
        TriggerAnimation(WALK);
        Engine.Tweens.Sequence()
            .Append(Transform.TweenRotation(charRot[1], 0.2f))
            .Append(Transform.TweenPosition(charPos[3], 1f))
            .Insert(1.0f, Transform.TweenRotation(charRot[2], 0.2f))
            .Append(Transform.TweenPosition(charPos[4], 1f))
            .Append(Transform.TweenRotation(charRot[1], 0.2f))
            .SetTarget(GameObject)
            .OnComplete(thief
                ? m_WaitingAsThief ??= () => Arrived(THIEF)
                : m_WaitingAsSeller ??= () => Arrived(WAIT));
    }

    private void Arrived(int trigger)
    {
        TriggerAnimation(trigger);
        charExited = true;
    }

    private bool IsBuyer() => Singleton<ICustomerLevel>.In(Engine) is { } level && level.IsBuyerLevel;
}
