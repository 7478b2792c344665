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

            // The live file goes with the coins now, and the backup, which does too, stays until the coins are saved:
            // the file that ran ahead is gone, so a stop during the start's own save still finds the garage they go with.
            Assert.Equal([1], store.Load().Garage.savedCarProfiles.Keys);
            Assert.Equal([1], GarageReader.Read(File.ReadAllBytes(store.BackupPath)).savedCarProfiles.Keys.Order());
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

    // A run on a saved installation: how it is prepared (by runs that ended normally, or left as a stop leaves it),
    // which file the disk refuses, what is played after the start, and the garages the game saved coins with.
    private sealed record Run(string Name, Action<string> Prepare, string? Refused, Action<SpineObjects, HeadlessHost> Play, int[][] Saved);

    private static readonly Run[] Runs =
    [
        new("the start after a stop between a purchase's garage save and its coins", folder =>
        {
            Bought(folder, 1);
            new GarageFile(folder).Save(Cars(1, 2));
        }, null, (_, host) => host.Tick(), [[1]]),
        new("two purchases in one frame", folder => Bought(folder, 1), null, (spine, host) =>
        {
            Buy(spine);
            Buy(spine);
            host.Tick();
        }, [[1], [1, 2, 3]]),
        new("purchases while the coins cannot be saved", folder => Bought(folder, 1), JsonPreferenceStore.FileName + ".tmp", (spine, host) =>
        {
            Buy(spine);
            host.Tick();
            Buy(spine);
            host.Tick();
        }, [[1]]),
    ];

    public static TheoryData<string> RunNames => new(Runs.Select(r => r.Name));

    // The run is played once to count the changes it makes on disk, then again from the same start with the game
    // stopped after each number of them; each time the next start must find a garage that goes with the saved coins.
    [Theory]
    [MemberData(nameof(RunNames))]
    public void A_stop_after_any_change_on_disk_leaves_a_garage_that_goes_with_the_saved_coins(string name)
    {
        Run run = Runs.Single(r => r.Name == name);
        int changes = Play(run, stopAfter: null, out _);
        Assert.True(changes >= 4, $"the run made only {changes} changes on disk");
        for (int stop = 0; stop <= changes; stop++)
        {
            Play(run, stop, out string? problem);
            Assert.True(problem is null, $"stopped after {stop} of {changes} changes: {problem}");
        }
    }

    // Plays the run on a new installation, stopped after stopAfter changes, and reads it back as the next start does;
    // says what does not go together. Answers the changes made.
    private static int Play(Run run, int? stopAfter, out string? problem)
    {
        using var folder = new TempFolder();
        run.Prepare(folder.Path);
        var disk = new StoppingDisk { StopAfter = stopAfter, Refuses = file => file == run.Refused };
        using (HeadlessHost host = HeadlessHost.OnDisk(folder.Path))
        {
            ((JsonPreferenceStore)host.Preferences).Steps = disk;
            DealLedger.Of(host.Engine).Garage.File = new GarageFile(folder.Path, steps: disk);
            run.Play(Spine.Start(host), host);
        }

        var log = new Log();
        var prefs = JsonPreferenceStore.Open(folder.Path, log);
        var garage = new GarageSession(new GarageFile(folder.Path), prefs, log);
        garage.Start();
        int[] loaded = [.. garage.Garage.savedCarProfiles.Keys.Order()];
        int[] coinsGoWith = [.. prefs.GetString(GarageSession.GarageKeysPreference, "?").Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(int.Parse).Order()];
        string files = $"the garage file holds [{KeysIn(folder.File(GarageFile.FileName))}] and its backup [{KeysIn(folder.File(GarageFile.FileName + ".bak"))}]";
        problem = !loaded.SequenceEqual(coinsGoWith)
            ? $"the start loads the cars [{string.Join(",", loaded)}], but the saved coins go with [{string.Join(",", coinsGoWith)}]; {files}"
            : !run.Saved.Any(saved => saved.SequenceEqual(loaded))
                ? $"the start loads the cars [{string.Join(",", loaded)}], which the game never saved coins with; {files}"
                : null;
        return disk.Changes;
    }

    private static string KeysIn(string path) =>
        File.Exists(path) ? string.Join(",", GarageReader.Read(File.ReadAllBytes(path)).savedCarProfiles.Keys.Order()) : "no file";

    // Cars bought one after the other in a run that ends normally: coins, counters and garage saved together.
    private static void Bought(string folder, int purchases)
    {
        using HeadlessHost host = HeadlessHost.OnDisk(folder);
        SpineObjects spine = Spine.Start(host);
        for (int i = 0; i < purchases; i++)
        {
            Buy(spine);
            host.Tick();
        }
    }

    // The seller's car of the level being played, bought and kept under its level number.
    private static void Buy(SpineObjects spine)
    {
        DealLedger ledger = spine.GameManager.Ledger;
        int key = ledger.LevelNumber;
        Assert.True(ledger.Buy(Car(100 + key, $"car {key}", CarCategory.SEDAN, 1, 1, 500, 700, 100, 100, 900, false, false, key), 500).IsDone);
    }
}
