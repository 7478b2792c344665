using System.Globalization;
using Kerbside.Engine;

// Selling from the workshop: the quick-sell card (the car, its sale price, what it cost and the profit) and, while a
// buyer waits, the sale to the buyer. A sale captures its car and garage key when it starts; the ledger credits the
// coins, removes the car and saves the garage in one frame, and if it refuses the car stays and the card says so.
public sealed partial class WorkshopUI
{
    public const string SellCaption = "Sell";
    public const string SellToBuyerCaption = "Sell to buyer";

    /// <summary>The only category the waiting buyer takes.</summary>
    public const CarCategory BuyerCategory = CarCategory.MUSCLE;

    public const string RefusedText = "The sale did not go through: the coins could not be added. The car stays in your garage.";

    public static readonly Color LossColor = Color.FromHex("#E5484D");
    public static readonly Color ProfitColor = Color.FromHex("#2FB36D");

    // ---- selling panel -------------------------------------------------------------------------------------------
    public GameObject? sellingUIPanel;
    public Image? carImage;
    public Label? carTypeText;
    public Label? sellText;
    public Label? boughtText;
    public Label? profitText;
    public Button? sellCancelButton;
    public Button? sellPanelButton;

    /// <summary>The quick-sell button's caption ("Sell", or "Sell to buyer" while a buyer waits).</summary>
    public Label? quickSellCaption;

    /// <summary>Why the sell button is dimmed (the buyer wants another kind of car).</summary>
    public Label? quickSellReason;

    /// <summary>One line that tells the player a sale did not go through.</summary>
    public Label? saleNotice;

    /// <summary>Plays the sale's sound.</summary>
    public SaleSound? saleSound;

    private CarProfile? m_SaleCar;
    private int m_SaleKey;
    private bool m_SaleArmed;
    private bool m_Selling;
    private Action? m_QuickSellClicked;
    private Action? m_BuyerSellClicked;
    private Action? m_Cancel;
    private Action? m_Confirm;

    /// <summary>Raised after a sale has been paid and the car removed: the car and the coins it fetched.</summary>
    public event Action<CarProfile, int>? Sold;

    /// <summary>The quick-sell card is shown.</summary>
    public bool IsSaleCardOpen => sellingUIPanel is { ActiveSelf: true };

    /// <summary>The level's customer is a buyer who is still waiting in the workshop for a car (the deal swiped, not yet
    /// served). Only then does a sale go to a buyer and pay.</summary>
    public static bool BuyerWaiting(CDGameplay? level, UIManager? screen) =>
        level is { isBuyer: true, characterController: not null, gameState: GameState.CUSTOMER_LEAVING_SHOP }
        && screen is { isAlreadySwiped: true, BuyerServed: false };

    // The sell button of the car shown: with a buyer waiting it hands a MUSCLE car to the buyer and is dimmed, with
    // the reason, on any other car; otherwise it opens the quick-sell card. Hidden on an empty podium.
    private void ApplyQuickSellRule(CarProfile? car)
    {
        saleNotice?.GameObject.SetActive(false);
        if (quickSellButton is null)
        {
            return;
        }
        m_QuickSellClicked ??= OpenSaleCard;
        m_BuyerSellClicked ??= SellToBuyer;
        quickSellButton.OnClick.RemoveAllListeners();
        quickSellButton.GameObject.SetActive(car is not null);
        bool buyer = BuyerWaiting(level.Of(this), dealing.Of(this));
        if (quickSellCaption is not null)
        {
            quickSellCaption.Text = buyer ? SellToBuyerCaption : SellCaption;
        }
        bool allowed = !buyer || car?.carCategory == BuyerCategory;
        quickSellButton.Interactable = allowed;
        if (quickSellReason is not null)
        {
            quickSellReason.Text = "The buyer wants a " + BuyerCategory + " car";
            quickSellReason.GameObject.SetActive(car is not null && !allowed);
        }
        if (car is not null && allowed)
        {
            quickSellButton.OnClick.AddListener(buyer ? m_BuyerSellClicked : m_QuickSellClicked);
        }
    }

    // The card opens on the selected car, which it keeps: the confirmation sells this car, whatever is selected then.
    private void OpenSaleCard()
    {
        if (!m_Open || Busy || podiums.Of(this) is not { HasSelectedCar: true } row)
        {
            return;
        }
        m_SaleCar = row.GetCarProfile();
        m_SaleKey = row.GetSelectedCarLevelNumber();
        SellPanelInfo(m_SaleCar!);
    }

