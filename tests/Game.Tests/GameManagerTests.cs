/*
 * Drives the game manager frame by frame on a headless engine and checks the result in memory, in
 * the preference store, in the log and in the real garage file on disk. Spine.Start builds the
 * objects and runs the first frame, in which start-up reads the counters and the garage.
 * Preferences and files must therefore be prepared before it, and a test that hooks in ahead of
 * start-up calls SpineScene.Build and then Tick itself. A restart is played by disposing one host
 * and making another from the same Installation, which keeps preferences and folder. GarageReader
 * decodes the file independently of the manager under test.
 */
using Kerbside.Engine;
using static Kerbside.Game.Tests.GarageTestData;

namespace Kerbside.Game.Tests;

/// <summary>
/// The game manager on the headless host: start-up on a fresh and on a used installation, the saved
/// garage across engine runs, changes to the garage, damaged garage files, singletons and the day counter.
/// </summary>
public sealed class GameManagerTests
{
    /// <summary>
    /// The key the coin balance is stored under. Tests use it to seed or read the store directly,
    /// past the coin tracker, so it has to match what the tracker writes.
    /// </summary>
    private const string CoinKey = "BALANCE_CurrencyType_COIN";

    /// <summary>
    /// Derives the values from the seed so that cars with different seeds can be told apart and a
    /// swapped or lost field shows. Seed 7 gives category 2, the pair 1 and 2, then 107, 207, 37,
    /// 47 and 277, not polished, perfIncreased, not sold. Seeds 7, 8 and 9 together cover both
    /// values of polished, perfIncreased and sold.
    /// </summary>
    private static CarProfile EveryFieldSet(int seed, int level) =>
        Car(seed, $"Car {seed}", (CarCategory)(seed % 5), seed % 6, (seed + 1) % 6, 100 + seed, 200 + seed,
            30 + seed, 40 + seed, 270 + seed, polished: seed % 2 == 0, perfIncreased: seed % 2 == 1, level,
            rvWatched: true, sold: seed % 3 == 0, description: $"about car {seed}");

    /// <summary>
    /// The two ORVANE builds get 5000 on top of the initial money, so they start with 5000 + 1234 =
    /// 6234 where PRODUCTION starts with 1234. The second run on the same installation must leave
    /// that balance alone.
    /// </summary>
    [Theory]
    [InlineData(SpecialBuildManager.BuildType.PRODUCTION, 0)]
    [InlineData(SpecialBuildManager.BuildType.ORVANE_MARKETING, 5000)]
    [InlineData(SpecialBuildManager.BuildType.ORVANE_QA, 5000)]
    public void A_fresh_installation_starts_at_level_1_of_day_1_and_gets_the_starting_money_once(
        SpecialBuildManager.BuildType build, int bonus)
    {
        using var install = new Installation();
        var options = new SpineOptions { InitialMoney = 1234, BuildType = build };

        // The block ends the first engine before the second one starts, so what the second run
        // knows can come only from the preferences and the folder.
        using (HeadlessHost host = install.NewHost())
        {
            using LogCapture log = host.Log.Capture();
            SpineObjects spine = Spine.Start(host, options);
            GameManagerGM gm = spine.GameManager;

            Assert.Equal(1, gm.levelNumber);
            Assert.Equal(1, gm.dayCount);
            Assert.Equal(1, gm.isMoneyGiven);
            Assert.Equal(1, spine.LevelManager.GetCurrentLevel());
            Assert.Equal(bonus + 1234, BasicCoinTracker.CoinBalance);
            // The tracker's balance and the stored one are checked apart, since a balance held
            // only in memory would be lost at the restart.
            Assert.Equal(bonus + 1234, install.Preferences.GetInt(CoinKey));
            Assert.Equal(1, install.Preferences.GetInt("init_money_given"));
            Assert.True(log.Contains(LogLevel.Warning, install.DataFolder));
            // The number is the count of cars loaded, and the text is matched literally.
            Assert.True(log.Contains(LogLevel.Information, "0 FROPM SAVED DATA"));
            Assert.Null(gm.StartupNotice);
        }

        using (HeadlessHost host = install.NewHost())
        {
            // The same options are passed again on purpose: a second grant would show as a doubled
            // balance, 2468 instead of 1234 in PRODUCTION.
            SpineObjects spine = Spine.Start(host, options);

            Assert.Equal(bonus + 1234, BasicCoinTracker.CoinBalance);
            Assert.Equal(1, spine.GameManager.isMoneyGiven);
        }
    }

