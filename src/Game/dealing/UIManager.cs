using System.Globalization;
using Kerbside.Engine;

/// <summary>
/// The dealing screen: the overlay on the front. It shows the start panel and the level and day counters, presents
/// each level's deal (the seller's car card or the buyer's wish), animates the hand that teaches the swipes, shows
/// the stamps, decides what a swipe does (the deal outcomes) and resets itself when a level ends.
/// </summary>
/// <remarks>
/// <para>It lives on an object that is never hidden, because its routines (stamps, the reward panel, the switch to
/// the workshop, the hints) run while its panels come and go.</para>
/// <para>The deal start arrives twice in one frame (the level controller's call and the broadcast); everything it
/// does is idempotent: one hint sequence, one stolen pulse, one swipe subscription. Every button it hooks loses its
/// old listeners first, and a press that pays or advances acts once.</para>
/// </remarks>
public sealed partial class UIManager : BaseCarDealerBehaviour
{
    // ---- start panel -------------------------------------------------------------------------------------------
    public Button? tapButton;
    public Animator? startPanelAnimator;
    public Button? shopButton;

    /// <summary>The start panel itself (hidden when its exit has played).</summary>
    public GameObject? startPanel;

    /// <summary>The card on the start panel that says why the game cannot be played, and its text.</summary>
    public GameObject? errorCard;
    public Label? errorText;

    /// <summary>One line on the start panel about the garage (what was loaded instead of an unreadable file).</summary>
    public Label? startNoticeText;

    // ---- counters ----------------------------------------------------------------------------------------------
    public Label? levelNumberText;
    public Label? dayCountText;
    public GameObject? daycountGO;

    // ---- hint --------------------------------------------------------------------------------------------------
    public GameObject? swipePanel;
    public RectTransform? hand;
    public Image? right;
    public Image? left;
    public Image? up;
    public Label? swipeRight;
    public Label? swipeLeft;
    public Label? swipeUp;

    /// <summary>The right caption's words for a seller and for a buyer (designer-set).</summary>
    public string rightCaptionSeller = "BUY";
    public string rightCaptionBuyer = "SELL";

    // ---- seller card -------------------------------------------------------------------------------------------
    public GameObject? carDis;
    public Label? carType;
    public Label? estPrice;
    public Label? askPrice;
    public Label? finalEstimatePriceText;
    public GameObject? finalStaticTextGo;
    public List<Image> bodyImages = new();
    public List<Image> performanceImages = new();
    public Image? stolen;

    // ---- buyer card --------------------------------------------------------------------------------------------
    public GameObject? buyerDis;
    public Label? buyerCar;

    // ---- stamps and outcomes -----------------------------------------------------------------------------------
    public GameObject? accept;
    public GameObject? reject;
    public GameObject? notEnough;

    /// <summary>The notice's line with the asking price and the balance.</summary>
    public Label? notEnoughText;

    public Button? crossButton;
    public GameObject? bustedPanel;
    public Button? bustedCollectButton;
    public ParticleEffect? dollar;
    public GameObject? sold;

    // ---- state -------------------------------------------------------------------------------------------------
    public LevelData? currentlvlData;
    public Sequence swipeSequence;
    public Sequence thiefSequence;
    public bool isAlreadySwiped;
    public bool isBustedRewardCollected;

    /// <summary>True once the scene found the game unplayable: the start panel shows why and no level starts.</summary>
    public bool isBlocked;

    /// <summary>Raised when a swipe decides the level (before its effects), for the card's flight and the sounds.</summary>
    public event Action<Dir>? DecisionTaken;

    /// <summary>Raised for a swipe the deal ignores (a wrong direction, or after the decision), for a small shake.</summary>
    public event Action<Dir>? SwipeIgnored;

    /// <summary>Raised when a stamp is shown (true: accept).</summary>
    public event Action<bool>? StampShown;

    /// <summary>Raised when the level is started from the start panel.</summary>
    public event Action? GameStarted;

    public const int ArrestReward = DealLedger.ThiefReward;
    public const float BustedPanelDelay = 2.5f;
    public const float ShopDelay = 3f;
    public const float StampSeconds = 2f;

    public static UIManager? Instance => Singleton<UIManager>.Current;

    // Every coin, garage and counter change of a deal is made by the ledger; this screen presents its answer.
    private DealLedger Ledger => DealLedger.Of(Engine);

    private Action<Dir>? m_SwipeHandler;
    private Action? m_TapStart;
    private Action? m_OpenShop;
    private Tween m_StolenPulse;
    private RoutineHandle m_HintRoutine;
    private bool m_Started;
    private string? m_BlockReason;

    // The spine's managers, the level it presents, the podium row it fills for the workshop and the officer.
    private readonly Required<GameManagerGM> manager = new();
    private readonly Required<LevelManager> levelCounter = new();
    private readonly Required<CDGameplay> gameplay = new();
    private readonly Required<SlidingController> podiums = new();
    private readonly Required<PoliceController> police = new();

