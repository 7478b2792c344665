/*
 * Tests the garage store directly on real files, without an engine. A save goes through a
 * temporary file and turns the previous file into the backup; a load then has to tell three cases
 * apart: a file that reads, a damaged one, which is moved aside in favour of the backup, and one
 * that cannot be opened, which stays where it is. Every test gets its own folder, because xUnit
 * makes a new instance of the class for each. The store does not need the folder to exist, but a
 * test that writes files itself must create it or save first.
 */
using static Kerbside.Game.Tests.GarageTestData;

namespace Kerbside.Game.Tests;

/// <summary>The garage file store: atomic saves with a backup, and loads that set damaged files aside.</summary>
public sealed class GarageFileTests : IDisposable
{
    /// <summary>
    /// A fixed clock makes the names of set-aside files predictable: this time becomes the stamp
    /// 20260102T030405Z.
    /// </summary>
    private static readonly DateTime s_now = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    /// <summary>
    /// Just a path; the folder is not created here, so the first save can be seen to create it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kerbside-garage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests write nothing, and deleting a folder that does not exist would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Each call gives a new store on the same folder, so stores share nothing but the files and
    /// the fixed clock.
    /// </summary>
    private GarageFile Store() => new(_folder, () => s_now);

    /// <summary>
    /// One car under key 1, with all fields but the name constant, so the name tells which save a
    /// garage came from.
    /// </summary>
    private static SavedClass OneCar(string name) =>
        Garage((1, Car(1, name, CarCategory.MUSCLE, 1, 2, 100, 200, 30, 40, 270, true, false, 1)));

    /// <summary>
    /// File names without the folder, in ordinal order, because Directory.GetFiles promises none.
    /// Comparing the whole list also reveals leftover files.
    /// </summary>
    private string[] FilesInFolder() =>
        Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void The_file_is_the_data_folder_followed_by_the_garage_name()
    {
        // Nothing is read or written, so the folder does not have to exist. The parts are joined
        // by a forward slash.
        var store = new GarageFile("/some/folder");

        Assert.Equal("/some/folder/cdData.dat", store.FilePath);
        Assert.Equal("/some/folder/cdData.dat.tmp", store.TempPath);
        Assert.Equal("/some/folder/cdData.dat.bak", store.BackupPath);
    }

    [Fact]
    public void No_file_gives_an_empty_garage_and_no_error()
    {
        // Neither the file nor a backup exists. That is a first start and no loss, so there is
        // neither an error nor a notice.
        GarageLoadResult result = Store().Load();

        Assert.Equal(GarageLoadSource.NoFile, result.Source);
        Assert.False(result.FileFound);
        Assert.Empty(result.Garage.savedCarProfiles);
        Assert.Null(result.Error);
        Assert.Null(result.Notice);
    }

    [Fact]
    public void Saves_create_the_folder_then_keep_the_previous_file_as_the_backup()
    {
        GarageFile store = Store();

        // The first save has no earlier file to keep, so no backup appears. The list also shows
        // that the temporary file is gone after a save.
        store.Save(OneCar("first"));
        Assert.Equal(["cdData.dat"], FilesInFolder());

        // The live file now holds "second" and the backup "first". The backup is one save behind,
        // which is what a fallback costs the player.
        store.Save(OneCar("second"));
        Assert.Equal(["cdData.dat", "cdData.dat.bak"], FilesInFolder());
        Assert.Equal("second", GarageReader.Read(File.ReadAllBytes(store.FilePath)).savedCarProfiles[1].name);
        Assert.Equal("first", GarageReader.Read(File.ReadAllBytes(store.BackupPath)).savedCarProfiles[1].name);

        GarageLoadResult result = store.Load();
        Assert.Equal(GarageLoadSource.File, result.Source);
        Assert.Equal(Rows(OneCar("second")), Rows(result.Garage));
        Assert.Null(result.Error);
    }

