using Kerbside.Engine;

/// <summary>
/// The eleven event lists of the state broadcast. They belong to the manager class, not to a manager
/// object: listeners subscribe without knowing a manager, and whichever manager broadcasts reaches them
/// all. One set exists per running engine, in its <see cref="EngineResources"/>.
/// </summary>
/// <remarks>
/// Each list is an immutable multicast delegate. Subscribing builds a new one; a delivery invokes the
/// delegate as it stood when the delivery began, so a listener added or removed meanwhile changes only
/// later deliveries (a removed listener still gets the rest of the current one), nested deliveries
/// need no bookkeeping, and a broadcast allocates nothing. Removal takes out the most recent equal
/// registration.
/// </remarks>
internal sealed class CarDealerEvents
{
    public Action? OnNone;
    public Action<GameplayData>? OnIdle;
    public Action<LevelInitializingData>? OnLevelInitializing;
    public Action? OnLevelStarting;
    public Action? OnCustomerArriving;
    public Action? OnCustomerItemScanning;
    public Action? OnCustomerItemDealingStart;
    public Action<CustomerInputType>? OnCustomerItemDealingEnd;
    public Action? OnCustomerLeavingShop;
    public Action<GameplayData>? OnLevelEnding;
    public Action<GameState>? OnChangeGameState;

    public static CarDealerEvents Of(EngineCore engine) => engine.Resources.Get<CarDealerEvents>();

    public static CarDealerEvents Current => EngineCore.Current.Resources.Get<CarDealerEvents>();
}