    [Fact]
    public void The_starting_money_is_stored_before_the_flag_that_says_it_was_given()
    {
        // A crash between the two writes must cost the flag, never the money: a listener called inside the
        // grant sees the new balance stored and the flag not yet written.
        using var install = new Installation();
        using HeadlessHost host = install.NewHost();
        // Build without a tick leaves start-up still to run, so the listener below is in place
        // before the money is granted.
        SpineScene.Build(host.Engine, new SpineOptions { InitialMoney = 800 });
        var seen = new List<(int balance, bool flagged)>();
        BasicCoinTracker.coinMan.AddListner_BalanceChanged(CurrencyType.COIN,
            () => seen.Add((install.Preferences.GetInt(CoinKey), install.Preferences.HasKey("init_money_given"))));

        host.Tick();

        // A list of exactly one entry also proves that the grant raises a single balance change.
        Assert.Equal([(800, false)], seen);
        Assert.Equal(1, install.Preferences.GetInt("init_money_given"));
    }

    [Fact]
    public void Start_up_reads_the_counters_from_the_preference_store()
    {
        // The store is filled before the host runs, because start-up reads it in the first frame.
        // With the given flag already 1, the initial money of 1000 must be ignored and the balance
        // stay 55, not 1055.
        using var install = new Installation();
        install.Preferences.SetInt("Game_Level_NEW", 17);
        install.Preferences.SetInt("game_day", 4);
        install.Preferences.SetInt("init_money_given", 1);
        install.Preferences.SetInt(CoinKey, 55);
        using HeadlessHost host = install.NewHost();

        GameManagerGM gm = Spine.Start(host, new SpineOptions { InitialMoney = 1000 }).GameManager;

        Assert.Equal((17, 4, 1), (gm.levelNumber, gm.dayCount, gm.isMoneyGiven));
        Assert.Equal(55, BasicCoinTracker.CoinBalance);
    }

    [Fact]
    public void A_saved_garage_comes_back_in_the_next_run_with_all_sixteen_fields()
    {
        using var install = new Installation();
        // The cars carry level 0 so that the level numbers found later can come only from the keys
        // they are added under.
        CarProfile[] cars = [EveryFieldSet(7, 0), EveryFieldSet(8, 0), EveryFieldSet(9, 0)];
        using (HeadlessHost host = install.NewHost())
        {
            GameManagerGM gm = Spine.Start(host).GameManager;
            // The keys go in unsorted, 3, 1, 12, so that a load that sorted them would fail the
            // order checks.
            gm.AddCarToSave(cars[0], 3);
            gm.AddCarToSave(cars[1], 1);
            gm.AddCarToSave(cars[2], 12);
            gm.SaveData();
        }

        using (HeadlessHost host = install.NewHost())
        {
            using LogCapture log = host.Log.Capture();
            GameManagerGM gm = Spine.Start(host).GameManager;

            List<CarProfile> loaded = gm.GetAllSavedCarasAList();
            // This holds because AddCarToSave writes the key into the very object it is given: the
            // cars in the array have levels 3, 1 and 12 by now, no longer 0.
            Assert.Equal(cars.Select(Fields), loaded.Select(Fields));
            Assert.Equal([3, 1, 12], loaded.Select(c => c.levelNumber));
            Assert.Equal([3, 1, 12], gm.m_SavedClass.savedCarProfiles.Keys);
            Assert.True(log.Contains(LogLevel.Information, "3 FROPM SAVED DATA"));
            // Listing the cars logs two error-level lines for each, in garage order, so three cars
            // give six. They report no failure.
            Assert.Equal(
                ["3 LEVEL NUMBER SAVED AS CAR PROFILE", "3 Key saved here", "1 LEVEL NUMBER SAVED AS CAR PROFILE", "1 Key saved here",
                 "12 LEVEL NUMBER SAVED AS CAR PROFILE", "12 Key saved here"],
                log.Messages(LogLevel.Error));
        }
    }

