using System.Globalization;
using Kerbside.Engine;

/// <summary>
/// The workshop screen: the panel over the podium row. It shows the selected car's record (name, picture, values,
/// meters), steps through the podiums with the arrows and takes the player back to the front.
/// </summary>
/// <remarks>
/// <para>It lives on an object that is never hidden; <see cref="workshopCanvas"/> below it is what comes and goes.
/// While the workshop is open, Esc does what the back button does (when the button is shown) and never quits.</para>
/// <para>The back button marks <see cref="isShopBack"/> only when a level is waiting for the player to come back
/// after its deal; a visit from the start panel simply returns to the front.</para>
/// <para>The repairs are in <c>WorkshopUI.Repair.cs</c>, the sales in <c>WorkshopUI.Selling.cs</c>. Every way out of
/// the workshop (the back button, Esc, a sale to the buyer) goes through <see cref="LeaveWorkshop"/>, so
/// <see cref="isQuickSell"/> never outlives a visit.</para>
/// </remarks>
public sealed partial class WorkshopUI : Component, IWorkshopMinigameHost
{
    // ---- info panel --------------------------------------------------------------------------------------------
    public GameObject? infoPanel;
    public Label? selectedCarType;

    /// <summary>The car's name (from the level table).</summary>
    public Label? carNameText;

    /// <summary>The car's picture, from the catalogue.</summary>
    public Image? carPicture;

    public Label? boughtPriceText;
    public Label? estPriceText;
    public Label? finalEstimatePriceText;
    public GameObject? finalPriceGO;
    public List<Image> performanceBarList = new();
    public List<Image> bodyBarList = new();
    public Button? performanceRepairButton;
    public Button? bodyRepairButton;
    public Button? quickSellButton;

    /// <summary>Shown instead of the car's record when the garage is empty.</summary>
    public GameObject? emptyGaragePanel;

    // ---- navigation --------------------------------------------------------------------------------------------
    public Button? rightPodiumButton;
    public Button? leftPodiumButton;
    public Button? backToShowRoomButton;
    public GameObject? workshopCanvas;
    public Camera? mainCam;

    /// <summary>The performance minigames in their fixed order: engine balls, gear, wires (designer-set: the same list
    /// that <see cref="minigames"/> plays).</summary>
    public List<MinigameSetup> minigameList = new();

    // ---- state -------------------------------------------------------------------------------------------------
    public bool isShopBack;
    public bool isQuickSell;

    /// <summary>Raised when the player leaves the workshop for the front.</summary>
    public event Action? BackToFront;

    public static WorkshopUI? Instance => Singleton<WorkshopUI>.Current;

    // The podium row it pages and repairs on, the tools around the selected car, the catalogue's pictures, the
    // dealing screen, the level it returns to and the game manager that holds the garage.
    private readonly Required<SlidingController> podiums = new();
    private readonly Required<WorkshopController> tools = new();
    private readonly Required<AssetContainer> catalogue = new();
    private readonly Required<UIManager> dealing = new();
    private readonly Required<CDGameplay> level = new();
    private readonly Required<GameManagerGM> manager = new();

    private Action? m_Right;
    private Action? m_Left;
    private Action? m_Back;
    private Func<bool>? m_Escape;
    private bool m_Open;

    /// <summary>The workshop is shown.</summary>
    public bool IsOpen => m_Open;

    protected override void Awake()
    {
        Engine.Singletons.TryClaim(this);
        // Every minigame but the last (the wires, made afresh each time it is played) is found on its code object.
        for (int i = 0; i < minigameList.Count - 1; i++)
        {
            MinigameSetup entry = minigameList[i];
            entry.engineMini = entry.minigameCode?.GetComponent<IMinigame>();
        }
        m_Right = OnRight;
        m_Left = OnLeft;
        m_Back = OnBack;
        m_Escape = OnEscape;
    }

    protected override void Start()
    {
        Hook(rightPodiumButton, m_Right!);
        Hook(leftPodiumButton, m_Left!);
        Hook(backToShowRoomButton, m_Back!);
    }

    protected override void OnDisable() => Engine.RemoveBackHandler(m_Escape!);

    private static void Hook(Button? button, Action listener)
    {
        if (button is not null)
        {
            button.OnClick.RemoveListener(listener);
            button.OnClick.AddListener(listener);
        }
    }

    /// <summary>Opens the screen on the selected car (the level controller calls it after switching the camera).</summary>
    public void ActivateShop()
    {
        workshopCanvas?.SetActive(true);
        ShowInfoPanel(SelectedCar());
        if (!m_Open)
        {
            m_Open = true;
            Engine.AddBackHandler(m_Escape!);
        }
    }

    /// <summary>The level has ended: the next level waits for its own return from the workshop.</summary>
    public void ShopBackReset() => isShopBack = false;

