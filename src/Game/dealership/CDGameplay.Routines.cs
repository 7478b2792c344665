using Kerbside.Engine;

// The level controller's routines, one per state.
public sealed partial class CDGameplay
{
    private static IEnumerator<Wait> NoneRoutine()
    {
        yield break;
    }

    /// <summary>Picks the row, re-reads the table at the first level of a day, reports the start, clears the flags.</summary>
    private IEnumerator<Wait> IdleRoutine()
    {
        GameManagerGM? gm = manager.Of(this);
        LevelManager? levels = levelCounter.Of(this);
        if (gm is null || levels is null)
        {
            yield break;
        }
        currentGameLevel = levels.GetCurrentLevel();
        if (currentGameLevel > LevelManager.RowCount)
        {
            currentGameLevel = 1;
        }
        // The first level of a day re-reads the table and counts the day, once: a start again inside that level
        // finds the day counted already.
        if (gm.Ledger.DayToCount)
        {
            gm.ReadCSVAgain();
        }
        // The counters on screen follow at once, not only when the customer arrives.
        dealing.Of(this)?.UpdateLevelText();
        analytics.Of(this)?.LevelStarted(gm.levelNumber);
        isBuyer = false;
        isThief = false;
        // The player may come back from the workshop only once per level, after its deal.
        workshop.Of(this)?.ShopBackReset();
        gm.ChangeGameState(GameState.LEVEL_INITIALIZING);
        yield return Wait.EndOfFrame;
    }

    /// <summary>Creates the level's customer and, for a seller, the car.</summary>
    private IEnumerator<Wait> InitializingRoutine()
    {
        GameManagerGM? gm = manager.Of(this);
        AssetContainer? catalogue = this.catalogue.Of(this);
        m_CurrentLevelData = gm?.GetLevelData(currentGameLevel);
        // The last level's car is gone with it; a buyer level has none of its own.
        carObject = null;
        carEnter = null;
        carForBuyer = null;
        characterObject = null;
        characterController = null;
        if (gm is null || catalogue is null || m_CurrentLevelData is null)
        {
            Engine.Log.Error($"Level row {currentGameLevel} cannot be built: " +
                             (gm is null ? "no game manager" : catalogue is null ? "no asset catalogue" : "the level table has no such row"));
            yield break;
        }

        LevelData level = m_CurrentLevelData;
        switch (level.customerMode)
        {
            case CustomerMode.SELLER:
                CarAssetClass entry = catalogue.GetCarWithCategory(level.carCategory);
                if (entry.brokenCarTemplate is null)
                {
                    Engine.Log.Error($"Level row {currentGameLevel} cannot be built: the catalogue has no broken car of category {level.carCategory}");
                    yield break;
                }
                carObject = entry.brokenCarTemplate.Instantiate(Engine);
                carEnter = carObject.GetComponent<CarEntry>();
                break;
            case CustomerMode.BUYER:
                isBuyer = true;
                carForBuyer = catalogue.GetCarWithCategory(level.carCategory);
                break;
            default:
                // Neither a seller nor a buyer: no customer, no car, and the level goes no further.
                yield break;
        }

        if (catalogue.GetCharacterWithNumber(currentGameLevel)?.customerTemplate is not { } customerTemplate)
        {
            Engine.Log.Error($"Level row {currentGameLevel} cannot be built: the catalogue has no customer {currentGameLevel}");
            yield break;
        }
        characterObject = customerTemplate.Instantiate(Engine);
        characterController = characterObject.GetComponent<CharController>();
        if (characterController is not null)
        {
            characterController.charAnim = characterObject.GetComponent<Animator>() ?? characterObject.GetComponentInChildren<Animator>(includeInactive: true);
        }
        if (level.customerType == CustomerType.THIEF)
        {
            isThief = true;
        }
        yield return Wait.EndOfFrame;
        gm.ChangeGameState(GameState.LEVEL_STARTING);
    }

    /// <summary>Starts the entries and waits for them.</summary>
    private IEnumerator<Wait> StartingRoutine()
    {
        GameManagerGM? gm = manager.Of(this);
        m_CurrentLevelData = gm?.GetLevelData(currentGameLevel);
        if (gm is null || m_CurrentLevelData is null || characterController is null)
        {
            Engine.Log.Error($"Level row {currentGameLevel} cannot start: no level record or no customer");
            yield break;
        }
        if (m_CurrentLevelData.customerMode == CustomerMode.BUYER)
        {
            characterController.BuyerEntry();
            yield return Wait.Until(m_ArrivedOnFoot!);
        }
        else
        {
            carEnter?.EntrySequence();
            if (m_CurrentLevelData.customerType == CustomerType.THIEF)
            {
                characterController.ThiefEntry();
            }
            else
            {
                characterController.EnteyCharacter();
            }
            yield return Wait.Until(m_ArrivedByCar!);
        }
        gm.ChangeGameState(GameState.CUSTOMER_ARRIVING);
        yield return Wait.EndOfFrame;
    }

    /// <summary>Switches swipes on and opens the deal.</summary>
    private IEnumerator<Wait> ArrivingRoutine()
    {
        Engine.Log.Warning("State Arrived");
        yield return Wait.EndOfFrame;
        inputManager?.SetActive(true);
        yield return Wait.EndOfFrame;
        dealing.Of(this)?.OnCustomerItemDealingStart();
        manager.Of(this)?.ChangeGameState(GameState.CUSTOMER_ITEM_SCANNING);
        yield return Wait.EndOfFrame;
    }

    private IEnumerator<Wait> MoveOn(GameState next)
    {
        manager.Of(this)?.ChangeGameState(next);
        yield return Wait.EndOfFrame;
    }

    /// <summary>Waits for the deal's outcome, then ends the level.</summary>
    private IEnumerator<Wait> LeavingRoutine()
    {
        bool arrest = police.Of(this) is { isArrest: true };
        bool collected = dealing.Of(this) is { isBustedRewardCollected: true };
        Engine.Log.Info((arrest ? "True" : "False") + " ARR ---- " + (collected ? "True" : "False"));
        yield return Wait.Until(m_OutcomeComplete!);
        Engine.Log.Info("END BEFORE ENBD");
        inputManager?.SetActive(false);
        manager.Of(this)?.ChangeGameState(GameState.LEVEL_ENDING);
        yield return Wait.EndOfFrame;
    }

    /// <summary>Removes the level's customer and car, starts the next level, resets the screens, reports the end.</summary>
    private IEnumerator<Wait> EndingRoutine()
    {
        Engine.Destroy(carObject);
        Engine.Destroy(characterObject);
        UIManager? ui = dealing.Of(this);
        DealLedger ledger = DealLedger.Of(Engine);
        int? coins = ledger.TakeLevelCoinChange();

        StartRoutine(IdleRoutine());
        ui?.ResetLevel();
        workshop.Of(this)?.ShopBackReset();
        ui?.GameObject.SetActive(true);
        yield return Wait.EndOfFrame;

        police.Of(this)?.ResetArrest();
        if (manager.Of(this) is { } gm)
        {
            int? balance = coins is null ? null : ledger.Coins;
            analytics.Of(this)?.LevelCompleted(gm.levelNumber - 1, coins, balance);
        }
    }
}
