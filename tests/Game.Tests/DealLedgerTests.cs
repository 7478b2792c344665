/*
 * Runs DealLedger operations without any scene, on a preference store in memory and a garage file
 * in a temporary folder. A row seeds the counters, the balance and the garage, opens the ledger,
 * performs one operation and compares the result with the ledger, the preferences and the file
 * read back from disk. The seeding comes first because the ledger's session is built on that file
 * and those keys. A refused operation must leave the lot as it was, down to the bytes of the file.
 */
using Kerbside.Engine;
using static Kerbside.Game.Tests.GarageTestData;

namespace Kerbside.Game.Tests;

/// <summary>
/// The ledger alone, on a memory preference store and a data folder of its own: each operation against the coins, the
/// garage in memory and on disk, the keys the coins go with, and the counters.
/// </summary>
public sealed class DealLedgerTests
{
    /// <summary>
    /// BuyWithoutKeeping pays for a car that does not go into the garage; Settle ends the level
    /// with no coins moved.
    /// </summary>
    public enum Op { Buy, BuyWithoutKeeping, Sell, Repair, Arrest, Settle }

    /// <summary>
    /// The preference that holds the coins. It is written and read directly, so a balance changed
    /// in memory but not stored is noticed.
    /// </summary>
    private const string BalanceKey = "BALANCE_CurrencyType_COIN";

    // The garage every row starts from: cars filed under keys 2 and 5; the level being played is 7, row 3.
    private static CarProfile Owned(int key) => Car(100 + key, "car " + key, CarCategory.SEDAN, 2, 1, 600, 700, 150, 100, 950,
        polished: true, perfIncreased: false, level: key);

    /// <summary>
    /// Made with level 0, so the level number found on the bought car later must come from the
    /// purchase.
    /// </summary>
    private static CarProfile Offer() => Car(300, "on offer", CarCategory.MUSCLE, 1, 1, 800, 900, 200, 100, 1200, false, false, 0);

