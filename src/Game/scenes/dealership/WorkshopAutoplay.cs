using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// The workshop half of <c>--autoplay</c>, through the pointer a person uses: on the selected car it plays the
/// performance game (solved by a <see cref="MinigameBot"/>), holds through the five steps of the body repair, and
/// sells the car: a car of the kind the buyers take is kept for the next buyer and sold to them (the bot steps
/// through the row to find it); every other car goes through the quick-sell card. The dealership's bot asks it for the next press while the workshop is open.
/// </summary>
public sealed class WorkshopAutoplay : Component
{
    /// <summary>Seconds past the five steps that the bot keeps holding before it lets go.</summary>
    public float holdPast = 0.6f;

    /// <summary>Seconds the bot looks at the quick-sell card before it confirms.</summary>
    public float readSaleCard = 1.2f;

    public WorkshopUI? workshop;
    public WorkshopMinigames? minigames;

    /// <summary>What the bot has done (for logs and tests).</summary>
    public int bodyRepairs;
    public int games;
    public int quickSales;
    public int buyerSales;

    private MinigameBot? m_Bot;
    private bool m_HeldThisRepair;
    private bool m_Holding;
    private float m_CardOpenFor;
    private float m_HeldPast;

    /// <summary>Whether the bot would sell to a buyer wanting a car: the garage holds one the buyer takes.</summary>
    public static bool GarageHasBuyerCar(GameManagerGM? gm)
    {
        if (gm is null)
        {
            return false;
        }
        foreach (CarProfile car in gm.m_SavedClass.savedCarProfiles.Values)
        {
            if (car.carCategory == WorkshopUI.BuyerCategory)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the garage holds a car the bot would work on: one to repair, or one to sell (any car but a
    /// repaired one of the kind kept for the buyers).</summary>
    public static bool GarageHasWork(GameManagerGM? gm)
    {
        if (gm is null)
        {
            return false;
        }
        foreach (CarProfile car in gm.m_SavedClass.savedCarProfiles.Values)
        {
            bool tunable = !car.isPerformanceIncrease && WorkshopMinigames.GameFor(car.carCategory) is not null;
            if (!car.isPolished || tunable || car.carCategory != WorkshopUI.BuyerCategory)
            {
                return true;
            }
        }
        return false;
    }

    protected override void LateUpdate()
    {
        if (minigames is not null && minigames.Playing is not null)
        {
            m_Bot ??= new MinigameBot(minigames);
            m_Bot.Step();
        }
        if (m_Holding)
        {
            KeepHolding(Engine.PointerScript);
        }
        m_CardOpenFor = workshop is { IsSaleCardOpen: true } ? m_CardOpenFor + Engine.Time.DeltaTime : 0;
    }

    // The finger stays down, one frame at a time, until the repair is complete and a little longer, then lifts: the
    // hold is measured in game time, whatever the frame rate.
    private void KeepHolding(PointerScript script)
    {
        if (workshop is not { m_IsBodyRepairStarted: true } w)
        {
            m_Holding = false;
            return;
        }
        if (w.m_IsBodyRepairCompleted)
        {
            m_HeldPast += Engine.Time.DeltaTime;
        }
        if (script.Pending > 1)
        {
            return;
        }
        Vector2 at = HoldPoint();
        if (m_HeldPast < holdPast)
        {
            script.Enqueue(new PointerSample(at, Down: true));
        }
        else
        {
            script.Enqueue(new PointerSample(at, Down: false));
            m_Holding = false;
        }
    }

    /// <summary>Queues the next press in the workshop, if any. Answers true while the workshop still has work for the
    /// bot (so it does not go back yet).</summary>
    public bool Act(PointerScript script)
    {
        WorkshopUI? w = workshop;
        if (w is not { IsOpen: true })
        {
            return false;
        }
        if (minigames?.Playing is not null)
        {
            return true;
        }
        if (w.m_IsBodyRepairStarted)
        {
            if (!m_HeldThisRepair && !Engine.Pointer.IsHeld)
            {
                m_HeldThisRepair = true;
                Hold(script);
            }
            return true;
        }
        m_HeldThisRepair = false;
        if (w.Busy)
        {
            return true;
        }
        if (w.IsSaleCardOpen)
        {
            // Read the card a moment, as a person would, then sell.
            if (m_CardOpenFor < readSaleCard)
            {
                return true;
            }
            m_CardOpenFor = 0;
            quickSales++;
            return Tap(script, w.sellPanelButton);
        }
        if (SlidingController.Instance is not { HasSelectedCar: true } row)
        {
            return false;
        }
        CarProfile car = row.GetCarProfile()!;
        bool buyer = WorkshopUI.BuyerWaiting(CDGameplay.Instance, UIManager.Instance);
        if (buyer && car.carCategory != WorkshopUI.BuyerCategory)
        {
            // Look further along the row for a car the buyer takes.
            return Shown(w.rightPodiumButton) && row.SelectedIndex < row.totalCarInstantiate - 1 && Tap(script, w.rightPodiumButton);
        }
        if (!car.isPerformanceIncrease && Shown(w.performanceRepairButton))
        {
            games++;
            return Tap(script, w.performanceRepairButton);
        }
        if (!car.isPolished && Shown(w.bodyRepairButton))
        {
            bodyRepairs++;
            return Tap(script, w.bodyRepairButton);
        }
        // A car the buyer takes is kept for the buyer; anything else goes through the quick-sell card.
        bool keep = !buyer && car.carCategory == WorkshopUI.BuyerCategory;
        if (!keep && Shown(w.quickSellButton))
        {
            if (buyer)
            {
                buyerSales++;
            }
            return Tap(script, w.quickSellButton);
        }
        return Shown(w.rightPodiumButton) && row.SelectedIndex < row.totalCarInstantiate - 1 && Tap(script, w.rightPodiumButton);
    }

    // Touch anywhere away from the buttons and hold through the five steps (see KeepHolding), then lift.
    private void Hold(PointerScript script)
    {
        m_Holding = true;
        m_HeldPast = 0;
        script.Enqueue(new PointerSample(HoldPoint(), Down: true));
    }

    private Vector2 HoldPoint() => Engine.ScreenSize * new Vector2(0.5f, 0.55f);

    private static bool Shown(Button? button) => button is { IsInteractable: true } && button.GameObject.ActiveInHierarchy;

    private static bool Tap(PointerScript script, Button? button)
    {
        if (!Shown(button) || button!.GetComponent<RectTransform>() is not { } rect)
        {
            return false;
        }
        script.Tap(rect.ScreenRect.Center, holdFrames: 2);
        return true;
    }
}