    [Fact]
    public void Adding_under_a_saved_key_replaces_in_place_and_removal_keeps_the_order_through_save_and_load()
    {
        using var host = new HeadlessHost();
        GameManagerGM gm = Spine.Start(host).GameManager;
        for (int key = 1; key <= 4; key++)
        {
            gm.AddCarToSave(EveryFieldSet(key, 0), key);
        }
        using LogCapture log = host.Log.Capture();

        // Level 99 disagrees with key 2 on purpose: the key wins and overwrites the car's own
        // level number.
        CarProfile replacement = EveryFieldSet(20, 99);
        gm.AddCarToSave(replacement, 2);
        Assert.Equal(4, gm.m_SavedClass.savedCarProfiles.Count);
        Assert.Equal(2, replacement.levelNumber);
        Assert.Equal(["Modified car profile KEY -- 2", "Modile Car profile Level Number 2"], log.Messages(LogLevel.Error));

        log.Clear();
        gm.AddCarToSave(EveryFieldSet(5, 0), 5);
        Assert.Equal(5, gm.m_SavedClass.savedCarProfiles.Count);
        Assert.Equal(["Added car profile KEY -- 5"], log.Messages(LogLevel.Error));

        // Removal goes by the key and not by the car passed with it: the replacement sits under 2,
        // yet car 3 is the one that leaves. Key 42 is not in the garage, and removing it changes
        // nothing.
        gm.RemoveCarFromSaved(replacement, 3);
        gm.RemoveCarFromSaved(replacement, 42);
        gm.SaveData();
        // Fetched before the load, so the comparison at the end sets the car as it was in memory
        // against the one decoded from disk.
        CarProfile before = gm.GetASingleCarProfileWithID(1);
        gm.LoadData();

        Assert.Equal([1, 2, 4, 5], gm.m_SavedClass.savedCarProfiles.Keys);
        // Id 20 stands second, in the place of the car it replaced. A remove followed by an add
        // would have put it at the end.
        Assert.Equal([1, 20, 4, 5], gm.GetAllSavedCarasAList().Select(c => c.id));
        SavedClass onDisk = GarageReader.Read(File.ReadAllBytes(gm.GaragePath));
        Assert.Equal([1, 20, 4, 5], onDisk.savedCarProfiles.Values.Select(c => c.id));
        Assert.Equal(Fields(before), Fields(onDisk.savedCarProfiles[1]));
    }

    /// <summary>
    /// A caller can fill in the returned profile without changing the garage, but must add it under
    /// a key to keep it. Each call makes a new object, so two callers never share one.
    /// </summary>
    [Fact]
    public void A_missing_key_gives_a_new_empty_profile_that_is_not_saved()
    {
        using var host = new HeadlessHost();
        GameManagerGM gm = Spine.Start(host).GameManager;

        CarProfile empty = gm.GetASingleCarProfileWithID(8);

        Assert.Equal(Fields(new CarProfile()), Fields(empty));
        Assert.NotSame(empty, gm.GetASingleCarProfileWithID(8));
        Assert.Empty(gm.m_SavedClass.savedCarProfiles);
    }

    /// <summary>
    /// An empty file counts as unreadable, not as a garage without cars, so it too is set aside and
    /// announced.
    /// </summary>
    public static TheoryData<string, bool, int[]> DamagedGarages => new()
    {
        // what the garage file holds, whether a readable backup exists, the cars loaded
        { "not a garage at all", false, [] },
        { "", false, [] },
        { "not a garage at all", true, [4, 6] },
    };