    /// <summary>
    /// A purchase costs 800, so 1000 coins become 200 and 799 are refused. A kept car is filed
    /// under the level being played, 7. Buying, arresting and settling move on to level 8; selling
    /// and repairing stay on 7. A sale brings 850, which no longer fits an int at int.MaxValue -
    /// 10, so it is refused and the car stays.
    /// </summary>
    public static TheoryData<string, Op, int, int, bool, SpecialBuildManager.BuildType, DealRefusal, int, int[], int> Rows => new()
    {
        // name, operation, garage key it names, coins before, done, build, refusal, coins after, garage after, level after
        { "buy", Op.Buy, 0, 1000, true, SpecialBuildManager.BuildType.PRODUCTION, DealRefusal.None, 200, [2, 5, 7], 8 },
        { "buy with exactly the price", Op.Buy, 0, 800, true, SpecialBuildManager.BuildType.PRODUCTION, DealRefusal.None, 0, [2, 5, 7], 8 },
        { "buy one coin short", Op.Buy, 0, 799, false, SpecialBuildManager.BuildType.PRODUCTION, DealRefusal.NotEnoughCoins, 799, [2, 5], 7 },
        { "buy in a marketing build", Op.Buy, 0, 5000, true, SpecialBuildManager.BuildType.ORVANE_MARKETING, DealRefusal.None, 4200, [2, 5, 7], 8 },
        { "buy in a QA build", Op.Buy, 0, 5000, true, SpecialBuildManager.BuildType.ORVANE_QA, DealRefusal.None, 4200, [2, 5, 7], 8 },
        { "buy after a quick sale (not kept)", Op.BuyWithoutKeeping, 0, 1000, true, SpecialBuildManager.BuildType.PRODUCTION, DealRefusal.None, 200, [2, 5], 8 },
        { "sell", Op.Sell, 5, 100, true, SpecialBuildManager.BuildType.PRODUCTION, DealRefusal.None, 950, [2], 7 },
        { "sell a car not in the garage", Op.Sell, 4, 100, false, SpecialBuildManager.BuildType.PRODUCTION, DealRefusal.NotInGarage, 100, [2, 5], 7 },
        { "sell past the largest balance", Op.Sell, 5, int.MaxValue - 10, false, SpecialBuildManager.BuildType.PRODUCTION, DealRefusal.CoinsRefused, int.MaxValue - 10, [2, 5], 7 },
        { "repair", Op.Repair, 2, 100, true, SpecialBuildManager.BuildType.PRODUCTION, DealRefusal.None, 100, [2, 5], 7 },
        { "repair a car not in the garage", Op.Repair, 4, 100, false, SpecialBuildManager.BuildType.PRODUCTION, DealRefusal.NotInGarage, 100, [2, 5], 7 },
        { "thief arrested", Op.Arrest, 0, 100, true, SpecialBuildManager.BuildType.PRODUCTION, DealRefusal.None, 600, [2, 5], 8 },
        { "customer turned away", Op.Settle, 0, 100, true, SpecialBuildManager.BuildType.PRODUCTION, DealRefusal.None, 100, [2, 5], 8 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_operation_pays_changes_the_garage_and_counters_and_saves_or_changes_nothing(string name, Op op, int key,
        int coinsBefore, bool done, SpecialBuildManager.BuildType build, DealRefusal refusal, int coinsAfter, int[] garageAfter, int levelAfter)
    {
        using var folder = new TempFolder();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(DealLedger.LevelKey, 7);
        prefs.SetInt(DealLedger.RowKey, 3);
        prefs.SetInt(DealLedger.DayKey, 2);
        // Marks the starting money as already given, so the 3000 passed to Open below must not
        // show up in any balance.
        prefs.SetInt(DealLedger.MoneyGivenKey, 1);
        prefs.SetInt(BalanceKey, coinsBefore);
        var file = new GarageFile(folder.Path);
        file.Save(Garage((2, Owned(2)), (5, Owned(5))));
        // The stored keys must name the same cars as the file, since the two are compared again at
        // the end.
        prefs.SetString(GarageSession.GarageKeysPreference, "2,5");
        // Kept to prove that a refusal leaves the file untouched byte for byte.
        byte[] fileBefore = File.ReadAllBytes(file.FilePath);
        using var host = new HeadlessHost(prefs, folder.Path);
        // In these builds disableCoinReduction is on, yet the rows still expect the full price to
        // be taken.
        if (build != SpecialBuildManager.BuildType.PRODUCTION)
        {
            new GameObject("switches", host.Engine).AddComponent<SpecialBuildManager>(s => s.buildType = build);
            Assert.True(SpecialBuildManager.disableCoinReduction);
        }
        var ledger = new DealLedger(prefs, BasicCoinTracker.CoinStoreOf(host.Engine), new GarageSession(file, prefs, host.Log), host.Log);
        ledger.Open(initialMoney: 3000);

        // Null for a key with no car, such as 4. The operation then gets a made-up car under that
        // key and has to answer NotInGarage.
        CarProfile? named = ledger.Garage.Garage.savedCarProfiles.GetValueOrDefault(key);
        DealResult result = op switch
        {
            Op.Buy => ledger.Buy(Offer(), Offer().askingPrice),
            Op.BuyWithoutKeeping => ledger.Buy(Offer(), Offer().askingPrice, keepCar: false),
            Op.Sell => ledger.Sell(named ?? Owned(key), key),
            Op.Repair => ledger.RecordRepair(Repaired(named ?? Owned(key)), key),
            Op.Arrest => ledger.Arrest(),
            _ => ledger.Settle(),
        };

        Assert.True((done, refusal) == (result.IsDone, result.Refusal), $"{name}: {result}");
        // A reason accompanies a refusal and is absent on success.
        Assert.Equal(done, result.Reason is null);
        Assert.Equal(coinsAfter, ledger.Coins);
        Assert.Equal(coinsAfter, prefs.GetInt(BalanceKey));
        // The change is signed: -800 for a purchase, 0 when refused. With a single operation in
        // the level, the level's change is the same number.
        Assert.Equal(done ? coinsAfter - coinsBefore : 0, result.Coins);
        Assert.Equal(done ? coinsAfter - coinsBefore : 0, ledger.LevelCoinChange);
        Assert.Equal(garageAfter, ledger.Garage.Garage.savedCarProfiles.Keys);
        // The row moves together with the level: level 7 goes with row 3, level 8 with row 4.
        Assert.Equal((levelAfter, levelAfter == 7 ? 3 : 4), (prefs.GetInt(DealLedger.LevelKey), prefs.GetInt(DealLedger.RowKey)));
        Assert.Equal((levelAfter, levelAfter == 7 ? 3 : 4), (ledger.LevelNumber, ledger.Row));

        // What a new start would find: the file and the keys the coins go with agree with memory.
        SavedClass onDisk = GarageReader.Read(File.ReadAllBytes(file.FilePath));
        Assert.Equal(garageAfter, onDisk.savedCarProfiles.Keys);
        Assert.Equal(string.Join(",", garageAfter), prefs.GetString(GarageSession.GarageKeysPreference));
        // True for a finished arrest or settlement as well, although those leave the garage as it
        // was.
        Assert.Equal(done, result.GarageSaved);
        if (!done)
        {
            Assert.Equal(fileBefore, File.ReadAllBytes(file.FilePath));
        }
        // Read from the disk copy: owned cars start with no performance increase, so a true here
        // shows that the repair was written.
        if (op == Op.Repair && done)
        {
            Assert.True(onDisk.savedCarProfiles[key].isPerformanceIncrease);
            Assert.Equal(5, onDisk.savedCarProfiles[key].performanceMeter);
        }
        if (op == Op.Buy && done)
        {
            Assert.Equal((300, 7), (onDisk.savedCarProfiles[7].id, onDisk.savedCarProfiles[7].levelNumber));
        }
    }

    private static CarProfile Repaired(CarProfile car)
    {
        car.performanceMeter = 5;
        car.isPerformanceIncrease = true;
        return car;
    }

    [Fact]
    public void The_starting_money_is_granted_once_and_the_level_coin_change_is_handed_over_once()
    {
        using var folder = new TempFolder();
        var prefs = new MemoryPreferenceStore();
        using var host = new HeadlessHost(prefs, folder.Path);
        var ledger = new DealLedger(prefs, BasicCoinTracker.CoinStoreOf(host.Engine),
            new GarageSession(new GarageFile(folder.Path), prefs, host.Log), host.Log);

        ledger.Open(initialMoney: 1200);
        Assert.Equal((1200, 1, 1, 1, 1), (ledger.Coins, ledger.IsMoneyGiven, ledger.LevelNumber, ledger.DayCount, ledger.Row));
        Assert.Equal(1, prefs.GetInt(DealLedger.MoneyGivenKey));
        // The fallback "absent" tells a key that was stored from one that was not, so opening must
        // write the list even with no cars.
        Assert.Equal("", prefs.GetString(GarageSession.GarageKeysPreference, "absent"));

        ledger.Buy(Offer(), 800);
        ledger.Arrest();
        // 800 paid and 500 rewarded make -300. Taking the value also clears it, so the second call
        // gives null.
        Assert.Equal(-300, ledger.TakeLevelCoinChange());
        Assert.Null(ledger.TakeLevelCoinChange());

        ledger.Open(initialMoney: 1200);
        // 1200 - 800 + 500 = 900. Opening again adds nothing, because the money-given key was set
        // the first time.
        Assert.Equal(900, ledger.Coins);
        // The car sits under key 1, the level that was being played when it was bought.
        Assert.Equal([1], ledger.Garage.Garage.savedCarProfiles.Keys);
    }
}