    [Fact]
    public void A_failed_save_leaves_the_saved_file_as_it_was_and_no_temporary_file()
    {
        GarageFile store = Store();
        store.Save(OneCar("kept"));
        byte[] before = File.ReadAllBytes(store.FilePath);
        SavedClass broken = OneCar("lost");
        // A null car makes the save fail. TrySave reports this by returning false with a text, and
        // the live file has to stay the same byte for byte.
        broken.savedCarProfiles[2] = null!;

        Assert.False(store.TrySave(broken, out string? error));

        Assert.Contains("could not be saved", error);
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        Assert.Equal(["cdData.dat"], FilesInFolder());
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_changes_nothing()
    {
        GarageFile store = Store();
        store.Save(OneCar("saved"));
        // Three bytes that are no garage, left where a save writes first. A load must ignore them,
        // and the next save must replace them and leave no temporary file behind.
        File.WriteAllBytes(store.TempPath, [1, 2, 3]);

        Assert.Equal("saved", store.Load().Garage.savedCarProfiles[1].name);
        store.Save(OneCar("next"));
        Assert.Equal("next", store.Load().Garage.savedCarProfiles[1].name);
        Assert.False(File.Exists(store.TempPath));
    }

    public static TheoryData<string, string?, GarageLoadSource, string?, string> DamagedFiles => new()
    {
        // garage file, backup (null: none), where the garage comes from, its car's name, what the error says
        { "cut short", "backup", GarageLoadSource.Backup, "backup", "the file ends before the garage does" },
        { "not a garage", "backup", GarageLoadSource.Backup, "backup", "not a valid garage" },
        { "cut short", null, GarageLoadSource.Nothing, null, "No backup to fall back on" },
        { "cut short", "damaged", GarageLoadSource.Nothing, null, "could not be read either" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_and_the_backup_used_if_it_reads(
        string damage, string? backup, GarageLoadSource source, string? carName, string errorText)
    {
        GarageFile store = Store();
        Directory.CreateDirectory(_folder);
        byte[] good = GarageWriter.ToBytes(OneCar("main"));
        // "cut short" keeps the first half of a good file, so it starts correctly and ends too
        // early; the other kind is text that is wrong from the start. The two lead to different
        // error texts.
        byte[] damaged = damage == "cut short" ? good[..(good.Length / 2)] : "not a garage"u8.ToArray();
        File.WriteAllBytes(store.FilePath, damaged);
        if (backup is not null)
        {
            byte[] backupBytes = GarageWriter.ToBytes(OneCar("backup"));
            // The first 10 bytes are too few for a garage, so this backup exists but cannot be
            // read.
            File.WriteAllBytes(store.BackupPath, backup == "damaged" ? backupBytes[..10] : backupBytes);
        }

        GarageLoadResult result = store.Load();

        Assert.Equal(source, result.Source);
        Assert.Equal(source == GarageLoadSource.Backup, result.FromBackup);
        Assert.True(result.FileFound);
        // An empty garage has no car, so SingleOrDefault gives null, which matches the null name
        // in the rows without a usable backup.
        Assert.Equal(carName, result.Garage.savedCarProfiles.Values.SingleOrDefault()?.name);
        string setAside = store.FilePath + ".corrupt-20260102T030405Z";
        Assert.Equal(setAside, result.SetAsidePath);
        // Setting aside is a move: the damaged bytes survive unchanged under the new name and the
        // live name is free. Nothing is written back by the load itself.
        Assert.Equal(damaged, File.ReadAllBytes(setAside));
        Assert.False(File.Exists(store.FilePath));
        Assert.NotNull(result.Notice);
        // The notice has to fit on one line, while the error carries the details, including where
        // the damaged file went.
        Assert.DoesNotContain('\n', result.Notice);
        Assert.Contains(errorText, result.Error);
        Assert.Contains(setAside, result.Error);
        // Looks for a doubled full stop where sentences are joined. The folder is cut out first,
        // so that dots in its path cannot fail the check.
        Assert.DoesNotContain("..", result.Error!.Replace(_folder, ""));
    }

    /// <summary>
    /// Compares whole texts, because checks for fragments would miss bad joins between the
    /// sentences. The paths are filled in by the test, as the folder name is different on each run.
    /// </summary>
    public static TheoryData<string, string?, string> ErrorTexts => new()
    {
        // garage file, backup (null: none), the whole error ({F}: the garage file, {B}: its backup)
        {
            "garbage", null,
            "Garage file {F} could not be read: the file is not a valid garage: Invalid value: `103`. "
            + "Set aside as {F}.corrupt-20260102T030405Z. No backup to fall back on; the garage starts empty."
        },
        {
            "garbage", "cut short",
            "Garage file {F} could not be read: the file is not a valid garage: Invalid value: `103`. "
            + "Set aside as {F}.corrupt-20260102T030405Z. The backup {B} could not be read either: "
            + "the file ends before the garage does (it was cut short). The garage starts empty."
        },
        {
            "cut short", "garbage",
            "Garage file {F} could not be read: the file ends before the garage does (it was cut short). "
            + "Set aside as {F}.corrupt-20260102T030405Z. The backup {B} could not be read either: "
            + "the file is not a valid garage: Invalid value: `103`. The garage starts empty."
        },
        {
            "held open", null,
            "Garage file {F} could not be opened: The process cannot access the file '{F}' because it is being used "
            + "by another process. It was left as it is; nothing is saved over it until it can be read."
        },
    };

    [Theory]
    [MemberData(nameof(ErrorTexts))]
    public void The_error_is_one_text_of_whole_sentences(string file, string? backup, string expected)
    {
        GarageFile store = Store();
        Directory.CreateDirectory(_folder);
        byte[] good = GarageWriter.ToBytes(OneCar("main"));
        // For "held open" the content is good on purpose: only the block may be the reason for the
        // failure. Any kind other than the two named gives the invalid text.
        byte[] Content(string kind) => kind == "cut short" ? good[..(good.Length / 2)] : kind == "held open" ? good : "garbage"u8.ToArray();
        File.WriteAllBytes(store.FilePath, Content(file));
        if (backup is not null)
        {
            File.WriteAllBytes(store.BackupPath, Content(backup));
        }
        using FileBlocker? held = file == "held open" ? new FileBlocker(store.FilePath, Blockage.HeldOpenExclusively) : null;

        GarageLoadResult result = store.Load();

        Assert.Equal(expected.Replace("{F}", store.FilePath).Replace("{B}", store.BackupPath), result.Error);
    }

    public static TheoryData<Blockage, string> BlockedFiles => new()
    {
        // how the file is blocked, which file: the garage file itself; its backup standing in for a missing
        // file; its backup standing in for a damaged file
        { Blockage.HeldOpenExclusively, "file" },
        { Blockage.NoReadPermission, "file" },
        { Blockage.HeldOpenExclusively, "backup of a missing file" },
        { Blockage.NoReadPermission, "backup of a missing file" },
        { Blockage.HeldOpenExclusively, "backup of a damaged file" },
        { Blockage.NoReadPermission, "backup of a damaged file" },
    };

    /// <summary>
    /// A file that cannot be opened may still be good, so it must not be moved, replaced or skipped
    /// in favour of something older. The same holds for a backup when it is the file needed.
    /// </summary>
    [Theory]
    [MemberData(nameof(BlockedFiles))]
    public void A_garage_that_cannot_be_opened_is_left_as_it_is_and_nothing_is_loaded(Blockage how, string which)
    {
        GarageFile plain = Store();
        plain.Save(OneCar("older"));
        // After two saves the live file is "newer" and the backup "older", so the name at the end
        // shows which of them was read.
        plain.Save(OneCar("newer"));
        string blocked = plain.FilePath;
        if (which == "backup of a missing file")
        {
            File.Delete(plain.FilePath);
            blocked = plain.BackupPath;
        }
        else if (which == "backup of a damaged file")
        {
            // Too short to be a garage, so the load turns to the backup and finds that one
            // blocked.
            File.WriteAllBytes(plain.FilePath, [0, 1, 0]);
            blocked = plain.BackupPath;
        }
        byte[] before = File.ReadAllBytes(blocked);
        string[] filesBefore = FilesInFolder();

        GarageLoadResult result;
        using (var blocker = new FileBlocker(blocked, how))
        {
            // The store comes from the blocker, but with the same folder and clock, so the stamp
            // in the names stays the same.
            GarageFile store = blocker.Store(_folder, () => s_now);
            result = store.Load();

            Assert.Equal(GarageLoadSource.Unavailable, result.Source);
            // Not loaded means that the empty garage in the result says nothing about the player's
            // cars, and the caller must not save it over the file.
            Assert.False(result.Loaded);
            Assert.Contains($"{blocked} could not be opened", result.Error);
            Assert.Contains("nothing is saved over it", result.Error);
            Assert.DoesNotContain("..", result.Error!.Replace(_folder, ""));
            Assert.NotNull(result.Notice);
            Assert.DoesNotContain('\n', result.Notice);
        }

        // The blocked file is exactly as it was; only a damaged file beside it was set aside.
        Assert.Equal(before, File.ReadAllBytes(blocked));
        if (which == "backup of a damaged file")
        {
            // The damaged file is set aside before the backup is tried, so it has already moved
            // although the load ends as unavailable. The backup keeps its name.
            Assert.Equal(plain.FilePath + ".corrupt-20260102T030405Z", result.SetAsidePath);
            Assert.Equal(["cdData.dat.bak", "cdData.dat.corrupt-20260102T030405Z"], FilesInFolder());
        }
        else
        {
            Assert.Null(result.SetAsidePath);
            Assert.Equal(filesBefore, FilesInFolder());
        }

        // Once it can be opened, the same file reads.
        GarageLoadResult later = plain.Load();
        Assert.True(later.Loaded);
        // Once freed, the live file gives "newer". In the other two cases it is missing or moved
        // away, so the backup gives "older".
        Assert.Equal(which == "file" ? "newer" : "older", later.Garage.savedCarProfiles[1].name);
    }

    [Fact]
    public void A_file_that_fails_while_being_read_is_not_taken_for_damage()
    {
        GarageFile plain = Store();
        plain.Save(OneCar("kept"));
        // The third argument opens the file for reading. Here opening succeeds and the reading
        // breaks off, so the bytes received look like a file that was cut short.
        var store = new GarageFile(_folder, () => s_now, path => new FailingStream(File.ReadAllBytes(path), failAfter: 20));

        GarageLoadResult result = store.Load();

        // A read error says nothing about the content, so the file counts as unavailable: it is
        // not set aside, and an ordinary store can still read it.
        Assert.Equal(GarageLoadSource.Unavailable, result.Source);
        Assert.Contains("could not be opened: a read failed", result.Error);
        Assert.Equal(["cdData.dat"], FilesInFolder());
        Assert.Equal("kept", plain.Load().Garage.savedCarProfiles[1].name);
    }

    // A file whose reads fail with a disk error part-way through.
    private sealed class FailingStream(byte[] bytes, int failAfter) : MemoryStream(bytes, writable: false)
    {
        /// <summary>
        /// Hands out at most 20 bytes in one read here and throws once the position has reached 20.
        /// The file must be at least that long, or the failure would not occur.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) =>
            Position >= failAfter ? throw new IOException("a read failed.") : base.Read(buffer, offset, Math.Min(count, failAfter));
    }

    [Fact]
    public void Damage_found_twice_in_one_second_keeps_both_damaged_files()
    {
        GarageFile store = Store();
        Directory.CreateDirectory(_folder);

        // The clock stands still, so both damaged files get the same stamp. The second one takes
        // the suffix -2 and does not overwrite the first. The first load moves its file away,
        // which leaves the live name free for the second.
        File.WriteAllText(store.FilePath, "first damage");
        store.Load();
        File.WriteAllText(store.FilePath, "second damage");
        GarageLoadResult second = store.Load();

        Assert.Equal(store.FilePath + ".corrupt-20260102T030405Z-2", second.SetAsidePath);
        Assert.Equal("first damage", File.ReadAllText(store.FilePath + ".corrupt-20260102T030405Z"));
        Assert.Equal("second damage", File.ReadAllText(second.SetAsidePath!));
    }

    [Fact]
    public void After_falling_back_on_the_backup_the_next_save_restores_a_readable_file()
    {
        GarageFile store = Store();
        store.Save(OneCar("older"));
        store.Save(OneCar("newer"));
        // Damages the live file, which holds "newer", so the load has to use the backup, which
        // holds "older".
        File.WriteAllBytes(store.FilePath, [0, 1, 0, 0, 0]);

        GarageLoadResult fallback = store.Load();
        Assert.Equal("older", fallback.Garage.savedCarProfiles[1].name);
        store.Save(fallback.Garage);

        GarageLoadResult reloaded = store.Load();
        Assert.Equal(GarageLoadSource.File, reloaded.Source);
        Assert.Equal("older", reloaded.Garage.savedCarProfiles[1].name);
        // The load had moved the damaged file away, so the save had no live file to turn into a
        // backup. Were the damaged file still there, it could have replaced the one good copy.
        Assert.Equal("older", GarageReader.Read(File.ReadAllBytes(store.BackupPath)).savedCarProfiles[1].name);
    }
    [Theory]
    [InlineData(false, GarageLoadSource.Backup, "older", "Loaded the backup")]
    [InlineData(true, GarageLoadSource.Nothing, null, "could not be read either")]
    public void A_restart_after_falling_back_on_the_backup_but_before_any_save_reads_the_backup_again(
        bool backupDamagedSince, GarageLoadSource source, string? carName, string errorText)
    {
        GarageFile store = Store();
        store.Save(OneCar("older"));
        store.Save(OneCar("newer"));
        // The load that follows moves the damaged live file away and reads the backup. Without a
        // save afterwards, the backup is the only garage left under a name the store reads.
        File.WriteAllBytes(store.FilePath, [0, 1, 0, 0, 0]);
        Assert.Equal("older", store.Load().Garage.savedCarProfiles[1].name);
        if (backupDamagedSince)
        {
            File.WriteAllBytes(store.BackupPath, [0, 1, 0]);
        }

        // The game was closed without a save: the garage file is gone, its backup is all there is.
        GarageLoadResult next = store.Load();

        Assert.Equal(source, next.Source);
        // The live file is missing, yet a garage counts as found because a backup exists. That
        // separates this case from a first start, which has neither and gives no error.
        Assert.True(next.FileFound);
        Assert.Equal(carName, next.Garage.savedCarProfiles.Values.SingleOrDefault()?.name);
        Assert.Contains("is missing", next.Error);
        Assert.Contains(errorText, next.Error);
        Assert.NotNull(next.Notice);
        // Nothing is set aside, since there is no live file to move. The backup stays in place
        // even if it is damaged, so its content is not lost.
        Assert.Null(next.SetAsidePath);
        Assert.True(File.Exists(store.BackupPath));
    }
}
