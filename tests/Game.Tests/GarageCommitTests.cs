using Kerbside.Engine;
using static Kerbside.Game.Tests.GarageTestData;

namespace Kerbside.Game.Tests;

/// <summary>
/// A purchase or a sale saves the garage file and then, in the same frame, the coins and counters beside the list of
/// cars they go with. A game stopped between the two saves must come back to a garage that goes with the coins.
/// </summary>
public sealed class GarageCommitTests
{
    private static SavedClass Cars(params int[] keys) =>
        Garage(keys.Select(k => (k, Car(100 + k, $"car {k}", CarCategory.SEDAN, 1, 1, 500, 700, 100, 100, 900, false, false, k))).ToArray());

    public static TheoryData<int[], int[]?, int[]?, GarageLoadSource, int[]> Stops => new()
    {
        // live file, its backup, the cars the coins go with → what is read, and its cars
        { [1, 2], [1], [1], GarageLoadSource.Uncommitted, [1] },        // stopped after a purchase's garage save
        { [1], [1, 2], [1, 2], GarageLoadSource.Uncommitted, [1, 2] },  // stopped after a sale's garage save
        { [1], null, [], GarageLoadSource.Uncommitted, [] },           // stopped after the very first purchase
        { [1, 2], [1], [1, 2], GarageLoadSource.File, [1, 2] },         // both saves made
        { [1, 2], [1], null, GarageLoadSource.File, [1, 2] },           // nothing recorded yet: the file as it is
        { [1, 2], [3], [1], GarageLoadSource.File, [1, 2] },            // no saved garage goes with the coins: kept
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_garage_file_ahead_of_the_saved_coins_gives_way_to_the_one_that_goes_with_them(
        int[] live, int[]? backup, int[]? committed, GarageLoadSource expected, int[] read)
    {
        using var folder = new TempFolder();
        var store = new GarageFile(folder.Path);
        if (backup is not null) store.Save(Cars(backup));
        store.Save(Cars(live));

        GarageLoadResult result = store.Load(committed);

        Assert.Equal(expected, result.Source);
        Assert.Equal(read, result.Garage.savedCarProfiles.Keys.Order());
        Assert.Null(result.Error);
        Assert.Equal(expected == GarageLoadSource.Uncommitted || committed is not null && !committed.Order().SequenceEqual(live),
            result.Warning is not null);
    }

    [Fact]
    public void A_stop_between_a_purchase_saving_the_garage_and_saving_the_coins_comes_back_as_before_the_purchase()
    {
        using var folder = new TempFolder();
        int coinsBefore;
        using (HeadlessHost host = HeadlessHost.OnDisk(folder.Path))
        {
            SpineObjects spine = Spine.Start(host);
            spine.GameManager.AddCarToSave(Car(101, "kept", CarCategory.SEDAN, 1, 1, 500, 700, 100, 100, 900, false, false, 1), 1);
            spine.GameManager.SaveData();
            host.Tick();
            coinsBefore = BasicCoinTracker.CoinStoreOf(host.Engine).GetBalance(CurrencyType.COIN);
        }

        // The purchase of level 2 reached the garage file; the coins and counters saved after it never did.
        var store = new GarageFile(folder.Path);
        SavedClass ahead = store.Load().Garage;
        ahead.savedCarProfiles.Add(2, Car(102, "unpaid", CarCategory.MUSCLE, 1, 1, 800, 900, 100, 100, 1200, false, false, 2));
        store.Save(ahead);

        using (HeadlessHost host = HeadlessHost.OnDisk(folder.Path))
        {
            using LogCapture log = host.Log.Capture();
            SpineObjects spine = Spine.Start(host);

            Assert.Equal([1], spine.GameManager.m_SavedClass.savedCarProfiles.Keys);
            Assert.Equal(coinsBefore, BasicCoinTracker.CoinStoreOf(host.Engine).GetBalance(CurrencyType.COIN));
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Went back to the garage that goes with them"));

            // The file that ran ahead is the backup now, and the live file goes with the coins.
            Assert.Equal([1], store.Load().Garage.savedCarProfiles.Keys);
            Assert.Equal([1, 2], GarageReader.Read(File.ReadAllBytes(store.BackupPath)).savedCarProfiles.Keys.Order());
        }

        // The next purchase, too, reaches the garage file and not the coins: its backup is the garage that goes with them.
        SavedClass again = store.Load().Garage;
        again.savedCarProfiles.Add(3, Car(103, "unpaid too", CarCategory.SPORTS, 1, 1, 900, 1000, 100, 100, 1300, false, false, 3));
        store.Save(again);
        using (HeadlessHost host = HeadlessHost.OnDisk(folder.Path))
        {
            SpineObjects spine = Spine.Start(host);
            Assert.Equal([1], spine.GameManager.m_SavedClass.savedCarProfiles.Keys);
        }
    }
}
