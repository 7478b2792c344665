using System.Globalization;
using Kerbside.Engine;

// The deal outcomes: what each swipe does to the customer, the car, the coins, the garage and the level counter.
public sealed partial class UIManager
{
    private Action? m_CloseNotice;
    private Action? m_CollectReward;
    private bool m_NoticeOpen;
    private bool m_RewardWaiting;

    /// <summary>The swipe detector's handler: the first left or right swipe of a level (or up, on a thief level)
    /// decides it; every other swipe is ignored and does not use up the decision.</summary>
    private void OnSwipe(Dir dir)
    {
        bool thief = CDGameplay.Instance is { isThief: true };
        bool acceptable = dir is Dir.LEFT or Dir.RIGHT || (dir == Dir.UP && thief);
        if (isAlreadySwiped || !acceptable || isBlocked)
        {
            SwipeIgnored?.Invoke(dir);
            return;
        }
        isAlreadySwiped = true;
        Swipe(dir);
    }

    public void Swipe(Dir dir)
    {
        Engine.Log.Info(dir + " ---- in UIMANAGER");
        switch (dir)
        {
            case Dir.UP:
                SwipeUp();
                break;
            case Dir.LEFT:
                SwipeLeft();
                break;
            case Dir.RIGHT:
                SwipeRight();
                break;
        }
    }

    // A thief is arrested; the reward panel comes 2.5 s later.
    private void SwipeUp()
    {
        CDGameplay? level = CDGameplay.Instance;
        DecisionTaken?.Invoke(Dir.UP);
        level?.characterController?.ThiefUpSwipeBehavior();
        PoliceController.instance?.PoliceBehavior();
        // A thief who came on foot (a buyer row marked as a thief) has no car to send away.
        level?.carEnter?.CarReject();
        StopSwipe();
        StopUpSwipe();
        RejectPanel();
        ResetMeter();
        LevelManager.Instance?.IncreaseGameLevel();
        StartRoutine(BustedPanelAppear());
    }

    private void SwipeLeft()
    {
        CDGameplay? level = CDGameplay.Instance;
        DecisionTaken?.Invoke(Dir.LEFT);
        if (level is { isBuyer: true })
        {
            level.characterController?.AcceptCharacter();
            buyerDis?.SetActive(false);
        }
        else
        {
            level?.carEnter?.ExitSequence();
            level?.characterController?.ExitCharacter();
            GameManagerGM.Instance?.SaveData();
        }
        ResetMeter();
        RejectPanel();
        StopSwipe();
        StopUpSwipe();
        LevelManager.Instance?.IncreaseGameLevel();
    }

    private void SwipeRight()
    {
        CDGameplay? level = CDGameplay.Instance;
        bool buyer = level is { isBuyer: true };
        if (!buyer)
        {
            int asking = currentlvlData?.carProfile.askingPrice ?? 0;
            if (!TryPay(asking))
            {
                ShowNotEnough(asking);
                return;
            }
        }
        DecisionTaken?.Invoke(Dir.RIGHT);
        if (buyer)
        {
            buyerDis?.SetActive(false);
            LevelManager.Instance?.IncreaseGameLevel();
        }
        else
        {
            level?.carEnter?.CarAccept();
            level?.characterController?.AcceptCharacter();
            AcceptPanel();
            // The car joins the garage under this level's number, the counter moves and the garage is written in
            // the frame the coins are paid; the coins and counters are saved with the garage's keys at the end of
            // that frame, so a quit at any moment leaves coins, garage and counter together.
            level?.SaveCarWhileBackFromWorkshop();
            LevelManager.Instance?.IncreaseGameLevel();
            GameManagerGM.Instance?.SaveData();
        }
        StopUpSwipe();
        ResetMeter();
        StopSwipe();
        StartRoutine(SwitchToShop());
    }

    // Takes the asking price; false when the balance cannot pay it (a refused change counts as too little money).
    private bool TryPay(int asking)
    {
        CurrencyManager<CurrencyType> coins = BasicCoinTracker.CoinStoreOf(Engine);
        if (coins.GetBalance(CurrencyType.COIN) < asking)
        {
            return false;
        }
        if (SpecialBuildManager.disableCoinReduction)
        {
            // Builds that suppress spending let the purchase through without taking the coins.
            return true;
        }
        if (!coins.ChangeBy(CurrencyType.COIN, -asking))
        {
            return false;
        }
        levelCoinChange -= asking;
        return true;
    }

    private void ShowNotEnough(int asking)
    {
        int balance = BasicCoinTracker.CoinStoreOf(Engine).GetBalance(CurrencyType.COIN);
        notEnough?.SetActive(true);
        if (notEnoughText is not null)
        {
            notEnoughText.Text = "The seller asks " + Price(asking) + "\nYou have " + Price(balance);
        }
        CrossButtonInteraction();
        Engine.Log.Info(asking.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Hooks the notice's close button: one press turns the seller away and moves the level on.</summary>
    public void CrossButtonInteraction()
    {
        m_NoticeOpen = true;
        m_CloseNotice ??= CloseNotice;
        if (crossButton is not null)
        {
            crossButton.OnClick.RemoveListener(m_CloseNotice);
            crossButton.OnClick.AddListener(m_CloseNotice);
        }
    }

    private void CloseNotice()
    {
        if (!m_NoticeOpen)
        {
            return;
        }
        m_NoticeOpen = false;
        crossButton?.OnClick.RemoveListener(m_CloseNotice!);
        CDGameplay? level = CDGameplay.Instance;
        DecisionTaken?.Invoke(Dir.LEFT);
        level?.carEnter?.ExitSequence();
        level?.characterController?.ExitCharacter();
        ResetMeter();
        RejectPanel();
        StopSwipe();
        StopUpSwipe();
        notEnough?.SetActive(false);
        LevelManager.Instance?.IncreaseGameLevel();
    }

    /// <summary>After an arrest: waits 2.5 s, shows the reward panel; its button pays the reward once.</summary>
    public IEnumerator<Wait> BustedPanelAppear()
    {
        yield return Wait.ForSeconds(BustedPanelDelay);
        m_RewardWaiting = true;
        bustedPanel?.SetActive(true);
        m_CollectReward ??= CollectReward;
        if (bustedCollectButton is not null)
        {
            bustedCollectButton.OnClick.RemoveListener(m_CollectReward);
            bustedCollectButton.OnClick.AddListener(m_CollectReward);
        }
    }

    private void CollectReward()
    {
        if (!m_RewardWaiting)
        {
            return;
        }
        m_RewardWaiting = false;
        bustedCollectButton?.OnClick.RemoveListener(m_CollectReward!);
        bustedPanel?.SetActive(false);
        isBustedRewardCollected = true;
        PlayDollar();
        if (BasicCoinTracker.CoinStoreOf(Engine).ChangeBy(CurrencyType.COIN, ArrestReward))
        {
            levelCoinChange += ArrestReward;
        }
    }

    /// <summary>After a right swipe: 3 s later the row is filled with the garage and the workshop opens.</summary>
    public IEnumerator<Wait> SwitchToShop()
    {
        yield return Wait.ForSeconds(ShopDelay);
        daycountGO?.SetActive(false);
        buyerDis?.SetActive(false);
        swipePanel?.SetActive(false);
        if (GameManagerGM.Instance is { } gm)
        {
            SlidingController.Instance?.InstantiateCar(gm.GetAllSavedCarasAList());
        }
        CDGameplay.Instance?.SwitchToWorkshop();
    }
}