    /// <summary>Fills and shows the info panel with <paramref name="car"/>; with no car (an empty garage) the panel
    /// says so and the arrows are hidden; otherwise each arrow shows where the row can move.</summary>
    public void ShowInfoPanel(CarProfile? car)
    {
        infoPanel?.SetActive(true);
        bool any = car is not null;
        emptyGaragePanel?.SetActive(!any);
        // Each arrow only where the row can move its way: none on the last car for "next", none on the first for "previous".
        SlidingController? row = podiums.Of(this);
        rightPodiumButton?.GameObject.SetActive(any && row is { HasNext: true });
        leftPodiumButton?.GameObject.SetActive(any && row is { HasPrevious: true });
        // An empty podium offers nothing to repair or sell: a sold car's record must not come back into the garage.
        ApplyRepairButtons(car);
        ApplyQuickSellRule(car);
        if (car is null)
        {
            SetText(selectedCarType, "");
            SetText(carNameText, "");
            SetText(boughtPriceText, "");
            SetText(estPriceText, "");
            finalPriceGO?.SetActive(false);
            SetPerformanceBar(0);
            SetBodyBar(0);
            carPicture?.GameObject.SetActive(false);
            return;
        }
        SetText(selectedCarType, car.carCategory.ToString());
        SetText(carNameText, car.name ?? "");
        SetText(boughtPriceText, Price(car.askingPrice));
        SetText(estPriceText, Price(car.GetRestoredValue()));
        finalPriceGO?.SetActive(!car.isPolished && car.bodyMeter != 5);
        SetText(finalEstimatePriceText, Price(car.GetFinalValue()));
        // A car tuned up shows its performance full, whatever meter it came with.
        SetPerformanceBar(car.isPerformanceIncrease ? performanceBarList.Count : car.performanceMeter);
        SetBodyBar(car.bodyMeter);
        if (carPicture is not null)
        {
            Sprite? picture = catalogue.Of(this)?.GetCarWithCategory(car.carCategory).carSprite;
            carPicture.Sprite = picture;
            carPicture.GameObject.SetActive(picture is not null);
        }
    }

    /// <summary>Lights the first <paramref name="value"/> images of the performance bar.</summary>
    public void SetPerformanceBar(int value) => Light(performanceBarList, value);

    /// <summary>Lights the first <paramref name="value"/> images of the body bar; a full body meter hides the body
    /// repair button.</summary>
    public void SetBodyBar(int value)
    {
        Light(bodyBarList, value);
        if (value == bodyBarList.Count)
        {
            bodyRepairButton?.GameObject.SetActive(false);
        }
    }

    public void ResetBodyBar() => Light(bodyBarList, 0);

    public void ResetPerformanceBar() => Light(performanceBarList, 0);

    private static void Light(List<Image> images, int value)
    {
        for (int i = 0; i < images.Count; i++)
        {
            images[i].Enabled = i < value;
        }
    }

    private void OnRight()
    {
        if (podiums.Of(this) is not { } row)
        {
            return;
        }
        row.RightMovement();
        ShowInfoPanel(row.HasSelectedCar ? row.GetCarProfile() : null);
    }

    private void OnLeft()
    {
        if (podiums.Of(this) is not { } row)
        {
            return;
        }
        row.LeftMovement();
        ShowInfoPanel(row.HasSelectedCar ? row.GetCarProfile() : null);
    }

    /// <summary>Back to the front: the view switches, the row is emptied, and a level waiting for this return
    /// (its deal done) sees <see cref="isShopBack"/>; the customer walks off and, for a buyer, the reject stamp shows.</summary>
    private void OnBack()
    {
        if (!m_Open || Busy)
        {
            return;
        }
        CDGameplay? current = level.Of(this);
        bool dealDone = current is { gameState: GameState.CUSTOMER_LEAVING_SHOP } && dealing.Of(this) is { isAlreadySwiped: true };
        LeaveWorkshop(toFront: true);
        if (dealDone)
        {
            isShopBack = true;
            current!.characterController?.AcceptCharacter();
            if (current.isBuyer)
            {
                dealing.Of(this)?.RejectPanel();
            }
        }
        BackToFront?.Invoke();
    }

    /// <summary>Closes the workshop: the screen hides, Esc stops answering here, the row is emptied and the quick-sale
    /// mark is cleared; with <paramref name="toFront"/> the front's view comes back (a sale to the buyer switches it
    /// itself).</summary>
    private void LeaveWorkshop(bool toFront)
    {
        m_Open = false;
        Engine.RemoveBackHandler(m_Escape!);
        CloseSaleCard();
        workshopCanvas?.SetActive(false);
        if (toFront)
        {
            level.Of(this)?.SwitchToShowRoom();
        }
        podiums.Of(this)?.ResetCarHolder();
        isQuickSell = false;
    }

    // Esc while the workshop is open: it closes an open sale card, else does what the back button does when that is
    // shown (not during a repair, a game or a sale); never a quit.
    private bool OnEscape()
    {
        if (IsSaleCardOpen)
        {
            CancelSale();
            return true;
        }
        if (backToShowRoomButton is { IsInteractable: true } back && back.GameObject.ActiveInHierarchy)
        {
            OnBack();
        }
        return true;
    }

    /// <summary>A repair, a game or a sale is under way: the player cannot leave until it is over.</summary>
    public bool Busy => m_IsBodyRepairStarted || m_RepairStarting || m_PerformanceCar is not null || m_ClosingGame || m_Selling;

    private void ShowNavigation(bool shown)
    {
        infoPanel?.SetActive(shown);
        backToShowRoomButton?.GameObject.SetActive(shown);
        if (shown)
        {
            // The arrows, the repair buttons and the sale button follow the car shown.
            ShowInfoPanel(SelectedCar());
        }
        else
        {
            rightPodiumButton?.GameObject.SetActive(false);
            leftPodiumButton?.GameObject.SetActive(false);
            quickSellButton?.GameObject.SetActive(false);
        }
    }

    private CarProfile? SelectedCar() =>
        podiums.Of(this) is { HasSelectedCar: true } row ? row.GetCarProfile() : null;

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
