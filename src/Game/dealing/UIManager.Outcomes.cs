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
        bool thief = gameplay.Of(this) is { isThief: true };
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
        CDGameplay? level = gameplay.Of(this);
        DecisionTaken?.Invoke(Dir.UP);
        level?.characterController?.ThiefUpSwipeBehavior();
        police.Of(this)?.PoliceBehavior();
        // A thief who came on foot (a buyer row marked as a thief) has no car to send away.
        level?.carEnter?.CarReject();
        StopSwipe();
        StopUpSwipe();
        RejectPanel();
        ResetMeter();
        // The reward is the player's from this swipe, paid with the level counter; the panel shows what is paid.
        Ledger.Arrest();
        StartRoutine(BustedPanelAppear());
    }

    private void SwipeLeft()
    {
        CDGameplay? level = gameplay.Of(this);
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
        }
        ResetMeter();
        RejectPanel();
        StopSwipe();
        StopUpSwipe();
        Ledger.Settle();
    }

    private void SwipeRight()
    {
        CDGameplay? level = gameplay.Of(this);
        bool buyer = level is { isBuyer: true };
        if (!buyer)
        {
            // The car joins the garage under this level's number, the counter moves and the garage is written in the
            // frame the coins are paid; the coins and counters are saved with the garage's keys at the end of that
            // frame, so a quit at any moment leaves coins, garage and counter together.
            CarProfile? car = currentlvlData?.carProfile;
            int asking = car?.askingPrice ?? 0;
            DealResult bought = Ledger.Buy(car, asking, keepCar: level?.KeepsBoughtCar ?? false);
            if (!bought.IsDone)
            {
                ShowNotEnough(asking);
                return;
            }
        }
        DecisionTaken?.Invoke(Dir.RIGHT);
        if (buyer)
        {
            buyerDis?.SetActive(false);
            Ledger.Settle();
        }
        else
        {
            level?.carEnter?.CarAccept();
            level?.characterController?.AcceptCharacter();
            AcceptPanel();
        }
        StopUpSwipe();
        ResetMeter();
        StopSwipe();
        StartRoutine(SwitchToShop());
    }

    private void ShowNotEnough(int asking)
    {
        int balance = Ledger.Coins;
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
        CDGameplay? level = gameplay.Of(this);
        DecisionTaken?.Invoke(Dir.LEFT);
        level?.carEnter?.ExitSequence();
        level?.characterController?.ExitCharacter();
        ResetMeter();
        RejectPanel();
        StopSwipe();
        StopUpSwipe();
        notEnough?.SetActive(false);
        Ledger.Settle();
    }

    /// <summary>After an arrest: waits 2.5 s, shows the reward panel; its button collects the reward, paid at the swipe.</summary>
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
    }

    /// <summary>After a right swipe: 3 s later the row is filled with the garage and the workshop opens.</summary>
    public IEnumerator<Wait> SwitchToShop()
    {
        yield return Wait.ForSeconds(ShopDelay);
        daycountGO?.SetActive(false);
        buyerDis?.SetActive(false);
        swipePanel?.SetActive(false);
        if (manager.Of(this) is { } gm)
        {
            podiums.Of(this)?.InstantiateCar(gm.GetAllSavedCarasAList());
        }
        gameplay.Of(this)?.SwitchToWorkshop();
    }
}
