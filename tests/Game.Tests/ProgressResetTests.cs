/*
 * Builds up saved progress, runs ProgressReset on it and compares the returned list with what is
 * left in the preferences and on disk. The first test goes through a full start, a save and a
 * second start on one Installation, so both hosts share its folder and preferences. The others
 * cover an empty installation and the JSON store, whose backup could bring old values back.
 */
using Kerbside.Engine;
using static Kerbside.Game.Tests.GarageTestData;

namespace Kerbside.Game.Tests;

/// <summary>Wiping a player's progress: what goes, what stays, and that the next start is a first start.</summary>
public sealed class ProgressResetTests
{
    [Fact]
    public void Reset_deletes_every_preference_and_the_garage_files_and_lists_them()
    {
        using var install = new Installation();
        // The block ends the first session before the reset, so no running game can write its
        // progress again afterwards.
        using (HeadlessHost host = install.NewHost())
        {
            GameManagerGM gm = Spine.Start(host, new SpineOptions { InitialMoney = 900 }).GameManager;
            gm.AddCarToSave(Car(1, "a", CarCategory.SEDAN, 1, 1, 1, 1, 1, 1, 1, false, false, 0), 1);
            gm.SaveData();
            // Once the coins are saved with that garage, the next save keeps it as the backup.
            host.Tick();
            gm.SaveData();
            LevelManager.Instance!.IncreaseGameLevel();
        }
        File.WriteAllText(install.GaragePath + ".tmp", "left over");
        // A garage set aside as corrupt shares the garage file's name as a prefix, so a reset that
        // deleted by prefix would take it too.
        string setAside = install.GaragePath + ".corrupt-20260101T000000Z";
        File.WriteAllText(setAside, "kept for recovery");
        string unrelated = Path.Combine(install.DataFolder, "player.log");
        File.WriteAllText(unrelated, "log");

        IReadOnlyList<string> deleted = ProgressReset.Run(install.DataFolder, install.Preferences);

        // The order counts as well: preferences by ordinal name, capitals first, then the garage
        // file, its backup and its temporary file.
        Assert.Equal(
        [
            "preference BALANCE_CurrencyType_COIN", "preference Game_Level_NEW", "preference Game_Level_Pref",
            "preference Garage_Keys", "preference init_money_given",
            $"file {install.GaragePath}", $"file {install.GaragePath}.bak", $"file {install.GaragePath}.tmp",
        ], deleted);
        Assert.Empty(install.Preferences.Keys);
        // An emptied store that was still dirty would have been wiped in memory only, and the old
        // values would remain in its file.
        Assert.False(install.Preferences.IsDirty);
        Assert.True(File.Exists(setAside));
        Assert.True(File.Exists(unrelated));
        Assert.False(File.Exists(install.GaragePath));

        using (HeadlessHost host = install.NewHost())
        {
            SpineObjects spine = Spine.Start(host, new SpineOptions { InitialMoney = 900 });
            Assert.Equal((1, 1), (spine.GameManager.levelNumber, spine.GameManager.dayCount));
            Assert.Equal(1, spine.LevelManager.GetCurrentLevel());
            Assert.Empty(spine.GameManager.m_SavedClass.savedCarProfiles);
            // The starting money is paid again only because init_money_given went with the other
            // preferences; had it stayed, the balance would be 0.
            Assert.Equal(900, BasicCoinTracker.CoinBalance);
        }
    }

    [Fact]
    public void Reset_of_an_installation_with_nothing_saved_lists_nothing()
    {
        using var folder = new TempFolder();

        Assert.Empty(ProgressReset.Run(folder.Path, new MemoryPreferenceStore()));
        // Neither a missing folder nor a null store is an error; both count as nothing to delete.
        Assert.Empty(ProgressReset.Run(Path.Combine(folder.Path, "never-created"), null));
    }
    [Fact]
    public void Reset_of_the_file_store_also_deletes_its_backup_so_the_old_progress_cannot_come_back()
    {
        using var folder = new TempFolder();
        JsonPreferenceStore prefs = JsonPreferenceStore.Open(folder.Path);
        prefs.SetInt("Game_Level_NEW", 12);
        prefs.Save();
        // The second save gives the store an earlier file to keep as its backup, which the next
        // assertion relies on.
        prefs.SetInt("Game_Level_NEW", 13);
        prefs.Save();
        Assert.True(File.Exists(prefs.BackupPath));

        IReadOnlyList<string> deleted = ProgressReset.Run(folder.Path, prefs);

        // The backup is listed as a file, but the store's own file is not: its contents are
        // reported preference by preference.
        Assert.Equal(["preference Game_Level_NEW", $"file {prefs.BackupPath}"], deleted);
        Assert.False(File.Exists(prefs.BackupPath));
        // Even with the store's file lost afterwards, the next start is a first start.
        File.Delete(prefs.FilePath);
        Assert.False(JsonPreferenceStore.Open(folder.Path).HasKey("Game_Level_NEW"));
    }
}
