/*
 * Exercises JsonPreferenceStore on real files in a temporary folder. The usual path is Open, set
 * values, Save, then a second Open that must read the same from disk. Save goes through
 * prefs.json.tmp and keeps the previous file as prefs.json.bak; Open renames a damaged prefs.json
 * and falls back to that backup, or else to defaults. The tests on a HeadlessHost check when the
 * engine itself saves: at the end of a frame with changes, on disposal, and about once a second
 * while saving fails.
 */
using System.Text;

namespace Kerbside.Engine.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, so the constructor and Dispose give each case a
/// folder and a log of its own, and an empty _capture proves that nothing was logged in that case.
/// </summary>
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The fixed clock handed to Open. It makes the name of a renamed file predictable: 03:04:05
    /// UTC on 2 January 2025 becomes 20250102T030405Z in Aside.
    /// </summary>
    private static readonly DateTime s_now = new(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    private const string Aside = "prefs.json.corrupt-20250102T030405Z";

    /// <summary>
    /// The GUID keeps cases that run at the same time out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kerbside-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly LogCapture _capture;

    public PreferenceStoreTests()
    {
        Directory.CreateDirectory(_folder);
        // Capturing starts before any store is opened, so the messages logged during Open are
        // caught too.
        _capture = _log.Capture();
    }

    public void Dispose()
    {
        _capture.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Inside this class the name File means this method, which is why the tests write
    /// System.IO.File in full.
    /// </summary>
    private string File(string name) => Path.Combine(_folder, name);
    /// <summary>
    /// Builds a new store from what is on disk at that moment, so a second call stands for a
    /// restart of the game. It logs to _log; the tests that run a host capture host.Log instead.
    /// </summary>
    private JsonPreferenceStore Open() => JsonPreferenceStore.Open(_folder, _log, () => s_now);

    /// <summary>
    /// Reads with the getter that matches the kind. The fallbacks are values that no row of Values
    /// contains, so a key that is missing or holds another kind shows up as a mismatch.
    /// </summary>
    private static PreferenceValue Read(IPreferenceStore s, string key, PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => PreferenceValue.Of(s.GetInt(key, -999)),
        PreferenceKind.Float => PreferenceValue.Of(s.GetFloat(key, -999f)),
        _ => PreferenceValue.Of(s.GetString(key, "(missing)")),
    };

    private static void Write(IPreferenceStore s, string key, PreferenceValue v)
    {
        switch (v.Kind)
        {
            case PreferenceKind.Int: s.SetInt(key, v.Int); break;
            case PreferenceKind.Float: s.SetFloat(key, v.Float); break;
            default: s.SetString(key, v.String!); break;
        }
    }

    // ---- round trip -----------------------------------------------------------------------------

    public static TheoryData<string, PreferenceValue> Values => new()
    {
        { "Game_Level_NEW", PreferenceValue.Of(5) },
        { "int.min", PreferenceValue.Of(int.MinValue) },
        { "int.max", PreferenceValue.Of(int.MaxValue) },
        { "float.third", PreferenceValue.Of(1f / 3f) },
        { "float.tenth", PreferenceValue.Of(0.1f) },
        { "float.max", PreferenceValue.Of(float.MaxValue) },
        { "float.smallest", PreferenceValue.Of(float.Epsilon) },
        { "float.subnormal", PreferenceValue.Of(1e-40f) },
        { "float.minus-zero", PreferenceValue.Of(-0f) },
        { "float.nan", PreferenceValue.Of(float.NaN) },
        { "float.+inf", PreferenceValue.Of(float.PositiveInfinity) },
        { "float.-inf", PreferenceValue.Of(float.NegativeInfinity) },
        { "string.empty", PreferenceValue.Of("") },
        { "string.quotes", PreferenceValue.Of("a \"quoted\" \\ back\nslash\ttab") },
        { "string.unicode", PreferenceValue.Of("Garage ✓ Müller 車 😀") },
        { "string.json-like", PreferenceValue.Of("{\"int\":5}") },
        { "BALANCE_{0}_{1}", PreferenceValue.Of(1200) },
        { "Schlüssel mit Leerzeichen", PreferenceValue.Of("key with spaces and umlaut") },
        { "", PreferenceValue.Of("empty key") },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_kind_of_value_reads_back_exactly_after_a_save_and_a_fresh_open(string key, PreferenceValue value)
    {
        var store = Open();
        Write(store, key, value);
        // A neighbour entry, so that the value is read back from a file holding more than itself;
        // no row of Values uses this key.
        store.SetInt("other", 1);
        store.Save();

        var reopened = Open();

        // A float == could not judge all rows: NaN is unequal to itself, and -0 equals 0, so a
        // lost sign would pass.
        Assert.True(Read(reopened, key, value.Kind).SameAs(value), $"{key}: wrote {value}, read {Read(reopened, key, value.Kind)}");
        Assert.Equal(PreferenceSource.File, reopened.Source);
        Assert.Null(reopened.LoadProblem);
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void The_file_is_one_object_of_typed_entries_in_key_order()
    {
        // The keys are set out of order, so the sorted output below cannot come from the order of
        // the calls.
        var store = Open();
        store.SetString("name", "Kerb");
        store.SetFloat("volume", 0.75f);
        store.SetInt("Game_Level_NEW", 5);
        store.SetFloat("odd", float.NaN);
        store.Save();

        // The literal ends with an empty line, so the file must end in exactly one newline.
        // ReplaceLineEndings gives the expected text \n endings even if the source file has
        // others. JSON has no number for NaN, so that float is stored as text.
        Assert.Equal("""
            {
              "version": 1,
              "entries": {
                "Game_Level_NEW": {
                  "int": 5
                },
                "name": {
                  "string": "Kerb"
                },
                "odd": {
                  "float": "NaN"
                },
                "volume": {
                  "float": 0.75
                }
              }
            }

            """.ReplaceLineEndings("\n"), System.IO.File.ReadAllText(File("prefs.json")));
    }

    [Fact]
    public void A_key_holds_one_kind_and_reading_another_kind_answers_the_default()
    {
        var store = Open();
        store.SetInt("k", 3);
        // Replaces the int together with its kind. After that the int and float getters find
        // nothing of their kind under "k" and answer the fallbacks 7 and 2.5.
        store.SetString("k", "now a text");
        store.Save();
        var reopened = Open();

        Assert.Equal("now a text", reopened.GetString("k"));
        Assert.Equal(7, reopened.GetInt("k", 7));
        Assert.Equal(2.5f, reopened.GetFloat("k", 2.5f));
    }

    // ---- dirty and saving -----------------------------------------------------------------------

    [Fact]
    public void Only_real_changes_mark_the_store_dirty_and_saving_clears_the_mark()
    {
        var store = Open();
        // Each mark is one reading of IsDirty, in the order of the expected list. The saves in
        // between bring the store back to clean, so a true can only come from the step just before
        // the reading.
        var marks = new List<bool> { store.IsDirty };
        store.SetInt("a", 1); marks.Add(store.IsDirty);
        store.Save(); marks.Add(store.IsDirty);
        store.SetInt("a", 1); marks.Add(store.IsDirty);       // same value
        store.DeleteKey("missing"); marks.Add(store.IsDirty); // nothing to delete
        store.SetFloat("f", 0f); store.Save();
        store.SetFloat("f", -0f); marks.Add(store.IsDirty);   // a different float, though -0 == 0
        store.Save();
        // "a" and "f" are still stored here, so deleting everything is a real change.
        store.DeleteAll(); marks.Add(store.IsDirty);

        Assert.Equal([false, true, false, false, false, true, true], marks);
    }

    [Fact]
    public void A_change_made_in_a_frame_is_on_disk_at_the_end_of_that_frame_and_not_before()
    {
        // Stays null if the probe never gets to frame 2, and Assert.False fails on null as well as
        // on true.
        bool? onDiskDuringFrame = null;
        using var host = HeadlessHost.OnDisk(_folder);
        host.Make("saver").AddComponent<Probe>(p =>
        {
            // The change is made in Update and the disk is looked at in LateUpdate of the same
            // frame, so a store that wrote at once on SetInt would be caught.
            p.onUpdate = x => { if (host.Frame == 2) x.Engine.Preferences.SetInt("game_day", 4); };
            p.onLateUpdate = _ => { if (host.Frame == 2) onDiskDuringFrame = System.IO.File.Exists(File("prefs.json")); };
        });
        host.Tick();
        // Frame 1 changed nothing, so no file may appear yet.
        Assert.False(System.IO.File.Exists(File("prefs.json")));

        host.Tick();

        Assert.False(onDiskDuringFrame);
        Assert.Equal(4, Open().GetInt("game_day"));
        Assert.False(host.Preferences.IsDirty);

        // With the file gone, any further write would be visible, because it would bring the file
        // back.
        System.IO.File.Delete(File("prefs.json"));
        host.StepFrames(2); // nothing changed: nothing written
        Assert.False(System.IO.File.Exists(File("prefs.json")));
    }

    [Fact]
    public void Closing_the_host_saves_what_changed_since_the_last_frame()
    {
        // Declared without using, because Dispose is the step under test and has to run before the
        // file is read. No frame is stepped after the change, so the end of a frame cannot have
        // saved it.
        var host = HeadlessHost.OnDisk(_folder);
        host.Tick();
        host.Preferences.SetString("init_money_given", "yes");

        host.Dispose();

        Assert.Equal("yes", Open().GetString("init_money_given"));
    }

    [Fact]
    public void The_first_save_renames_the_temporary_file_and_later_saves_keep_the_previous_file_as_backup()
    {
        // The first save finds no prefs.json, so there is nothing to keep as a backup. The second
        // one leaves level 2 in prefs.json and level 1 in prefs.json.bak, and neither may leave
        // the temporary file behind.
        var store = Open();
        store.SetInt("level", 1);
        store.Save();
        Assert.True(System.IO.File.Exists(File("prefs.json")));
        Assert.False(System.IO.File.Exists(File("prefs.json.bak")));
        Assert.False(System.IO.File.Exists(File("prefs.json.tmp")));

        store.SetInt("level", 2);
        store.Save();

        Assert.False(System.IO.File.Exists(File("prefs.json.tmp")));
        Assert.Equal(2, Open().GetInt("level"));
        Assert.Equal(1, ParseFile("prefs.json.bak")["level"].Int);
    }

    /// <summary>
    /// Parses one file with TryParse alone. Open would read prefs.json first, so it could not show
    /// what the backup holds. The reason doubles as the assertion message and tells why a parse
    /// failed.
    /// </summary>
    private Dictionary<string, PreferenceValue> ParseFile(string name)
    {
        var entries = new Dictionary<string, PreferenceValue>();
        Assert.True(JsonPreferenceStore.TryParse(System.IO.File.ReadAllBytes(File(name)), entries, out var reason), reason);
        return entries;
    }

    [Fact]
    public void A_crash_between_writing_the_temporary_file_and_replacing_leaves_the_last_saved_state_readable()
    {
        var store = Open();
        store.SetInt("coins", 100);
        // This saved 100 is the state that must survive the failing save of 250.
        store.Save();
        store.SetInt("coins", 250);
        int? readAtTheCrash = null;
        // Steps carries out the file operations of a save. This one fails at the swap, when the
        // new content is already in the temporary file and prefs.json still holds the old.
        store.Steps = new CrashAtTheSwap(() =>
        {
            // A game started now, with the new file flushed beside the old one, reads the last saved state.
            Assert.True(System.IO.File.Exists(File("prefs.json.tmp")));
            readAtTheCrash = Open().GetInt("coins");
        });

        // The failure must reach the caller of Save; the engine relies on such an exception to
        // know that it has to try again.
        Assert.Throws<IOException>(store.Save);

        Assert.Equal(100, readAtTheCrash);
        Assert.Empty(_capture.Entries);

        // The store that failed is still dirty and the next save goes through.
        Assert.True(store.IsDirty);
        // With the disk steps back, the same store still has 250 pending, so no second SetInt is
        // needed.
        store.Steps = AtomicFileSteps.Disk;
        store.Save();
        Assert.Equal(250, Open().GetInt("coins"));
        Assert.False(System.IO.File.Exists(File("prefs.json.tmp")));
    }

    /// <summary>
    /// Runs the callback at the moment of the swap and then throws without swapping, so the
    /// callback sees the folder as a crash there would leave it. The other steps keep their
    /// inherited behaviour.
    /// </summary>
    private sealed class CrashAtTheSwap(Action atTheCrash) : AtomicFileSteps
    {
        public override void Replace(string temp, string path, string backup)
        {
            atTheCrash();
            throw new IOException("power cut");
        }
    }

    [Fact]
    public void A_half_written_temporary_file_from_a_crash_is_ignored_and_overwritten()
    {
        var store = Open();
        store.SetInt("coins", 100);
        store.Save();
        // Text cut off in the middle of a key. Open must neither read it nor complain about it,
        // and the next Save must write over it.
        System.IO.File.WriteAllText(File("prefs.json.tmp"), "{\"version\":1,\"entr");

        var reopened = Open();
        Assert.Equal(100, reopened.GetInt("coins"));
        reopened.SetInt("coins", 101);
        reopened.Save();

        Assert.Equal(101, Open().GetInt("coins"));
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void When_saving_fails_the_engine_logs_once_keeps_the_changes_and_saves_once_it_can_again()
    {
        using var host = HeadlessHost.OnDisk(_folder);
        using var log = host.Log.Capture();
        // The directory takes the temporary file's name, so creating that file fails on the real
        // disk and no fake store is needed.
        Directory.CreateDirectory(File("prefs.json.tmp")); // a folder where the temporary file must go
        host.Preferences.SetInt("coins", 5);

        // 120 frames are about two seconds, long enough for a retry to fail too, yet just one
        // error may be logged for the whole run of failures.
        host.StepFrames(120);
        Assert.True(host.Preferences.IsDirty);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("Preferences could not be saved: ", error);

        Directory.Delete(File("prefs.json.tmp"));
        host.StepFrames(61); // the retry comes about a second after the last failure

        Assert.False(host.Preferences.IsDirty);
        Assert.Equal(5, Open().GetInt("coins"));
        // The recovery is announced once saving works, and the count of errors stays at one.
        Assert.Contains("Preferences saved again", log.Messages(LogLevel.Information));
        Assert.Single(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Throws from Save until Failing is cleared. Attempts is raised before the throw, so failed
    /// tries count as well, and the store stays dirty because base.Save is not reached.
    /// </summary>
    private sealed class FailingStore : MemoryPreferenceStore
    {
        public int Attempts;
        public bool Failing = true;

        public override void Save()
        {
            Attempts++;
            if (Failing) throw new IOException("disk full");
            base.Save();
        }
    }

    [Fact]
    public void While_saving_fails_the_engine_tries_about_once_a_second_not_every_frame()
    {
        var store = new FailingStore();
        using var host = new HeadlessHost(store);
        store.SetInt("coins", 5);

        host.StepFrames(150); // 2.5 s

        // Tries at about 0, 1 and 2 seconds make 3; the lower bound of 2 leaves room for where the
        // frames fall. A try in each frame would make 150.
        Assert.InRange(store.Attempts, 2, 3);
        Assert.True(store.IsDirty);
        store.Failing = false;
        // Another second of frames is enough to reach the next retry, which now succeeds.
        host.StepFrames(60);
        Assert.False(store.IsDirty);
        var after = store.Attempts;
        host.StepFrames(60); // clean again: no more saves
        Assert.Equal(after, store.Attempts);
    }

    // ---- damaged files --------------------------------------------------------------------------

    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        { "not JSON", "hello", "it is not valid JSON" },
        { "empty", "", "the file is empty" },
        { "truncated", "{\"version\":1,\"entries\":{\"coins\":{\"int\":5", "it is not valid JSON" },
        { "a list at the top", "[1,2]", "the top level is not a JSON object" },
        { "no version", "{\"entries\":{}}", "\"version\" is missing" },
        { "no entries", "{\"version\":1}", "\"entries\" is missing" },
        { "a later version", "{\"version\":2,\"entries\":{}}", "version 2 is not supported" },
        { "version as text", "{\"version\":\"1\",\"entries\":{}}", "\"version\" is not a whole number" },
        { "entries as a list", "{\"version\":1,\"entries\":[]}", "\"entries\" is not an object" },
        { "an extra member", "{\"version\":1,\"entries\":{},\"x\":0}", "unexpected member \"x\" at the top level" },
        { "an entry that is a bare number", "{\"version\":1,\"entries\":{\"coins\":5}}", "entry \"coins\" is not an object" },
        { "an entry with no value", "{\"version\":1,\"entries\":{\"coins\":{}}}", "entry \"coins\" has no value" },
        { "an entry with two values", "{\"version\":1,\"entries\":{\"coins\":{\"int\":5,\"float\":5}}}", "entry \"coins\" has more than one value" },
        { "an unknown kind", "{\"version\":1,\"entries\":{\"coins\":{\"long\":5}}}", "entry \"coins\": unknown kind \"long\"" },
        { "an int with a fraction", "{\"version\":1,\"entries\":{\"coins\":{\"int\":1.5}}}", "entry \"coins\": \"int\" must be a whole number" },
        { "an int too large", "{\"version\":1,\"entries\":{\"coins\":{\"int\":2147483648}}}", "entry \"coins\": \"int\" must be a whole number" },
        { "an int as text", "{\"version\":1,\"entries\":{\"coins\":{\"int\":\"5\"}}}", "entry \"coins\": \"int\" must be a whole number" },
        { "a float beyond the range", "{\"version\":1,\"entries\":{\"v\":{\"float\":1e39}}}", "entry \"v\": \"float\" must be a number within the float range" },
        { "a float as other text", "{\"version\":1,\"entries\":{\"v\":{\"float\":\"fast\"}}}", "entry \"v\": \"float\" must be a number" },
        { "a string as a number", "{\"version\":1,\"entries\":{\"s\":{\"string\":5}}}", "entry \"s\": \"string\" must be a text" },
        { "a key twice", "{\"version\":1,\"entries\":{\"a\":{\"int\":1},\"a\":{\"int\":2}}}", "the key \"a\" appears twice" },
        { "more after the end", "{\"version\":1,\"entries\":{}} {}", "it is not valid JSON" },
        { "a comment", "{\"version\":1, /* hi */ \"entries\":{}}", "it is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_the_reason_logged_and_the_backup_loaded(string what, string content, string reason)
    {
        // The sound backup is in place before Open, so each row differs only in how prefs.json is
        // damaged.
        WriteGoodBackup();
        System.IO.File.WriteAllText(File("prefs.json"), content);

        var store = Open();

        // The row's label is used just here, as the message that names the failing case.
        Assert.False(System.IO.File.Exists(File("prefs.json")), what);
        // The damaged text is kept under the new name, so it can still be inspected or repaired by
        // hand.
        Assert.Equal(content, System.IO.File.ReadAllText(File(Aside)));
        var error = Assert.Single(_capture.Messages(LogLevel.Error));
        // The reason is looked for inside the message, so a row may give only the beginning of it.
        Assert.Contains(reason, error);
        Assert.StartsWith("prefs.json could not be read (", error);
        Assert.EndsWith($"); it was renamed to {Aside}", error);
        Assert.Equal(["Preferences were restored from prefs.json.bak"], _capture.Messages(LogLevel.Warning));
        Assert.Equal(PreferenceSource.Backup, store.Source);
        Assert.Contains(reason, store.LoadProblem);
        Assert.Equal(77, store.GetInt("coins"));
        // Nothing but the backup's entry may be present. A row such as the one with "a" twice
        // would otherwise leave a key from the damaged file behind.
        Assert.Equal(["coins"], store.Keys);

        // The recovered values are written back as a sound file at the next save.
        Assert.True(store.IsDirty);
        // This save has to work with no prefs.json in place, since the damaged one was renamed.
        store.Save();
        Assert.Equal(77, Open().GetInt("coins"));
    }

    /// <summary>
    /// Writes the backup straight from Serialize, without a store, so no prefs.json appears beside
    /// it. No damaged row contains 77, so reading 77 proves that the value came from the backup.
    /// </summary>
    private void WriteGoodBackup()
    {
        var good = new Dictionary<string, PreferenceValue> { ["coins"] = PreferenceValue.Of(77) };
        System.IO.File.WriteAllBytes(File("prefs.json.bak"), JsonPreferenceStore.Serialize(good));
    }

    [Fact]
    public void Text_that_is_not_UTF_8_is_a_damaged_file()
    {
        WriteGoodBackup();
        var bytes = Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"s\":{\"string\":\"ab\"}}}");
        // The first byte 'a' in this text is the one in "ab", as no key contains that letter. 0xFF
        // occurs nowhere in valid UTF-8, while the JSON around it stays well formed.
        bytes[Array.IndexOf(bytes, (byte)'a')] = 0xFF;
        System.IO.File.WriteAllBytes(File("prefs.json"), bytes);

        var store = Open();

        Assert.Contains("not valid UTF-8", store.LoadProblem);
        Assert.Equal(77, store.GetInt("coins"));
    }

    [Fact]
    public void A_file_larger_than_the_limit_is_refused_unread()
    {
        // SetLength makes the file one byte too long without writing any content. The braceless
        // using closes it before Open, which has to rename it.
        using (var f = new FileStream(File("prefs.json"), FileMode.Create))
            f.SetLength(JsonPreferenceStore.MaxFileBytes + 1);

        var store = Open();

        // The complaint is about the size and not about the content, which is not JSON either, so
        // the length must be checked first.
        Assert.Contains($"the file is {JsonPreferenceStore.MaxFileBytes + 1} bytes, more than the {JsonPreferenceStore.MaxFileBytes} allowed", store.LoadProblem);
        Assert.Equal(PreferenceSource.Defaults, store.Source);
        Assert.True(System.IO.File.Exists(File(Aside)));
    }

    [Fact]
    public void With_no_backup_a_damaged_file_gives_defaults_and_nothing_half_read()
    {
        // The sound "coins" comes before the broken "day", so a parser that kept what it had read
        // so far would leave "coins" behind.
        const string halfGood = "{\"version\":1,\"entries\":{\"coins\":{\"int\":5},\"day\":{\"int\":\"x\"}}}";
        System.IO.File.WriteAllText(File("prefs.json"), halfGood);
        // Starts with an entry in it to show that a failed TryParse leaves the dictionary empty,
        // including what the caller had put there.
        var parsed = new Dictionary<string, PreferenceValue> { ["stale"] = PreferenceValue.Of(1) };
        Assert.False(JsonPreferenceStore.TryParse(Encoding.UTF8.GetBytes(halfGood), parsed, out _));
        Assert.Empty(parsed);

        var store = Open();

        Assert.Equal(PreferenceSource.Defaults, store.Source);
        Assert.Empty(store.Keys); // "coins" was readable but the file is taken whole or not at all
        Assert.Equal(["No backup of the preferences exists; starting from default preferences"], _capture.Messages(LogLevel.Warning));
        Assert.True(System.IO.File.Exists(File(Aside)));
    }

    [Fact]
    public void With_a_damaged_backup_too_the_game_starts_from_defaults_and_says_why()
    {
        System.IO.File.WriteAllText(File("prefs.json"), "garbage");
        // Valid JSON without "entries", so the two files fail for different reasons and their
        // messages can be told apart.
        System.IO.File.WriteAllText(File("prefs.json.bak"), "{\"version\":1}");

        var store = Open();

        Assert.Equal(PreferenceSource.Defaults, store.Source);
        // One error for each file, in the order in which they are tried: prefs.json first, the
        // backup last.
        Assert.Equal(2, _capture.Messages(LogLevel.Error).Count());
        Assert.Equal("prefs.json.bak could not be read either (\"entries\" is missing); starting from default preferences",
            _capture.Messages(LogLevel.Error).Last());
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_aside_name()
    {
        System.IO.File.WriteAllText(File("prefs.json"), "first");
        Open();
        // Both opens use the same s_now and so arrive at the same name; the second file gets the
        // suffix -2 and the first is not overwritten.
        System.IO.File.WriteAllText(File("prefs.json"), "second");
        Open();

        Assert.Equal("first", System.IO.File.ReadAllText(File(Aside)));
        Assert.Equal("second", System.IO.File.ReadAllText(File(Aside + "-2")));
    }

    [Fact]
    public void A_missing_file_beside_a_backup_is_restored_from_the_backup()
    {
        WriteGoodBackup();

        // With no prefs.json there is nothing to rename, so the one warning speaks of a missing
        // file, not of one that could not be read.
        var store = Open();

        Assert.Equal(77, store.GetInt("coins"));
        Assert.Equal(PreferenceSource.Backup, store.Source);
        Assert.Equal(["prefs.json is missing; preferences were restored from prefs.json.bak"], _capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_fresh_folder_opens_empty_and_quiet()
    {
        // Neither a file nor a backup is the normal state at a first start, so it must not be
        // reported as a problem, and the store must not be dirty.
        var store = Open();

        Assert.Empty(store.Keys);
        Assert.False(store.IsDirty);
        Assert.Equal(PreferenceSource.Defaults, store.Source);
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void A_host_on_disk_keeps_what_opening_a_damaged_file_logged()
    {
        System.IO.File.WriteAllText(File("prefs.json"), "{");

        // The damage is found while the host is still being built, before a test could call
        // host.Log.Capture(); OpeningLog is where those entries can still be read.
        using var host = HeadlessHost.OnDisk(_folder, utcNow: () => s_now);

        var opening = Assert.Single(host.OpeningLog, e => e.Level == LogLevel.Error);
        Assert.StartsWith("prefs.json could not be read (it is not valid JSON", opening.Message);
    }
}
