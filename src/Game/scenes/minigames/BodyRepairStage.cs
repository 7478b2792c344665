using Kerbside.Engine;

/// <summary>
/// Drives the repair tools on one car for trying them alone: touch and hold, and about 0.1 s in the tools start;
/// every second held fills one of the five segments; the fourth puffs the big smoke, the fifth shows the clean car.
/// Letting go early empties the bar and sends the tools away; after a finished repair the broken car comes back a
/// moment later, ready for another go. With autoplay a bot holds through the five steps, through the pointer input.
/// </summary>
public sealed class BodyRepairStage : Component, ICleanCarStage
{
    public const int Steps = 5;

    public WorkshopController? controller;
    public GameObject? brokenCar;
    public GameObject? cleanCar;
    public List<Image> segments = new();
    public GameObject? hint;
    public GameObject? banner;
    public bool autoplay;

    /// <summary>Seconds the clean car stands before the broken one comes back.</summary>
    public float showCleanFor = 2.5f;

    private float m_Elapsed;
    private int m_Counter;
    private bool m_Started;
    private bool m_Completed;
    private bool m_Resting;

    /// <summary>Repairs finished since the stage started.</summary>
    public int Repairs { get; private set; }

    protected override void Start() => ShowBroken();

    public void ActivateCleanCar()
    {
        brokenCar?.SetActive(false);
        cleanCar?.SetActive(true);
    }

    protected override void Update()
    {
        PointerInput pointer = Engine.Pointer;
        if (m_Resting)
        {
            return;
        }
        if (pointer.WentDown)
        {
            hint?.SetActive(false);
        }
        if (pointer.IsHeld && !m_Completed)
        {
            m_Elapsed += Engine.Time.DeltaTime;
            if (m_Elapsed > 1f)
            {
                m_Counter++;
                m_Elapsed = 0f;
                if (m_Counter <= segments.Count)
                {
                    segments[m_Counter - 1].FillAmount = 1f;
                }
                if (m_Counter == 4)
                {
                    controller?.PlaySmokeParticle();
                }
                if (m_Counter == Steps)
                {
                    controller?.ActivateCleanCar();
                    m_Completed = true;
                }
            }
            else if (m_Elapsed > 0.1f && !m_Started)
            {
                controller?.StartBodyRepair();
                m_Started = true;
            }
        }
        if (pointer.WentUp)
        {
            m_Elapsed = 0f;
            if (m_Completed)
            {
                Repairs++;
                StartRoutine(Rest());
            }
            else
            {
                controller?.StopBodyRepair();
                ResetBar();
                hint?.SetActive(true);
            }
            m_Started = false;
            m_Counter = 0;
        }
    }

    protected override void LateUpdate()
    {
        if (!autoplay || m_Resting || Engine.PointerScript.IsPlaying || Engine.Pointer.IsHeld)
        {
            return;
        }
        // Hold through the five steps and a little more, then let go.
        int frames = (int)((Steps + 0.6f) * 60f);
        var at = Engine.ScreenSize * 0.5f;
        for (int i = 0; i < frames; i++)
        {
            Engine.PointerScript.Enqueue(new PointerSample(at, Down: true));
        }
        Engine.PointerScript.Enqueue(new PointerSample(at, Down: false));
    }

    private IEnumerator<Wait> Rest()
    {
        m_Resting = true;
        banner?.SetActive(true);
        yield return Wait.ForSeconds(showCleanFor);
        ShowBroken();
    }

    private void ShowBroken()
    {
        banner?.SetActive(false);
        brokenCar?.SetActive(true);
        cleanCar?.SetActive(false);
        hint?.SetActive(true);
        ResetBar();
        m_Completed = false;
        m_Resting = false;
    }

    private void ResetBar()
    {
        foreach (Image segment in segments)
        {
            segment.FillAmount = 0f;
        }
    }
}
