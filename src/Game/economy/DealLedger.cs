using System.Globalization;
using Kerbside.Engine;

/// <summary>
/// The one owner of every change to what the player has saved: the starting money, a purchase, a sale (quick or to a
/// buyer), a repair, the thief's reward, and the level's coin change and counters.
/// </summary>
/// <remarks>
/// <para>Each operation checks what it needs, then pays, changes the garage and the counters and saves, all in the
/// frame it is called, and answers what happened. The garage file is written at once; the coins, the counters and the
/// list of cars they go with ("Garage_Keys") are in the preference store, which the engine writes at the end of the
/// same frame. So a stop at any moment leaves coins, garage and counters that belong together. The screens only
/// present the answer (stamps, panels, coins flying, a car driving off).</para>
/// <para>The counters: <see cref="LevelNumber"/> counts every customer since installation ("Game_Level_NEW");
/// <see cref="Row"/> picks the level-table row of the next customer ("Game_Level_Pref", rows 1 to 5 in turn); the
/// day is a function of the level number (<see cref="DayOf"/>), five levels a day, counted once when the first level
/// of a day begins, however often the game is started in that level ("game_day").</para>
/// <para>Coin changes go straight to the coin store: the build switch that suppresses spending belongs to the coin
/// display's own deductions, never to the price of a car.</para>
/// </remarks>
public sealed class DealLedger
{
    public const string LevelKey = "Game_Level_NEW";
    public const string MoneyGivenKey = "init_money_given";
    public const string DayKey = "game_day";
    public const string RowKey = "Game_Level_Pref";

    /// <summary>The reward for a thief handed to the police.</summary>
    public const int ThiefReward = 500;

    /// <summary>Levels in a day.</summary>
    public const int LevelsPerDay = 5;

    private readonly IPreferenceStore m_Prefs;
    private readonly Func<CurrencyManager<CurrencyType>> m_CoinStore;
    private readonly Log m_Log;

    public DealLedger(IPreferenceStore prefs, CurrencyManager<CurrencyType> coins, GarageSession garage, Log log)
        : this(prefs, () => coins, garage, log)
    {
        ArgumentNullException.ThrowIfNull(coins);
    }