    /// <summary>Fills, shows and arms the quick-sell card for <paramref name="car"/>: its picture and name, the sale
    /// price (its restored value), what was paid and the profit, a loss in red as "$-123".</summary>
    public void SellPanelInfo(CarProfile car)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (!ReferenceEquals(car, m_SaleCar))
        {
            m_SaleCar = car;
            m_SaleKey = car.levelNumber;
        }
        sellingUIPanel?.SetActive(true);
        if (carImage is not null)
        {
            carImage.Sprite = catalogue.Of(this)?.GetCarWithCategory(car.carCategory).carSprite;
        }
        int value = car.GetRestoredValue();
        int profit = value - car.askingPrice;
        SetText(carTypeText, car.name ?? car.carCategory.ToString());
        SetText(sellText, Price(value));
        SetText(boughtText, Price(car.askingPrice));
        SetText(profitText, Price(profit));
        if (profitText is not null)
        {
            profitText.Color = profit < 0 ? LossColor : ProfitColor;
        }
        m_Cancel ??= CancelSale;
        m_Confirm ??= ConfirmSale;
        if (sellCancelButton is not null)
        {
            sellCancelButton.OnClick.RemoveAllListeners();
            sellCancelButton.OnClick.AddListener(m_Cancel);
        }
        if (sellPanelButton is not null)
        {
            sellPanelButton.OnClick.RemoveAllListeners();
            sellPanelButton.OnClick.AddListener(m_Confirm);
        }
        m_SaleArmed = true;
    }

    /// <summary>Closes the quick-sell card without selling.</summary>
    public void CancelSale()
    {
        CloseSaleCard();
        m_SaleCar = null;
    }

    private void CloseSaleCard()
    {
        m_SaleArmed = false;
        sellingUIPanel?.SetActive(false);
    }

    // One confirmation sells the card's car once, however often the card was opened.
    private void ConfirmSale()
    {
        if (!m_SaleArmed || m_SaleCar is not { } car)
        {
            return;
        }
        int key = m_SaleKey;
        CloseSaleCard();
        m_SaleCar = null;
        m_Selling = true;
        workshopCanvas?.SetActive(false);
        StartRoutine(QuickSellRoutine(car, key));
    }

    /// <summary>The quick sale of <paramref name="car"/> (garage key <paramref name="key"/>): the ledger credits, removes
    /// and saves in one frame (refusing a car that is not in the garage), then the row is rebuilt from the garage and the
    /// screen shows podium 0.</summary>
    public IEnumerator<Wait> QuickSellRoutine(CarProfile car, int key)
    {
        Engine.Log.Error("Quick SEELL ROUTONE ");
        yield return Wait.EndOfFrame;
        DealResult sold = DealLedger.Of(Engine).Sell(car, key);
        if (!sold.IsDone)
        {
            Engine.Log.Error($"The sale of garage key {key} was not made: {sold.Reason}");
            m_Selling = false;
            ShowRefusal();
            yield break;
        }
        Engine.Log.Info($"Sold garage key {key} for {sold.Coins} coins");
        dealing.Of(this)?.PlayDollar();
        saleSound?.Play();
        SlidingController? row = podiums.Of(this);
        row?.ResetCarHolder();
        yield return Wait.EndOfFrame;
        isQuickSell = true;
        if (manager.Of(this) is { } gm)
        {
            row?.InstantiateCar(gm.GetAllSavedCarasAList());
        }
        yield return Wait.EndOfFrame;
        m_Selling = false;
        workshopCanvas?.SetActive(true);
        ShowNavigation(true);
        Sold?.Invoke(car, sold.Coins);
    }

    // With a buyer waiting: the selected car goes to the buyer, who pays its restored value; the workshop closes and
    // the front shows the buyer driving off. A refused credit keeps the car and the workshop open.
    private void SellToBuyer()
    {
        if (!m_Open || Busy || podiums.Of(this) is not { HasSelectedCar: true } row || dealing.Of(this) is not { } screen)
        {
            return;
        }
        CarProfile car = row.GetCarProfile()!;
        int key = row.GetSelectedCarLevelNumber();
        int value = car.GetRestoredValue();
        workshopCanvas?.SetActive(false);
        if (!screen.BuyerCarIns(car, key))
        {
            ShowRefusal();
            return;
        }
        saleSound?.Play();
        LeaveWorkshop(toFront: false);
        Sold?.Invoke(car, value);
    }

    // A sale the ledger refused, by either path: the workshop comes back on the car, which stays, and the card says so.
    private void ShowRefusal()
    {
        workshopCanvas?.SetActive(true);
        ShowInfoPanel(SelectedCar());
        if (saleNotice is not null)
        {
            saleNotice.Text = RefusedText;
            saleNotice.GameObject.SetActive(true);
        }
    }

    private static string Price(int amount) => "$" + amount.ToString(CultureInfo.InvariantCulture);
}
