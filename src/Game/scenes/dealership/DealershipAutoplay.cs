using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// The bot of <c>--autoplay</c>: it plays the front through the pointer a person uses, queuing presses and swipes in
/// the engine's pointer script. It taps the start panel, swipes right on a seller it can pay, up on a thief and left
/// otherwise, closes the notice or collects the reward when one shows, looks at the podium row for a moment (one
/// press of the right arrow when there are several cars) and presses the back button. In the workshop a
/// <see cref="WorkshopAutoplay"/> on the same object repairs and sells first; a buyer is served when the garage holds a
/// car the buyer takes.
/// </summary>
public sealed class DealershipAutoplay : Component
{
    /// <summary>Seconds the bot waits between two actions, and looks at the row before going back.</summary>
    public float pause = 0.35f;
    public float lookAtRow = 2.5f;

    /// <summary>Seconds the bot reads an open deal's card before it swipes.</summary>
    public float readCard = 1.2f;

    /// <summary>How far a swipe travels, as a share of the screen's width, and over how many frames.</summary>
    public float swipeShare = 0.3f;
    public int swipeFrames = 8;

    /// <summary>Decisions made, by direction (for logs and tests).</summary>
    public int swipes;

    private float m_Wait;
    private float m_InWorkshop;
    private bool m_LookedRight;
    private float m_Reading;
    private bool m_VisitedGarage;

    protected override void Update()
    {
        PointerScript script = Engine.PointerScript;
        if (script.IsPlaying)
        {
            return;
        }
        m_Wait -= Engine.Time.DeltaTime;
        WorkshopUI? workshop = WorkshopUI.Instance;
        if (workshop is { IsOpen: true })
        {
            m_InWorkshop += Engine.Time.DeltaTime;
        }
        else
        {
            m_InWorkshop = 0;
            m_LookedRight = false;
        }
        if (m_Wait > 0)
        {
            return;
        }
        if (Act(script, workshop))
        {
            m_Wait = pause;
        }
    }

    private bool Act(PointerScript script, WorkshopUI? workshop)
    {
        UIManager? screen = UIManager.Instance;
        if (screen is null || screen.isBlocked)
        {
            return false;
        }
        if (workshop is { IsOpen: true })
        {
            // The repairs and the sales first; back once nothing is left to do.
            if (GetComponent<WorkshopAutoplay>() is { } repairs && repairs.Act(script))
            {
                m_InWorkshop = 0;
                return true;
            }
            if (!m_LookedRight && m_InWorkshop > lookAtRow * 0.5f && Shown(workshop.rightPodiumButton))
            {
                m_LookedRight = true;
                return Tap(script, workshop.rightPodiumButton!);
            }
            return m_InWorkshop > lookAtRow && Shown(workshop.backToShowRoomButton) && Tap(script, workshop.backToShowRoomButton!);
        }
        if (screen.startPanel is { ActiveInHierarchy: true } && screen.gameState == GameState.NONE && !m_VisitedGarage
            && WorkshopAutoplay.GarageHasWork(GameManagerGM.Instance) && Shown(screen.shopButton))
        {
            // Cars left from an earlier run: see to them in the garage first.
            m_VisitedGarage = true;
            return Tap(script, screen.shopButton!);
        }
        if (screen.startPanel is { ActiveInHierarchy: true } && Shown(screen.tapButton) && screen.gameState == GameState.NONE)
        {
            return Tap(script, screen.tapButton!);
        }
        if (screen.notEnough is { ActiveInHierarchy: true } && Shown(screen.crossButton))
        {
            return Tap(script, screen.crossButton!);
        }
        if (screen.bustedPanel is { ActiveInHierarchy: true } && Shown(screen.bustedCollectButton))
        {
            return Tap(script, screen.bustedCollectButton!);
        }
        bool dealOpen = screen.swipePanel is { ActiveInHierarchy: true } && !screen.isAlreadySwiped
                        && screen.gameState == GameState.CUSTOMER_LEAVING_SHOP;
        if (!dealOpen)
        {
            m_Reading = 0;
            return false;
        }
        m_Reading += Engine.Time.DeltaTime;
        if (m_Reading >= readCard)
        {
            m_Reading = 0;
            Swipe(script, Choose(screen));
            swipes++;
            return true;
        }
        return false;
    }

    private Dir Choose(UIManager screen)
    {
        CDGameplay? level = CDGameplay.Instance;
        if (level is { isThief: true })
        {
            return Dir.UP;
        }
        if (level is { isBuyer: true } && WorkshopAutoplay.GarageHasBuyerCar(GameManagerGM.Instance))
        {
            return Dir.RIGHT;
        }
        if (level is { isBuyer: false } && screen.currentlvlData is { } row
            && BasicCoinTracker.CoinStoreOf(Engine).GetBalance(CurrencyType.COIN) >= row.carProfile.askingPrice)
        {
            return Dir.RIGHT;
        }
        return Dir.LEFT;
    }

    private void Swipe(PointerScript script, Dir dir)
    {
        Vector2 screenSize = Engine.ScreenSize;
        Vector2 from = new(screenSize.X * 0.5f, screenSize.Y * 0.3f);
        Vector2 by = dir switch
        {
            Dir.UP => new Vector2(0, 1),
            Dir.DOWN => new Vector2(0, -1),
            Dir.LEFT => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        } * (screenSize.X * swipeShare);
        script.Swipe(from, by, swipeFrames);
    }

    private static bool Shown(Button? button) => button is { IsInteractable: true } && button.GameObject.ActiveInHierarchy;

    private static bool Tap(PointerScript script, Button button)
    {
        RectTransform? rect = button.GetComponent<RectTransform>();
        if (rect is null)
        {
            return false;
        }
        script.Tap(rect.ScreenRect.Center, holdFrames: 2);
        return true;
    }
}