    [Theory]
    [MemberData(nameof(DamagedGarages))]
    public void An_unreadable_garage_is_set_aside_and_start_up_goes_on(string content, bool withBackup, int[] keys)
    {
        using var install = new Installation();
        if (withBackup)
        {
            // The backup is written straight to its path, not through a save, so the garage file
            // itself never held these cars and keys 4 and 6 can come only from the backup.
            File.WriteAllBytes(install.GaragePath + ".bak",
                GarageWriter.ToBytes(Garage((4, EveryFieldSet(4, 4)), (6, EveryFieldSet(6, 6)))));
        }
        File.WriteAllText(install.GaragePath, content);
        install.Preferences.SetInt("Game_Level_NEW", 9);
        using HeadlessHost host = install.NewHost();
        using LogCapture log = host.Log.Capture();

        GameManagerGM gm = Spine.Start(host, new SpineOptions { InitialMoney = 700 }).GameManager;

        Assert.Equal(keys, gm.m_SavedClass.savedCarProfiles.Keys);
        Assert.NotNull(gm.StartupNotice);
        Assert.Contains(withBackup ? "backup was loaded" : "empty garage", gm.StartupNotice);
        // Exactly one error is allowed, with or without a backup: falling back to the backup is
        // told in the notice, not as a second error.
        string error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("could not be read", error);
        // The damaged file is moved, not copied: its old name is free again and exactly one
        // renamed file keeps the content.
        Assert.False(File.Exists(install.GaragePath));
        Assert.Single(Directory.GetFiles(install.DataFolder, "cdData.dat.corrupt-*"));
        Assert.True(log.Contains(LogLevel.Information, $"{keys.Length} FROPM SAVED DATA"));
        // Level and coins live in the preference store, so a lost garage does not touch them. The
        // 700 arrives because no given flag was stored.
        Assert.Equal(9, gm.levelNumber);
        Assert.Equal(700, BasicCoinTracker.CoinBalance);
    }

    [Fact]
    public void A_garage_damaged_during_the_game_leaves_the_garage_in_memory_as_it_was()
    {
        using var install = new Installation();
        using HeadlessHost host = install.NewHost();
        GameManagerGM gm = Spine.Start(host).GameManager;
        gm.AddCarToSave(EveryFieldSet(1, 0), 1);
        gm.SaveData();
        // Car 2 is never saved before the load, so finding it afterwards proves that the garage in
        // memory was kept and not read from anywhere.
        gm.AddCarToSave(EveryFieldSet(2, 0), 2);
        File.WriteAllText(install.GaragePath, "garbage");
        // With no backup left, the load has nothing to fall back on. File.Delete does not throw if
        // the file is missing.
        File.Delete(install.GaragePath + ".bak");

        gm.LoadData();

        // The garage in memory is the garage: the next save writes it whole over the damaged file.
        Assert.Equal([1, 2], gm.m_SavedClass.savedCarProfiles.Keys);
        gm.SaveData();
        Assert.Equal([1, 2], GarageReader.Read(File.ReadAllBytes(install.GaragePath)).savedCarProfiles.Keys);
    }

    public static TheoryData<Blockage, string> BlockedAtStartUp => new()
    {
        // how the garage file is blocked, what reads it again once it can be opened
        { Blockage.HeldOpenExclusively, "the next save" },
        { Blockage.NoReadPermission, "the next save" },
        { Blockage.HeldOpenExclusively, "the next load" },
        { Blockage.NoReadPermission, "the next load" },
    };

