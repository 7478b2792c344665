using Kerbside.Engine;

/// <summary>
/// The level controller: runs every level of the dealership. For each announced state it starts one routine; the
/// routines pick the row, create the customer and the car, start their entries, open the deal, wait for its
/// outcome, clean up, and move the state on. It also switches between the front and the workshop views, records a
/// bought car in the garage and reports level starts and completions to the analytics wrapper.
/// </summary>
/// <remarks>
/// It decides no deal itself: the customer, the car, the officer, the swipe input and the two screens act and set
/// flags that it polls once a frame. A level that cannot be built (no row, no catalogue entry, no template) is
/// logged as an error and goes no further; the scene's playability check keeps that from happening in play.
/// </remarks>
public sealed partial class CDGameplay : BaseCarDealerBehaviour, ICustomerLevel
{
    /// <summary>The scene object that carries the swipe input; shown while a deal is open (designer-set).</summary>
    public GameObject? inputManager;

    /// <summary>The front (showroom) camera's object (designer-set).</summary>
    public GameObject? showroomCam;

    /// <summary>The workshop camera's object (designer-set).</summary>
    public GameObject? workshopCam;

    /// <summary>The level-table row of this level, 1 to 5.</summary>
    public int currentGameLevel;

    public LevelData? m_CurrentLevelData;
    public GameObject? carObject;
    public CarEntry? carEnter;
    public CarAssetClass? carForBuyer;
    public GameObject? characterObject;
    public CharController? characterController;
    public bool isBuyer;
    public bool isThief;
    public List<CarProfile> tempAddedCarProfile = new();

    /// <summary>The first controller created; a second does not replace it.</summary>
    public static CDGameplay? Instance => Singleton<CDGameplay>.Current;

    // The spine's managers, the catalogue, the two screens, the officer and the analytics wrapper it drives.
    private readonly Required<GameManagerGM> manager = new();
    private readonly Required<LevelManager> levelCounter = new();
    private readonly Required<AssetContainer> catalogue = new();
    private readonly Required<UIManager> dealing = new();
    private readonly Required<WorkshopUI> workshop = new();
    private readonly Required<PoliceController> police = new();
    private readonly Required<OrvaneKitManager> analytics = new();

    private Func<bool>? m_ArrivedByCar;
    private Func<bool>? m_ArrivedOnFoot;
    private Func<bool>? m_OutcomeComplete;

    /// <summary>The current level's customer came to buy (what the customers read to choose their reactions).</summary>
    public bool IsBuyerLevel => isBuyer;

    protected override void Awake()
    {
        if (Engine.Singletons.TryClaim(this))
        {
            Engine.Singletons.TryClaim<ICustomerLevel>(this);
        }
        m_ArrivedByCar = ArrivedByCar;
        m_ArrivedOnFoot = ArrivedOnFoot;
        m_OutcomeComplete = OutcomeComplete;
    }

    public override void OnNone() => StartRoutine(NoneRoutine());
    public override void OnIdle(GameplayData t_GameplayData) => StartRoutine(IdleRoutine());
    public override void OnLevelInitializing(LevelInitializingData t_LevelInitializingData) => StartRoutine(InitializingRoutine());
    public override void OnLevelStarting() => StartRoutine(StartingRoutine());
    public override void OnCustomerArriving() => StartRoutine(ArrivingRoutine());
    public override void OnCustomerItemScanning() => StartRoutine(MoveOn(GameState.CUSTOMER_ITEM_DEALING_START));
    public override void OnCustomerItemDealingStart() => StartRoutine(MoveOn(GameState.CUSTOMER_ITEM_DEALING_END));
    public override void OnCustomerItemDealingEnd(CustomerInputType t_CustomerInputType) => StartRoutine(MoveOn(GameState.CUSTOMER_LEAVING_SHOP));
    public override void OnCustomerLeavingShop() => StartRoutine(LeavingRoutine());
    public override void OnLevelEnding(GameplayData t_GameplayData) => StartRoutine(EndingRoutine());

    // ---- operations for the screens ----------------------------------------------------------------------------

    /// <summary>Hides the front camera, shows the workshop camera, then opens the workshop screen.</summary>
    public void SwitchToWorkshop()
    {
        showroomCam?.SetActive(false);
        workshopCam?.SetActive(true);
        workshop.Of(this)?.ActivateShop();
    }

    /// <summary>Shows the front camera, hides the workshop camera, then shows the dealing screen's counters.</summary>
    public void SwitchToShowRoom()
    {
        showroomCam?.SetActive(true);
        workshopCam?.SetActive(false);
        dealing.Of(this)?.ActivateShowroom();
    }

    /// <summary>Adds the level's car to the garage under the running level number, unless a buyer is dealing or a
    /// quick sale was made.</summary>
    public void SaveCarWhileBackFromWorkshop()
    {
        if (!KeepsBoughtCar)
        {
            return;
        }
        GameManagerGM? gm = manager.Of(this);
        if (gm is null || m_CurrentLevelData is null)
        {
            Engine.Log.Error("The bought car could not be added to the garage: no game manager or no level record");
            return;
        }
        gm.Ledger.KeepBoughtCar(m_CurrentLevelData.carProfile);
    }

    /// <summary>Whether a car bought in this level joins the garage: not while a buyer is dealing, nor after a quick sale
    /// since the player last left the workshop.</summary>
    public bool KeepsBoughtCar => !isBuyer && workshop.Of(this) is not { isQuickSell: true };

    /// <summary>The car record of the current level.</summary>
    public CarProfile? GetCurrentBoughtCar() => m_CurrentLevelData?.carProfile;

    public void AddCartoInventory()
    {
        if (m_CurrentLevelData is not null)
        {
            tempAddedCarProfile.Add(m_CurrentLevelData.carProfile);
        }
    }

    // ---- flags polled once a frame ---------------------------------------------------------------------------------

    private bool ArrivedByCar() =>
        characterController is null || carEnter is null
        || (characterController.charExited && carEnter.carEntered);

    private bool ArrivedOnFoot() => characterController is null || characterController.charExited;

    private bool OutcomeComplete()
    {
        CharController? customer = characterController;
        bool accepted = customer is { charAccepted: true };
        if (accepted && workshop.Of(this) is { isShopBack: true })
        {
            return true;
        }
        if (customer is { charEntered: true })
        {
            return true;
        }
        if (isBuyer && accepted)
        {
            return true;
        }
        return police.Of(this) is { isArrest: true } && dealing.Of(this) is { isBustedRewardCollected: true };
    }
}
