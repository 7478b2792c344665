using System.Numerics;
using Kerbside.Engine;

// The workshop's two repairs: the body repair held step by step while the tools work, and the performance repair
// played as the car's category's game. Each writes the car's record and saves the garage when it is done, never before.
public sealed partial class WorkshopUI
{
    /// <summary>Seconds of holding that complete one step (the first frame past it completes the step).</summary>
    public const float StepSeconds = 1f;

    /// <summary>Seconds into a hold at which the tools start.</summary>
    public const float ToolsStartAt = 0.1f;

    /// <summary>Seconds between a repair button's press and the repair taking the pointer.</summary>
    public const float RepairStartDelay = 0.1f;

    public const int BodySteps = 5;

    /// <summary>Seconds a solved game stays on screen, saying what it added, before it closes (the repair is written
    /// and saved when it is solved, before this).</summary>
    public const float SolvedShownSeconds = 0.9f;

    /// <summary>The performance button's caption, and the one it takes on a car already at full performance (the button
    /// still plays the game).</summary>
    public const string TuneUpCaption = "Tune up";
    public const string TunedCaption = "Tuned";

    // ---- body repair ---------------------------------------------------------------------------------------------
    public GameObject? bodyRepaiarBarGO;
    public GameObject? tapAndHoldGO;
    public List<Image> bodyRepairCompletionBarList = new();

    /// <summary>How far the tap-and-hold hint swells while it pulses (designer-set).</summary>
    public float hintPulseScale = 1.12f;

    // ---- performance repair --------------------------------------------------------------------------------------

    /// <summary>The three games (entry 0 engine balls, 1 gear, 2 wires) and what plays them (designer-set).</summary>
    public WorkshopMinigames? minigames;

    /// <summary>The live copy of the wire game, while it exists.</summary>
    public GameObject? wireGO => minigames?.wireGO;

    /// <summary>The performance button's caption (designer-set).</summary>
    public Label? performanceRepairCaption;

    // ---- state ---------------------------------------------------------------------------------------------------
    public float m_ElapsedTime;
    public int m_Counter;
    public bool m_IsBodyRepairStarted;
    public bool m_IsRoutineStarted;
    public bool m_IsBodyRepairCompleted;

    private bool m_RepairStarting;
    private CarProfile? m_RepairCar;
    private int m_RepairKey;
    private CarProfile? m_PerformanceCar;
    private int m_PerformanceKey;
    private Tween m_HintPulse;
    private Action? m_BodyClicked;
    private Action? m_PerformanceClicked;
    private bool m_FingerHeld;
    private bool m_ClosingGame;

    /// <summary>Raised when a repair has been written into a car's record and saved (the body repair, or a game).</summary>
    public event Action<CarProfile>? Repaired;

    /// <summary>Raised with the repair just saved and what it added to the car's value (what a sale now pays more);
    /// 0 for a game solved on a car already at full performance.</summary>
    public event Action<RepairKind, int>? ValueAdded;

    /// <summary>Starts the body repair of the selected car (what the body repair button does).</summary>
    public void StartBodyRepair()
    {
        if (m_Open && !Busy && SelectedCar() is not null)
        {
            StartRoutine(WaitAndStartBodyRepair());
        }
    }

    /// <summary>Starts the selected car's performance game (what the performance repair button does).</summary>
    public void StartPerformanceRepair()
    {
        if (m_Open && !Busy && SelectedCar() is { } car && WorkshopMinigames.GameFor(car.carCategory) is not null)
        {
            StartRoutine(WaitAndStartPerformanceRepair());
        }
    }

    // The repair buttons of the car shown: none on an empty podium; the body button unless the body is whole (the
    // body bar decides that); the performance button when the car's category has a game.
    private void ApplyRepairButtons(CarProfile? car)
    {
        m_BodyClicked ??= StartBodyRepair;
        m_PerformanceClicked ??= StartPerformanceRepair;
        if (performanceRepairCaption is not null)
        {
            performanceRepairCaption.Text = car is { isPerformanceIncrease: true } ? TunedCaption : TuneUpCaption;
        }
        if (performanceRepairButton is not null)
        {
            performanceRepairButton.OnClick.RemoveAllListeners();
            performanceRepairButton.OnClick.AddListener(m_PerformanceClicked);
            performanceRepairButton.GameObject.SetActive(car is not null && WorkshopMinigames.GameFor(car.carCategory) is not null);
        }
        if (bodyRepairButton is not null)
        {
            bodyRepairButton.OnClick.RemoveAllListeners();
            bodyRepairButton.OnClick.AddListener(m_BodyClicked);
            bodyRepairButton.GameObject.SetActive(car is not null);
        }
    }

