using Kerbside.Engine;

/// <summary>
/// The coin counter, and the home of the game's one coin store.
/// </summary>
/// <remarks>
/// As a component it shows a currency balance in a text label and, when the balance changes, counts the
/// shown number to the new balance over about <see cref="timeToAnimate"/> seconds. Its static members are
/// the shared coin store: <see cref="coinMan"/> belongs to the running engine, not to a scene, and is kept
/// for the whole run. The spine creates it when it is built, with its build's coin bonus, so no order in
/// which components wake decides that bonus; an engine without a spine creates it on first use.
/// </remarks>
public sealed partial class BasicCoinTracker : Component
{
    /// <summary>The coin store of the running engine, created on first access.</summary>
    public static CurrencyManager<CurrencyType> coinMan => CoinStoreOf(EngineCore.Current);

    /// <summary>The current <see cref="CurrencyType.COIN"/> balance.</summary>
    public static int CoinBalance => coinMan.GetBalance(CurrencyType.COIN);

    /// <summary>
    /// Applies a signed change to the coins. In builds that suppress spending (see
    /// <see cref="SpecialBuildManager.disableCoinReduction"/>) a negative change is ignored.
    /// </summary>
    public static void ChangeCoin(int value)
    {
        if (value >= 0 || !SpecialBuildManager.disableCoinReduction)
        {
            coinMan.ChangeBy(CurrencyType.COIN, value);
        }
    }

    /// <summary>
    /// The coin store of <paramref name="engine"/>. The first access creates it, seeding the coin balance
    /// of a fresh installation with the build's initial coin bonus.
    /// </summary>
    internal static CurrencyManager<CurrencyType> CoinStoreOf(EngineCore engine) =>
        engine.Resources.Get<CoinStoreHolder>().Store ?? CreateCoinStore(engine, SpecialBuildManager.InitialCoinBonusOf(engine));

    /// <summary>
    /// Creates the coin store of <paramref name="engine"/> with <paramref name="initialCoinBonus"/> as the
    /// coin balance of a fresh installation, unless it exists already (it is never replaced).
    /// </summary>
    internal static CurrencyManager<CurrencyType> CreateCoinStore(EngineCore engine, int initialCoinBonus)
    {
        CoinStoreHolder holder = engine.Resources.Get<CoinStoreHolder>();
        if (holder.Store is null)
        {
            var store = new CurrencyManager<CurrencyType>(engine);
            holder.Store = store;
            store.EnsureInit(CurrencyType.COIN, initialCoinBonus);
        }
        return holder.Store;
    }

    private sealed class CoinStoreHolder
    {
        public CurrencyManager<CurrencyType>? Store;
    }
}