    /// <summary>
    /// Unlike a damaged file, one that cannot be opened may be perfectly good, so it must be
    /// neither set aside nor overwritten. Saving is held until a later save or load manages to read
    /// it, and then the changes made meanwhile are merged in.
    /// </summary>
    [Theory]
    [MemberData(nameof(BlockedAtStartUp))]
    public void A_garage_that_cannot_be_opened_at_start_up_is_kept_and_not_saved_over_until_it_reads(Blockage how, string retry)
    {
        using var install = new Installation();
        var plain = new GarageFile(install.DataFolder);
        // Two saves leave the file with cars 4 and 6 and its backup with car 4 alone, so the byte
        // comparisons can tell the two apart.
        plain.Save(Garage((4, EveryFieldSet(4, 4))));
        plain.Save(Garage((4, EveryFieldSet(4, 4)), (6, EveryFieldSet(6, 6))));
        byte[] file = File.ReadAllBytes(plain.FilePath);
        byte[] backup = File.ReadAllBytes(plain.BackupPath);
        // Sorted because Directory.GetFiles promises no order. The list shows later that no
        // temporary or renamed file was left behind.
        string[] files = Directory.GetFiles(install.DataFolder).Order(StringComparer.Ordinal).ToArray();
        install.Preferences.SetInt("Game_Level_NEW", 9);
        using HeadlessHost host = install.NewHost();
        using LogCapture log = host.Log.Capture();
        var blocker = new FileBlocker(plain.FilePath, how);
        GameManagerGM gm;
        try
        {
            gm = SpineScene.Build(host.Engine).GameManager;
            // The store has to be swapped between the build and the first tick, since that tick
            // does the start-up load.
            gm.Garage = blocker.Store(install.DataFolder);
            host.Tick();

            // Nothing loaded, nothing set aside, the reason logged and on the start panel.
            Assert.Empty(gm.m_SavedClass.savedCarProfiles);
            Assert.True(gm.GarageSavingHeld);
            Assert.Contains("could not be opened", gm.StartupNotice);
            Assert.Contains($"{plain.FilePath} could not be opened", Assert.Single(log.Messages(LogLevel.Error)));
            Assert.Equal(9, gm.levelNumber);

            // A car bought and one bought and sold while the file cannot be read: no save touches the file.
            log.Clear();
            gm.AddCarToSave(EveryFieldSet(9, 0), 9);
            gm.SaveData();
            gm.AddCarToSave(EveryFieldSet(10, 0), 10);
            gm.SaveData();
            // Null is enough here because removal uses only the key.
            gm.RemoveCarFromSaved(null, 10);
            gm.SaveData();
            // One refusal is logged for each of the three saves, so a held save does not pass
            // silently.
            Assert.Equal(3, log.Messages(LogLevel.Error).Count(m => m.Contains("was not saved", StringComparison.Ordinal)));
        }
        finally
        {
            // In a finally so that a failed assertion still releases the file, before it is read
            // below and its folder deleted.
            blocker.Dispose();
        }
        Assert.Equal(file, File.ReadAllBytes(plain.FilePath));
        Assert.Equal(backup, File.ReadAllBytes(plain.BackupPath));
        Assert.Equal(files, Directory.GetFiles(install.DataFolder).Order(StringComparer.Ordinal));

        if (retry == "the next save")
        {
            // This save must first read the file it was kept from. Writing memory alone would
            // leave just car 9 and lose 4 and 6.
            gm.SaveData();
        }
        else
        {
            gm.LoadData();
        }

        // The file's cars and the changes made meanwhile, saved over the file, which becomes the backup.
        Assert.Equal([4, 6, 9], gm.m_SavedClass.savedCarProfiles.Keys);
        Assert.False(gm.GarageSavingHeld);
        Assert.Null(gm.StartupNotice);
        Assert.Equal([4, 6, 9], GarageReader.Read(File.ReadAllBytes(plain.FilePath)).savedCarProfiles.Keys);
        // The old file with cars 4 and 6 has become the backup byte for byte, in place of the
        // earlier one with car 4.
        Assert.Equal(file, File.ReadAllBytes(plain.BackupPath));
        Assert.Empty(Directory.GetFiles(install.DataFolder, "cdData.dat.corrupt-*"));

        using HeadlessHost next = install.NewHost();
        Assert.Equal([4, 6, 9], Spine.Start(next).GameManager.m_SavedClass.savedCarProfiles.Keys);
    }