    private IEnumerator<Wait> WaitAndStartBodyRepair()
    {
        if (podiums.Of(this) is not { } row)
        {
            yield break;
        }
        m_RepairStarting = true;
        m_RepairCar = row.GetCarProfile();
        m_RepairKey = row.GetSelectedCarLevelNumber();
        bodyRepaiarBarGO?.SetActive(true);
        tapAndHoldGO?.SetActive(true);
        PulseHint();
        ResetBodyRepairCompletionBar();
        ShowNavigation(false);
        yield return Wait.ForSeconds(RepairStartDelay);
        m_RepairStarting = false;
        m_ElapsedTime = 0;
        m_Counter = 0;
        m_IsRoutineStarted = false;
        m_IsBodyRepairCompleted = false;
        m_IsBodyRepairStarted = true;
    }

    protected override void Update()
    {
        // The finger is the pointer or the confirm key (Space, Enter, the pad's A) held down: either holds the repair,
        // and it lifts only when both are let go.
        bool held = Engine.Pointer.IsHeld || Engine.Controls.IsHeld(Control.Confirm);
        bool wentDown = held && !m_FingerHeld;
        bool wentUp = !held && m_FingerHeld;
        m_FingerHeld = held;
        if (m_IsBodyRepairStarted)
        {
            BodyRepairFrame(wentDown, held, wentUp);
        }
    }

    private void BodyRepairFrame(bool wentDown, bool held, bool wentUp)
    {
        if (wentDown)
        {
            HideHint();
        }
        if (held && !m_IsBodyRepairCompleted)
        {
            m_ElapsedTime += Engine.Time.DeltaTime;
            if (m_ElapsedTime > StepSeconds)
            {
                m_Counter++;
                FillCompletionBar(m_Counter);
                m_ElapsedTime = 0;
                if (m_Counter == BodySteps)
                {
                    m_IsBodyRepairCompleted = true;
                }
            }
            else if (m_ElapsedTime > ToolsStartAt && !m_IsRoutineStarted)
            {
                tools.Of(this)?.StartBodyRepair();
                m_IsRoutineStarted = true;
            }
        }
        if (wentUp)
        {
            m_ElapsedTime = 0;
            if (m_IsBodyRepairCompleted)
            {
                CompleteBodyRepair();
            }
            else
            {
                ResetBodyRepairCompletionBar();
                tools.Of(this)?.StopBodyRepair();
                m_IsRoutineStarted = false;
                m_Counter = 0;
                tapAndHoldGO?.SetActive(true);
                PulseHint();
            }
        }
    }

    // The finger lifted after the last step: the record changes now, and only now, and the garage is saved.
    private void CompleteBodyRepair()
    {
        HideHint();
        bodyRepaiarBarGO?.SetActive(false);
        CarProfile? car = m_RepairCar;
        m_Counter = 0;
        m_IsRoutineStarted = false;
        m_IsBodyRepairCompleted = false;
        m_IsBodyRepairStarted = false;
        m_ElapsedTime = 0;
        m_RepairCar = null;
        int added = 0;
        if (car is not null)
        {
            int before = car.GetRestoredValue();
            car.bodyMeter = 5;
            car.performanceMeter = 5;
            car.isPolished = true;
            car.isPerformanceIncrease = true;
            SaveRepair(car, m_RepairKey);
            added = car.GetRestoredValue() - before;
        }
        ShowNavigation(true);
        if (car is not null)
        {
            Repaired?.Invoke(car);
            ValueAdded?.Invoke(RepairKind.BODY, added);
        }
    }

    /// <summary>Lights completion segment <paramref name="step"/>; the fourth step puffs the big smoke that hides the
    /// swap, the fifth shows the clean car. A step past the bar only marks the repair done.</summary>
    public void FillCompletionBar(int step)
    {
        if (step > bodyRepairCompletionBarList.Count)
        {
            Engine.Log.Info("BAR FILL UP - REPAIR DONE");
            m_IsBodyRepairCompleted = true;
            return;
        }
        if (step >= 1)
        {
            bodyRepairCompletionBarList[step - 1].Enabled = true;
        }
        if (step == BodySteps)
        {
            tools.Of(this)?.ActivateCleanCar();
        }
        if (step == 4)
        {
            tools.Of(this)?.PlaySmokeParticle();
        }
    }

