using Kerbside.Engine;

/// <summary>
/// Base of every component that listens to the level state. While enabled it is subscribed to the
/// eleven class-wide event lists of <see cref="BaseCarDealerManager"/>, each callback bound to this
/// object and dispatched to its own override. A listener that is not enabled receives nothing.
/// </summary>
public class BaseCarDealerBehaviour : Component
{
    /// <summary>The last state announced to this listener; <see cref="GameState.NONE"/> until the first.</summary>
    public GameState gameState = GameState.NONE;

    // The bound callbacks are made once, so enabling again adds (and disabling removes) the very same ones.
    private Action? m_None;
    private Action<GameplayData>? m_Idle;
    private Action<LevelInitializingData>? m_LevelInitializing;
    private Action? m_LevelStarting;
    private Action? m_CustomerArriving;
    private Action? m_CustomerItemScanning;
    private Action? m_CustomerItemDealingStart;
    private Action<CustomerInputType>? m_CustomerItemDealingEnd;
    private Action? m_CustomerLeavingShop;
    private Action<GameplayData>? m_LevelEnding;
    private Action<GameState>? m_ChangeGameState;

    /// <summary>When enabled: subscribes to the eleven lists, in state order and the general notification last.</summary>
    protected override void OnEnable()
    {
        CarDealerEvents e = CarDealerEvents.Of(Engine);
        e.OnNone += m_None ??= OnNone;
        e.OnIdle += m_Idle ??= OnIdle;
        e.OnLevelInitializing += m_LevelInitializing ??= OnLevelInitializing;
        e.OnLevelStarting += m_LevelStarting ??= OnLevelStarting;
        e.OnCustomerArriving += m_CustomerArriving ??= OnCustomerArriving;
        e.OnCustomerItemScanning += m_CustomerItemScanning ??= OnCustomerItemScanning;
        e.OnCustomerItemDealingStart += m_CustomerItemDealingStart ??= OnCustomerItemDealingStart;
        e.OnCustomerItemDealingEnd += m_CustomerItemDealingEnd ??= OnCustomerItemDealingEnd;
        e.OnCustomerLeavingShop += m_CustomerLeavingShop ??= OnCustomerLeavingShop;
        e.OnLevelEnding += m_LevelEnding ??= OnLevelEnding;
        e.OnChangeGameState += m_ChangeGameState ??= OnChangeGameState;
    }

    /// <summary>When disabled: removes the same eleven callbacks in the same order.</summary>
    protected override void OnDisable()
    {
        CarDealerEvents e = CarDealerEvents.Of(Engine);
        e.OnNone -= m_None;
        e.OnIdle -= m_Idle;
        e.OnLevelInitializing -= m_LevelInitializing;
        e.OnLevelStarting -= m_LevelStarting;
        e.OnCustomerArriving -= m_CustomerArriving;
        e.OnCustomerItemScanning -= m_CustomerItemScanning;
        e.OnCustomerItemDealingStart -= m_CustomerItemDealingStart;
        e.OnCustomerItemDealingEnd -= m_CustomerItemDealingEnd;
        e.OnCustomerLeavingShop -= m_CustomerLeavingShop;
        e.OnLevelEnding -= m_LevelEnding;
        e.OnChangeGameState -= m_ChangeGameState;
    }

    /// <summary>Remembers the announced state.</summary>
    public virtual void OnChangeGameState(GameState t_GameState) => gameState = t_GameState;

    public virtual void OnNone() { }
    public virtual void OnIdle(GameplayData t_GameplayData) { }
    public virtual void OnLevelInitializing(LevelInitializingData t_LevelInitializingData) { }
    public virtual void OnLevelStarting() { }
    public virtual void OnCustomerArriving() { }
    public virtual void OnCustomerItemScanning() { }
    public virtual void OnCustomerItemDealingStart() { }
    public virtual void OnCustomerItemDealingEnd(CustomerInputType t_CustomerInputType) { }
    public virtual void OnCustomerLeavingShop() { }
    public virtual void OnLevelEnding(GameplayData t_GameplayData) { }
}