    // The coin store is taken when first needed, so making the ledger early never decides the build's coin bonus.
    private DealLedger(IPreferenceStore prefs, Func<CurrencyManager<CurrencyType>> coins, GarageSession garage, Log log)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(garage);
        ArgumentNullException.ThrowIfNull(log);
        m_Prefs = prefs;
        m_CoinStore = coins;
        Garage = garage;
        m_Log = log;
    }

    /// <summary>The ledger of <paramref name="engine"/>: its preferences, its coin store and a garage in its data
    /// folder, made on first use and kept for the run.</summary>
    public static DealLedger Of(EngineCore engine)
    {
        Holder holder = engine.Resources.Get<Holder>();
        return holder.Ledger ??= new DealLedger(engine.Preferences, () => BasicCoinTracker.CoinStoreOf(engine),
            new GarageSession(new GarageFile(engine.DataFolder), engine.Preferences, engine.Log, engine.Saving), engine.Log);
    }

    private sealed class Holder
    {
        public DealLedger? Ledger;
    }

    private CurrencyManager<CurrencyType> m_Coins => m_CoinStore();

    /// <summary>The garage of this run.</summary>
    public GarageSession Garage { get; }

    /// <summary>Running level number: 1 for the first customer ever, one more for each customer dealt with.</summary>
    public int LevelNumber { get; set; }

    /// <summary>The day number shown to the player.</summary>
    public int DayCount { get; set; }

    /// <summary>1 once the starting money was granted, else 0.</summary>
    public int IsMoneyGiven { get; set; }

    /// <summary>The level-table row of the current customer (the stored value; 0 and above 5 read as row 1).</summary>
    public int Row { get; set; }

    /// <summary>Coins the current level's deals have moved so far (signed), for the level's analytics event.</summary>
    public int LevelCoinChange { get; private set; }

    public int Coins => m_Coins.GetBalance(CurrencyType.COIN);

    /// <summary>The day of level <paramref name="levelNumber"/>: levels 1 to 5 are day 1, 6 to 10 day 2, and so on.</summary>
    public static int DayOf(int levelNumber) => levelNumber < 1 ? 1 : (levelNumber - 1) / LevelsPerDay + 1;

    /// <summary>Whether <paramref name="levelNumber"/> begins a day after the first (levels 6, 11, 16, …).</summary>
    public static bool BeginsADay(int levelNumber) => levelNumber != 1 && levelNumber % LevelsPerDay == 1;

    /// <summary>
    /// Start-up: reads the garage, then the counters (repairing values no play can produce, with a warning naming the
    /// key and the value), then grants the starting money once per installation (the balance is written before the
    /// flag).
    /// </summary>
    public void Open(int initialMoney)
    {
        Garage.Start();
        LevelNumber = AtLeast(LevelKey, 1, 1);
        IsMoneyGiven = m_Prefs.GetInt(MoneyGivenKey, 0);
        DayCount = AtLeast(DayKey, 1, 1);
        if (DayCount > DayOf(LevelNumber))
        {
            // The day is counted when a day's first level begins, so it is never ahead of the level (earlier games
            // counted it again at every start inside that level).
            int day = DayOf(LevelNumber);
            m_Log.Warning($"The saved \"{DayKey}\" was {DayCount.ToString(CultureInfo.InvariantCulture)}, ahead of the day of level " +
                          $"{LevelNumber.ToString(CultureInfo.InvariantCulture)}; it is now {day.ToString(CultureInfo.InvariantCulture)}");
            m_Prefs.SetInt(DayKey, day);
            DayCount = day;
        }
        Row = ReadRow(upperBound: false);
        int balance = m_Coins.GetBalance(CurrencyType.COIN);
        if (balance < 0)
        {
            // Through the store, so the balance it holds and the counter showing it are repaired too.
            m_Log.Warning($"The saved \"{m_Coins.naturals[CurrencyType.COIN].hardDataID}\" was {balance.ToString(CultureInfo.InvariantCulture)}, which no play can produce; it is now 0");
            m_Coins.ChangeBy(CurrencyType.COIN, -balance);
        }

        if (IsMoneyGiven == 0)
        {
            IsMoneyGiven = 1;
            m_Coins.ChangeBy(CurrencyType.COIN, initialMoney);
            m_Prefs.SetInt(MoneyGivenKey, 1);
        }
    }

    /// <summary>
    /// Buys a seller's car for <paramref name="askingPrice"/>: refused, with nothing changed, when the balance is short.
    /// Otherwise the price is taken, the car joins the garage under this level's number (unless
    /// <paramref name="keepCar"/> is false), the level counter moves and the garage is saved.
    /// </summary>
    public DealResult Buy(CarProfile? car, int askingPrice, bool keepCar = true)
    {
        if (Coins < askingPrice)
        {
            return DealResult.Refused(DealRefusal.NotEnoughCoins, $"The seller asks {askingPrice} coins and the balance is {Coins}");
        }
        if (!m_Coins.ChangeBy(CurrencyType.COIN, -askingPrice))
        {
            return DealResult.Refused(DealRefusal.CoinsRefused, $"The coin store refused to take {askingPrice} coins");
        }
        LevelCoinChange -= askingPrice;
        if (keepCar && car is not null)
        {
            KeepBoughtCar(car);
        }
        AdvanceLevelCounters();
        return Saved(-askingPrice);
    }

    /// <summary>Files a bought car in the garage under this level's number; only memory changes (the purchase saves).</summary>
    public void KeepBoughtCar(CarProfile car)
    {
        m_Log.Info(LevelNumber.ToString(CultureInfo.InvariantCulture) + " Level number while saving data");
        Garage.Add(car, LevelNumber);
    }

    /// <summary>A customer dealt with without coins changing hands (turned away, the notice closed, a buyer shown the
    /// garage): the level counter moves and the garage is saved.</summary>
    public DealResult Settle()
    {
        AdvanceLevelCounters();
        return Saved(0);
    }

    /// <summary>A thief handed to the police: the reward is the player's at once, with the level counter, so nothing is
    /// lost if the game stops before the reward panel is pressed (the panel shows what is already paid).</summary>
    public DealResult Arrest()
    {
        // The level moves on whatever the store says: the thief is arrested either way.
        AdvanceLevelCounters();
        if (!m_Coins.ChangeBy(CurrencyType.COIN, ThiefReward))
        {
            m_Log.Error($"The coin store refused the thief's reward of {ThiefReward} coins");
            return Saved(0);
        }
        LevelCoinChange += ThiefReward;
        return Saved(ThiefReward);
    }

    /// <summary>
    /// Sells the car of garage key <paramref name="key"/> for its restored value (a quick sale or a sale to a buyer):
    /// refused, with nothing changed, when no car is filed under that key or the coin store refuses the credit.
    /// Otherwise the value is credited, the car leaves the garage and the garage is saved.
    /// </summary>
    public DealResult Sell(CarProfile car, int key)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (!Garage.Contains(key))
        {
            return DealResult.Refused(DealRefusal.NotInGarage, $"The car of garage key {key} is not in the garage");
        }
        int value = car.GetRestoredValue();
        if (!m_Coins.ChangeBy(CurrencyType.COIN, value))
        {
            return DealResult.Refused(DealRefusal.CoinsRefused, $"The coin store refused {value} coins");
        }
        LevelCoinChange += value;
        Garage.Remove(key);
        return Saved(value);
    }

    /// <summary>Records a finished repair: the changed car goes back into the garage under its key and the garage is
    /// saved. Refused when no car is filed under that key (a repair never adds a car).</summary>
    public DealResult RecordRepair(CarProfile car, int key)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (!Garage.Contains(key))
        {
            return DealResult.Refused(DealRefusal.NotInGarage, $"The car of garage key {key} is not in the garage");
        }
        Garage.Add(car, key);
        return Saved(0);
    }

    /// <summary>Whether the level now beginning is the first of a day that has not been counted yet.</summary>
    public bool DayToCount => BeginsADay(LevelNumber) && DayCount < DayOf(LevelNumber);

    /// <summary>Counts a day: one more, stored.</summary>
    public void AdvanceDay()
    {
        DayCount++;
        m_Prefs.SetInt(DayKey, DayCount);
    }

    /// <summary>Moves the row and the running level number on by one, storing both.</summary>
    public void AdvanceLevelCounters()
    {
        AdvanceRow();
        AdvanceLevelNumber();
    }

    /// <summary>Moves only the row on by one, storing it.</summary>
    public void AdvanceRow()
    {
        Row++;
        m_Prefs.SetInt(RowKey, Row);
    }

    /// <summary>Moves only the running level number on by one, storing it.</summary>
    public void AdvanceLevelNumber()
    {
        LevelNumber++;
        m_Prefs.SetInt(LevelKey, LevelNumber);
    }

    /// <summary>The coins the level's deals moved (null when none), and a fresh count for the next level.</summary>
    public int? TakeLevelCoinChange()
    {
        int? change = LevelCoinChange == 0 ? null : LevelCoinChange;
        LevelCoinChange = 0;
        return change;
    }

    /// <summary>The stored row, with 0 (and, when <paramref name="upperBound"/>, every value above 5) read as 1.</summary>
    public int ReadRow(bool upperBound)
    {
        int row = m_Prefs.GetInt(RowKey, 0);
        if (row == 0 || (upperBound && row > LevelManager.RowCount))
        {
            row = 1;
        }
        return row;
    }

    private DealResult Saved(int coins) => DealResult.Done(coins, Garage.Save());

    private int AtLeast(string key, int least, int absent)
    {
        int value = m_Prefs.GetInt(key, absent);
        if (value >= least)
        {
            return value;
        }
        Repair(key, value, least);
        return least;
    }

    private void Repair(string key, int value, int repaired)
    {
        m_Log.Warning($"The saved \"{key}\" was {value.ToString(CultureInfo.InvariantCulture)}, which no play can produce; it is now {repaired.ToString(CultureInfo.InvariantCulture)}");
        m_Prefs.SetInt(key, repaired);
    }
}

/// <summary>Why the ledger refused an operation.</summary>
public enum DealRefusal
{
    None,

    /// <summary>The balance is below the price.</summary>
    NotEnoughCoins,

    /// <summary>No car is filed under the garage key given.</summary>
    NotInGarage,

    /// <summary>The coin store refused the change (it would leave the balance out of range).</summary>
    CoinsRefused,
}

/// <summary>What a ledger operation did: done (with the coins it moved, signed, and whether the garage reached the
/// disk), or refused and why, with nothing changed.</summary>
public readonly record struct DealResult(bool IsDone, int Coins, bool GarageSaved, DealRefusal Refusal, string? Reason)
{
    public static DealResult Done(int coins, bool garageSaved) => new(true, coins, garageSaved, DealRefusal.None, null);

    public static DealResult Refused(DealRefusal why, string reason) => new(false, 0, false, why, reason);
}