    protected override void Awake()
    {
        Engine.Singletons.TryClaim(this);
        m_SwipeHandler = OnSwipe;
        m_TapStart = TapStart;
        m_OpenShop = OpenShop;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (InputManager.instance is { } detector && m_SwipeHandler is not null)
        {
            detector.onSwipe -= m_SwipeHandler;
        }
    }

    protected override void Start()
    {
        notEnough?.SetActive(false);
        UpdateLevelText();
        stolen?.GameObject.SetActive(false);
        StartRoutine(HookStartButtons());
    }

    /// <summary>Stops the game before any level: the start panel shows <paramref name="reason"/> and its start does
    /// nothing. The scene calls it when its playability check fails.</summary>
    public void Block(string reason)
    {
        isBlocked = true;
        m_BlockReason = reason;
        ShowBlock();
    }

    private void ShowBlock()
    {
        if (m_BlockReason is null)
        {
            return;
        }
        errorCard?.SetActive(true);
        if (errorText is not null)
        {
            errorText.Text = m_BlockReason;
        }
        if (tapButton is not null)
        {
            tapButton.Interactable = false;
        }
    }

    private IEnumerator<Wait> HookStartButtons()
    {
        yield return Wait.EndOfFrame;
        // The table is read and the garage loaded on the first frame; what went wrong shows now.
        GameManagerGM? gm = manager.Of(this);
        if (gm?.m_LevelManagement is { ReadError: { } tableError } && !isBlocked)
        {
            Block(tableError);
        }
        if (startNoticeText is not null)
        {
            string? notice = gm?.StartupNotice;
            startNoticeText.Text = notice ?? "";
            startNoticeText.GameObject.SetActive(notice is not null);
        }
        ShowBlock();
        if (tapButton is not null)
        {
            tapButton.OnClick.RemoveListener(m_TapStart!);
            tapButton.OnClick.AddListener(m_TapStart!);
        }
        if (shopButton is not null)
        {
            shopButton.OnClick.RemoveListener(m_OpenShop!);
            shopButton.OnClick.AddListener(m_OpenShop!);
        }
    }

    // Starts the first level, once: a second tap (or a tap on an unplayable game) does nothing.
    private void TapStart()
    {
        if (m_Started || isBlocked)
        {
            return;
        }
        m_Started = true;
        startPanelAnimator?.SetTrigger("exit");
        if (shopButton is not null)
        {
            shopButton.Interactable = false;
        }
        GameStarted?.Invoke();
        manager.Of(this)?.ChangeGameState(GameState.IDLE);
    }

    // The garage from the start panel: read the file, fill the row with every car, open the workshop.
    private void OpenShop()
    {
        if (m_Started)
        {
            return;
        }
        GameManagerGM? gm = manager.Of(this);
        if (gm is null)
        {
            return;
        }
        gm.LoadData();
        podiums.Of(this)?.InstantiateCar(gm.GetAllSavedCarasAList());
        daycountGO?.SetActive(false);
        startPanel?.SetActive(false);
        gameplay.Of(this)?.SwitchToWorkshop();
    }

    /// <summary>Rewrites both counters from the game manager's level number and day count.</summary>
    public void UpdateLevelText()
    {
        GameManagerGM? gm = manager.Of(this);
        if (gm is null)
        {
            return;
        }
        if (levelNumberText is not null)
        {
            levelNumberText.Text = "Lvl: " + gm.levelNumber.ToString(CultureInfo.InvariantCulture);
        }
        if (dayCountText is not null)
        {
            dayCountText.Text = "Day " + gm.dayCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows the counters' panel (and the start panel again when no level has started: the player came
    /// back from a visit to the garage).</summary>
    public void ActivateShowroom()
    {
        daycountGO?.SetActive(true);
        if (!m_Started)
        {
            startPanel?.SetActive(true);
        }
    }

    public void ActiveShop() => shopButton?.GameObject.SetActive(true);

    public void DeactivateShop() => shopButton?.GameObject.SetActive(false);

    /// <summary>Plays the money burst.</summary>
    public void PlayDollar()
    {
        if (dollar is not null)
        {
            dollar.StopAndClear();
            dollar.Play();
        }
    }

    /// <summary>End of a level: the customer's and car's flags, the swipe guard and the reward flag; the counters.</summary>
    public void ResetLevel()
    {
        if (CarEntry.m_Instance is { } car)
        {
            car.carEntered = false;
            car.carAccepted = false;
            car.carExited = false;
        }
        if (CharController.Instance is { } customer)
        {
            customer.charEntered = false;
            customer.charExited = false;
            customer.charAccepted = false;
        }
        isAlreadySwiped = false;
        isBustedRewardCollected = false;
        UpdateLevelText();
    }
}