    /// <summary>
    /// The counterpart of the start-up case: here a load has already succeeded, so a blocked file
    /// neither holds saving nor raises a notice.
    /// </summary>
    [Theory]
    [InlineData(Blockage.HeldOpenExclusively)]
    [InlineData(Blockage.NoReadPermission)]
    public void A_garage_that_cannot_be_opened_during_the_game_keeps_the_garage_in_memory(Blockage how)
    {
        // Memory already holds what the file held, and every change since was saved: it is as new as the
        // file, so saving goes on.
        using var install = new Installation();
        using HeadlessHost host = install.NewHost();
        GameManagerGM gm = SpineScene.Build(host.Engine).GameManager;
        host.Tick();
        gm.AddCarToSave(EveryFieldSet(1, 0), 1);
        gm.AddCarToSave(EveryFieldSet(2, 0), 2);
        gm.SaveData();
        byte[] saved = File.ReadAllBytes(install.GaragePath);

        // Blocking starts only after the first load and a save, which is what sets this case apart
        // from a file blocked at start-up.
        using (var blocker = new FileBlocker(install.GaragePath, how))
        {
            gm.Garage = blocker.Store(install.DataFolder);
            gm.LoadData();

            Assert.Equal([1, 2], gm.m_SavedClass.savedCarProfiles.Keys);
            Assert.False(gm.GarageSavingHeld);
            Assert.Null(gm.StartupNotice);
        }
        Assert.Equal(saved, File.ReadAllBytes(install.GaragePath));

        gm.LoadData();
        Assert.Equal([1, 2], gm.m_SavedClass.savedCarProfiles.Keys);
        Assert.Null(gm.StartupNotice);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_the_game_goes_on()
    {
        using var install = new Installation();
        using HeadlessHost host = install.NewHost();
        GameManagerGM gm = Spine.Start(host).GameManager;
        gm.AddCarToSave(EveryFieldSet(1, 0), 1);
        // A folder standing where the temporary file should go makes the write fail on any
        // platform, whatever rights the test runs with.
        Directory.CreateDirectory(install.GaragePath + ".tmp");
        using LogCapture log = host.Log.Capture();

        gm.SaveData();

        Assert.Contains("could not be saved", Assert.Single(log.Messages(LogLevel.Error)));
        // No garage file appears, because the temporary file has to be written before anything
        // takes the real name.
        Assert.False(File.Exists(install.GaragePath));
    }

    [Fact]
    public void After_a_failed_save_reading_back_keeps_the_newer_garage_in_memory_until_a_save_succeeds()
    {
        // A quick sale removes, saves and reads back: with the save failed, the stale file must not bring the
        // sold car back.
        using var install = new Installation();
        using HeadlessHost host = install.NewHost();
        GameManagerGM gm = Spine.Start(host).GameManager;
        gm.AddCarToSave(EveryFieldSet(1, 0), 1);
        gm.AddCarToSave(EveryFieldSet(2, 0), 2);
        gm.SaveData();
        // Now memory holds car 1 while the file still holds 1 and 2, and the failed save below
        // keeps them apart.
        gm.RemoveCarFromSaved(null, 2);
        string blocker = install.GaragePath + ".tmp";
        Directory.CreateDirectory(blocker);
        using LogCapture log = host.Log.Capture();

        gm.SaveData();
        gm.LoadData();

        Assert.Equal([1], gm.m_SavedClass.savedCarProfiles.Keys);
        Assert.Contains("could not be saved", Assert.Single(log.Messages(LogLevel.Error)));
        // The load still reports its count, and the count is that of the garage kept in memory, 1,
        // not the 2 cars in the file.
        Assert.True(log.Contains(LogLevel.Information, "1 FROPM SAVED DATA"));
        Assert.Equal([1, 2], GarageReader.Read(File.ReadAllBytes(install.GaragePath)).savedCarProfiles.Keys);

        // Once space is back, the next save writes the newer garage whole.
        Directory.Delete(blocker);
        // This save brings file and memory together again, so the load after it may read the file
        // without undoing the sale.
        gm.SaveData();
        gm.LoadData();
        Assert.Equal([1], gm.m_SavedClass.savedCarProfiles.Keys);
        Assert.Equal([1], GarageReader.Read(File.ReadAllBytes(install.GaragePath)).savedCarProfiles.Keys);
        Assert.False(File.Exists(install.GaragePath + ".tmp"));
    }

    [Fact]
    public void The_garage_file_is_the_data_folder_followed_by_cdData_dat()
    {
        using var host = new HeadlessHost();
        GameManagerGM gm = Spine.Start(host).GameManager;

        // The path is joined with a forward slash on every platform, where Path.Combine would put
        // a backslash on Windows.
        Assert.Equal(host.DataFolder + "/cdData.dat", gm.GaragePath);
        gm.SaveData();
        Assert.True(File.Exists(host.DataFolder + "/cdData.dat"));
    }

    [Fact]
    public void A_second_game_manager_announces_NONE_then_destroys_its_own_object()
    {
        using var host = new HeadlessHost();
        GameManagerGM first = Spine.Start(host).GameManager;
        var journal = new List<string>();
        new GameObject("listener", host.Engine).AddComponent<StateBroadcastTests.Recorder>(r => { r.tag = "L"; r.journal = journal; });
        // Moves the first manager away from NONE, so that the check at the end can tell whether
        // the duplicate changed its state. The journal is then cleared to leave only what the
        // duplicate causes.
        first.ChangeGameState(GameState.CUSTOMER_ARRIVING);
        journal.Clear();

        var duplicateObject = new GameObject("GameManager (2)", host.Engine);
        duplicateObject.AddComponent<GameManagerGM>();
        host.Tick();

        // Listeners do hear the duplicate's NONE although the surviving manager stays in
        // CUSTOMER_ARRIVING, so a listener that trusts the broadcast alone can differ from the
        // manager's own state.
        Assert.Equal(["L.Change(0)", "L.None"], journal);
        Assert.True(duplicateObject.IsDestroyed);
        Assert.Same(first, GameManagerGM.Instance);
        Assert.Equal(GameState.CUSTOMER_ARRIVING, first.gameState);
    }

    [Fact]
    public void The_game_manager_and_the_level_manager_survive_a_scene_load_and_a_rebuilt_spine_keeps_the_first()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("game", _ => SpineScene.Build(host.Engine));
        host.Engine.Scenes.Register("other", _ => { });
        host.Engine.Scenes.LoadScene("game");
        host.Tick();
        GameManagerGM gm = GameManagerGM.Instance!;
        LevelManager lm = LevelManager.Instance!;
        // A marker set on this instance: a manager newly started on this fresh installation would
        // come up with level 1 instead.
        gm.levelNumber = 33;

        host.Engine.Scenes.LoadScene("other");
        host.Tick();
        Assert.Same(gm, GameManagerGM.Instance);
        Assert.Same(lm, LevelManager.Instance);

        host.Engine.Scenes.LoadScene("game");
        host.Tick();
        Assert.Same(gm, GameManagerGM.Instance);
        Assert.Same(lm, LevelManager.Instance);
        Assert.Equal(33, gm.levelNumber);
        // Loading the game scene again builds a second spine, so a count of one shows that its
        // duplicate managers removed themselves.
        Assert.Single(host.Engine.AllObjects(), o => o.GetComponent<GameManagerGM>() is not null);
        Assert.Single(host.Engine.AllObjects(), o => o.GetComponent<LevelManager>() is not null);
    }

