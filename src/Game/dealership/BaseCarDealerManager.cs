using Kerbside.Engine;

/// <summary>
/// Holds the level state and broadcasts every change: first the general <see cref="OnChangeGameState"/>
/// notification, then the event dedicated to the new state. The broadcast decides nothing; listeners
/// (<see cref="BaseCarDealerBehaviour"/>) do the work and may change the state again from inside a
/// callback, in which case the nested change is delivered completely before the outer one goes on.
/// </summary>
/// <remarks>
/// The event lists are class-wide: subscribe with <c>BaseCarDealerManager.OnIdle += ...</c> from
/// anywhere, no manager needed. They are kept per running engine, so they are shared by everything in
/// one game run and by nothing outside it.
/// </remarks>
public class BaseCarDealerManager : Component
{
    /// <summary>The current state.</summary>
    public GameState gameState = GameState.NONE;

    /// <summary>Passed with every <see cref="GameState.IDLE"/> and <see cref="GameState.LEVEL_ENDING"/> broadcast.</summary>
    public GameplayData gameplayData = null!;

    /// <summary>Passed with every <see cref="GameState.LEVEL_INITIALIZING"/> broadcast.</summary>
    public LevelInitializingData levelInitializingData = null!;

    /// <summary>Passed with <see cref="GameState.CUSTOMER_ITEM_DEALING_END"/>; nothing changes it.</summary>
    public CustomerInputType customerInputType = CustomerInputType.ACCEPTED;

    private CarDealerEvents? m_Events;

    private CarDealerEvents Events => m_Events ??= CarDealerEvents.Of(Engine);

    // ---- the class-wide event lists ---------------------------------------------------------

    public static event Action OnNone { add => CarDealerEvents.Current.OnNone += value; remove => CarDealerEvents.Current.OnNone -= value; }
    public static event Action<GameplayData> OnIdle { add => CarDealerEvents.Current.OnIdle += value; remove => CarDealerEvents.Current.OnIdle -= value; }
    public static event Action<LevelInitializingData> OnLevelInitializing { add => CarDealerEvents.Current.OnLevelInitializing += value; remove => CarDealerEvents.Current.OnLevelInitializing -= value; }
    public static event Action OnLevelStarting { add => CarDealerEvents.Current.OnLevelStarting += value; remove => CarDealerEvents.Current.OnLevelStarting -= value; }
    public static event Action OnCustomerArriving { add => CarDealerEvents.Current.OnCustomerArriving += value; remove => CarDealerEvents.Current.OnCustomerArriving -= value; }
    public static event Action OnCustomerItemScanning { add => CarDealerEvents.Current.OnCustomerItemScanning += value; remove => CarDealerEvents.Current.OnCustomerItemScanning -= value; }
    public static event Action OnCustomerItemDealingStart { add => CarDealerEvents.Current.OnCustomerItemDealingStart += value; remove => CarDealerEvents.Current.OnCustomerItemDealingStart -= value; }
    public static event Action<CustomerInputType> OnCustomerItemDealingEnd { add => CarDealerEvents.Current.OnCustomerItemDealingEnd += value; remove => CarDealerEvents.Current.OnCustomerItemDealingEnd -= value; }
    public static event Action OnCustomerLeavingShop { add => CarDealerEvents.Current.OnCustomerLeavingShop += value; remove => CarDealerEvents.Current.OnCustomerLeavingShop -= value; }
    public static event Action<GameplayData> OnLevelEnding { add => CarDealerEvents.Current.OnLevelEnding += value; remove => CarDealerEvents.Current.OnLevelEnding -= value; }
    public static event Action<GameState> OnChangeGameState { add => CarDealerEvents.Current.OnChangeGameState += value; remove => CarDealerEvents.Current.OnChangeGameState -= value; }

    // ---- operations ---------------------------------------------------------------------------

    /// <summary>On creation: the two payload objects, kept for the manager's life.</summary>
    protected override void Awake()
    {
        gameplayData = new GameplayData();
        levelInitializingData = new LevelInitializingData();
    }

    /// <summary>
    /// The only way to change the state: stores it, announces it through <see cref="OnChangeGameState"/>
    /// and, for one of the ten states, raises that state's event. Any other value is only stored and announced.
    /// </summary>
    public virtual void ChangeGameState(GameState t_GameState)
    {
        gameState = t_GameState;
        Events.OnChangeGameState?.Invoke(t_GameState);
        switch (t_GameState)
        {
            case GameState.NONE: None(); break;
            case GameState.IDLE: Idle(); break;
            case GameState.LEVEL_INITIALIZING: LevelInitializing(); break;
            case GameState.LEVEL_STARTING: LevelStarting(); break;
            case GameState.CUSTOMER_ARRIVING: CustomerArriving(); break;
            case GameState.CUSTOMER_ITEM_SCANNING: CustomerItemScanning(); break;
            case GameState.CUSTOMER_ITEM_DEALING_START: CustomerItemDealingStart(); break;
            case GameState.CUSTOMER_ITEM_DEALING_END: CustomerItemDealingEnd(); break;
            case GameState.CUSTOMER_LEAVING_SHOP: CustomerLeavingShop(); break;
            case GameState.LEVEL_ENDING: LevelEnding(); break;
        }
    }

    protected virtual void None() => Events.OnNone?.Invoke();
    protected virtual void Idle() => Events.OnIdle?.Invoke(gameplayData);
    protected virtual void LevelInitializing() => Events.OnLevelInitializing?.Invoke(levelInitializingData);
    protected virtual void LevelStarting() => Events.OnLevelStarting?.Invoke();
    protected virtual void CustomerArriving() => Events.OnCustomerArriving?.Invoke();
    protected virtual void CustomerItemScanning() => Events.OnCustomerItemScanning?.Invoke();
    protected virtual void CustomerItemDealingStart() => Events.OnCustomerItemDealingStart?.Invoke();
    protected virtual void CustomerItemDealingEnd() => Events.OnCustomerItemDealingEnd?.Invoke(customerInputType);
    protected virtual void CustomerLeavingShop() => Events.OnCustomerLeavingShop?.Invoke();
    protected virtual void LevelEnding() => Events.OnLevelEnding?.Invoke(gameplayData);
}