    public void ResetBodyRepairCompletionBar()
    {
        foreach (Image image in bodyRepairCompletionBarList)
        {
            image.Enabled = false;
        }
    }

    // The hint swells and shrinks while it waits for the finger; a pulse already running is replaced from rest size.
    private void PulseHint()
    {
        if (tapAndHoldGO is null)
        {
            return;
        }
        m_HintPulse.Kill();
        tapAndHoldGO.Transform.LocalScale = Vector3.One;
        m_HintPulse = tapAndHoldGO.Transform.TweenLocalScale(new Vector3(hintPulseScale, hintPulseScale, 1f), 0.45f)
            .SetEase(Ease.InSine)
            .SetLoops(-1, LoopType.Yoyo);
    }

    private void HideHint()
    {
        m_HintPulse.Kill();
        if (tapAndHoldGO is not null)
        {
            tapAndHoldGO.Transform.LocalScale = Vector3.One;
            tapAndHoldGO.SetActive(false);
        }
    }

    private IEnumerator<Wait> WaitAndStartPerformanceRepair()
    {
        if (podiums.Of(this) is not { } row)
        {
            yield break;
        }
        m_PerformanceCar = row.GetCarProfile();
        m_PerformanceKey = row.GetSelectedCarLevelNumber();
        CarCategory category = m_PerformanceCar!.carCategory;
        ShowNavigation(false);
        yield return Wait.ForSeconds(RepairStartDelay);
        mainCam?.GameObject.SetActive(false);
        Engine.Log.Error(category + " CAR ID ");
        if (minigames is null || !minigames.PlayFor(category))
        {
            // No game to play: the view comes straight back rather than leave the player with nothing on screen.
            Engine.Log.Error($"No performance game for a {category} car");
            m_PerformanceCar = null;
            mainCam?.GameObject.SetActive(true);
            ShowNavigation(true);
        }
    }

    public void EngineMinigameEnd() => EndPerformanceRepair(PerformanceGameType.ROUND);

    public void GearMinigameEnd()
    {
        Engine.Log.Info("gear should falsed here");
        EndPerformanceRepair(PerformanceGameType.GEAR);
    }

    public void WireMinigameEnd()
    {
        Engine.Log.Info("WIRE MINIGAME END");
        EndPerformanceRepair(PerformanceGameType.WIRING);
    }

    // A game was solved: the car's record gets a full performance meter and is saved at once, the game stays on
    // screen for SolvedShownSeconds while the feedback says what it added, then it closes and the panel, the arrows,
    // the workshop camera and the back button come back. An end without a repair under way only closes.
    private void EndPerformanceRepair(PerformanceGameType game)
    {
        CarProfile? car = m_PerformanceCar;
        m_PerformanceCar = null;
        if (car is null)
        {
            CloseGame(game);
            return;
        }
        int before = car.GetRestoredValue();
        car.performanceMeter = 5;
        car.isPerformanceIncrease = true;
        SaveRepair(car, m_PerformanceKey);
        m_ClosingGame = true;
        Repaired?.Invoke(car);
        ValueAdded?.Invoke(RepairKind.PERFORMANCE, car.GetRestoredValue() - before);
        StartRoutine(CloseSolvedGame(game));
    }

    private IEnumerator<Wait> CloseSolvedGame(PerformanceGameType game)
    {
        try
        {
            yield return Wait.ForSeconds(SolvedShownSeconds);
        }
        finally
        {
            m_ClosingGame = false;
        }
        CloseGame(game);
    }

    private void CloseGame(PerformanceGameType game)
    {
        minigames?.Close(game);
        mainCam?.GameObject.SetActive(true);
        if (m_Open)
        {
            ShowNavigation(true);
        }
    }

    // The record goes back into the garage under its garage key (the podium's) and the garage is written at once.
    private void SaveRepair(CarProfile car, int key)
    {
        DealResult saved = DealLedger.Of(Engine).RecordRepair(car, key);
        if (!saved.IsDone)
        {
            Engine.Log.Error($"The repair could not be saved: {saved.Reason}");
        }
    }
}