    /// <summary>
    /// Being a child costs the manager only its survival: it still becomes the instance and reads
    /// its counters, and a warning says what is lost.
    /// </summary>
    [Fact]
    public void A_game_manager_under_a_parent_still_starts_but_stays_in_its_scene()
    {
        using var host = new HeadlessHost();
        using LogCapture log = host.Log.Capture();
        GameObject parent = new GameObject("Managers", host.Engine);
        GameObject child = parent.CreateChild("GameManager");
        GameManagerGM gm = child.AddComponent<GameManagerGM>();
        host.Tick();

        Assert.Same(gm, GameManagerGM.Instance);
        Assert.Equal(1, gm.levelNumber);
        Assert.Same(host.Engine.Scenes.ActiveScene, child.Scene);
        Assert.Contains("will not survive scene loads", Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("GameManagerGM")));
    }

    [Fact]
    public void The_game_manager_finds_its_level_table_and_inventory_on_its_own_object()
    {
        using var host = new HeadlessHost();
        SpineObjects spine = Spine.Start(host);

        Assert.Same(spine.LevelTable, spine.GameManager.m_LevelManagement);
        Assert.Same(spine.Inventory, spine.GameManager.m_Inventory);
        // The manager hands out the table's own collections, not copies, so a change made through
        // one is seen through the other.
        Assert.Same(spine.GameManager.GetAllLevelData(), spine.LevelTable.GetAllLevelData());
        Assert.Same(spine.GameManager.GetAllCarProfile(), spine.LevelTable.GetAllCarProfiles());
    }

    /// <summary>
    /// The manager looks for the table on its own object, and this one has none. Callers get null
    /// instead of an exception and must check for it.
    /// </summary>
    [Fact]
    public void Without_a_level_table_the_forwarding_operations_answer_nothing()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("bare manager", host.Engine);
        GameManagerGM gm = go.AddComponent<GameManagerGM>();
        host.Tick();

        Assert.Null(gm.GetLevelData(1));
        Assert.Null(gm.GetAllLevelData());
        Assert.Null(gm.GetAllCarProfile());
    }

    [Fact]
    public void Reading_the_table_again_advances_and_stores_the_day_with_fresh_records()
    {
        using var install = new Installation();
        using HeadlessHost host = install.NewHost();
        GameManagerGM gm = Spine.Start(host).GameManager;
        LevelData before = gm.GetLevelData(1)!;
        using LogCapture log = host.Log.Capture();

        gm.ReadCSVAgain();
        gm.ReadCSVAgain();

        // The day starts at 1 and each reading adds one, so two readings give 3.
        Assert.Equal(3, gm.dayCount);
        Assert.Equal(3, install.Preferences.GetInt("game_day"));
        // A re-read replaces the records, so code that holds on to a LevelData across it keeps the
        // old object.
        Assert.NotSame(before, gm.GetLevelData(1));
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count(m => m == "READ CSV AGAIN !!!!!!"));
    }

    [Fact]
    public void The_counter_operations_move_only_their_own_keys()
    {
        using var install = new Installation();
        using HeadlessHost host = install.NewHost();
        SpineObjects spine = Spine.Start(host);
        GameManagerGM gm = spine.GameManager;

        gm.IncreaseNewGameLevel();
        Assert.Equal(2, install.Preferences.GetInt("Game_Level_NEW"));
        Assert.False(install.Preferences.HasKey("Game_Level_Pref"));

        // The level manager moves both counters, its own from 1 to 2 and the game manager's from 2
        // to 3, whereas the call above moved the game manager's alone.
        spine.LevelManager.IncreaseGameLevel();
        Assert.Equal((3, 3), (gm.levelNumber, install.Preferences.GetInt("Game_Level_NEW")));
        Assert.Equal(2, install.Preferences.GetInt("Game_Level_Pref"));

        // Stores a day first, so that the check below finds game_day really removed and not merely
        // never written.
        gm.ReadCSVAgain();
        gm.ResetLevel();
        gm.ResetDay();
        // A reset leaves 0 in memory, not the 1 of a fresh start, and deletes the keys instead of
        // storing 0. The level manager's own key stays at 2.
        Assert.Equal((0, 0), (gm.levelNumber, gm.dayCount));
        Assert.False(install.Preferences.HasKey("Game_Level_NEW"));
        Assert.False(install.Preferences.HasKey("game_day"));
        Assert.Equal(2, install.Preferences.GetInt("Game_Level_Pref"));
    }
}
