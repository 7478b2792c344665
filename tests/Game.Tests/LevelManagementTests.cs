/*
 * Exercises LevelManagement, which loads the level table on the first frame and then answers
 * lookups by level number. The tests either build the spine and tick the host themselves, to see
 * the state before and after loading, or use Spine.Start, which returns with the load already
 * attempted. Small tables are assembled from Header and Row, and the failure cases compare
 * ReadError, TableError, IsPlayable, the kept records and the lookups.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>The level table component: its first-frame read of the shipped table, lookups, re-reads and unusable tables.</summary>
public sealed class LevelManagementTests
{
    /// <summary>
    /// Thirteen columns, the minimum a line must have; Row fills them in this same order.
    /// </summary>
    private const string Header =
        "Car Id,Car Name,Asking Price,Current Value,Level,Customer Type,Customer Mode,Car Category,Body Meter," +
        "Performance Meter,Value increase on Body Repair,Value Increase on Performance Repair,Restored Value";

    /// <summary>
    /// The level number appears in both the name and the Level column. The restored value is
    /// consistent with the rest: 200 + 30 + 40 = 270.
    /// </summary>
    private static string Row(int level, string id = "1") => $"{id},Car {level},100,200,{level},ORDINARY,SELLER,SEDAN,1,2,30,40,270";

    /// <summary>
    /// The smallest playable table, levels 1 to 5. It has no final line feed, because one would
    /// count as a further, empty line.
    /// </summary>
    private static string FiveLevels => string.Join("\n", [Header, Row(1), Row(2), Row(3), Row(4), Row(5)]);

    [Fact]
    public void The_shipped_table_is_read_on_the_first_frame_with_one_log_line_per_level()
    {
        using var host = new HeadlessHost();
        SpineObjects spine = SpineScene.Build(host.Engine);
        LevelManagement table = spine.LevelTable;
        // Building the scene reads nothing; both lists stay null until the first tick.
        Assert.Null(table.GetAllLevelData());
        Assert.Null(table.GetAllCarProfiles());
        using LogCapture log = host.Log.Capture();

        host.Tick();

        List<LevelData> levels = table.GetAllLevelData()!;
        Assert.Equal([1, 2, 3, 4, 5], levels.Select(l => l.levelNumber));
        Assert.Equal(levels.Select(l => l.carProfile), table.GetAllCarProfiles()!);
        // The trailing slash picks the level lines out from other information messages.
        Assert.Equal(
            levels.Select(LevelTableReader.FormatLogLine),
            log.Messages(LogLevel.Information).Where(m => m.EndsWith('/')));
        Assert.Contains("101/Marlowe Family Saloon/800/1100/SELLER/ORDINARY/SEDAN/1/2/3/350/250/1700/", log.Messages(LogLevel.Information));
        Assert.Null(table.ReadError);
        Assert.True(table.IsPlayable);
    }

    [Fact]
    public void A_level_lookup_puts_the_car_back_on_offer_every_time()
    {
        using var host = new HeadlessHost();
        LevelManagement table = Spine.Start(host, new SpineOptions { LevelTable = new TextAsset("t.csv", FiveLevels) }).LevelTable;
        LevelData level = table.GetLevelData(3)!;
        // Marks the car with a level, as a purchase does. The next lookup returns the same record
        // with this number set back to 0, so callers must not expect it to survive a lookup.
        level.carProfile.levelNumber = 12;

        LevelData again = table.GetLevelData(3)!;

        Assert.Same(level, again);
        Assert.Equal(0, again.carProfile.levelNumber);
    }

    [Fact]
    public void A_level_that_is_not_in_the_table_answers_nothing_and_is_logged()
    {
        using var host = new HeadlessHost();
        LevelManagement table = Spine.Start(host, new SpineOptions { LevelTable = new TextAsset("t.csv", FiveLevels) }).LevelTable;
        using LogCapture log = host.Log.Capture();

        Assert.Null(table.GetLevelData(6));
        Assert.Equal("Level 6 is not in the level table", Assert.Single(log.Messages(LogLevel.Error)));
    }

    [Fact]
    public void Reading_again_hands_out_new_records_and_logs_the_re_read()
    {
        using var host = new HeadlessHost();
        LevelManagement table = Spine.Start(host, new SpineOptions { LevelTable = new TextAsset("t.csv", FiveLevels) }).LevelTable;
        // Held across the re-read to show that a new list is built: the old one still has its five
        // records afterwards.
        List<LevelData> before = table.GetAllLevelData()!;
        LevelData firstBefore = table.GetLevelData(1)!;
        using LogCapture log = host.Log.Capture();

        table.ReadCSVAgain();

        List<LevelData> after = table.GetAllLevelData()!;
        Assert.NotSame(before, after);
        Assert.Equal(5, after.Count);
        Assert.Equal(5, before.Count);
        Assert.NotSame(firstBefore, table.GetLevelData(1));
        Assert.Same(after[0], table.GetLevelData(1));
        Assert.Equal("READ CSV AGAIN !!!!!!", Assert.Single(log.Messages(LogLevel.Warning)));
        Assert.Equal(5, log.Messages(LogLevel.Information).Count());
    }

    /// <summary>
    /// A wrong field count keeps no records, while a bad value keeps the rows before it but indexes
    /// none. With a repeated level all four rows are kept, but indexing stops at the repeat, so
    /// level 3 after it cannot be looked up. With gaps, every row present is kept and indexed, yet
    /// the table is still not playable.
    /// </summary>
    public static TheoryData<string, string, int, int[]> UnusableTables => new()
    {
        // table text, the start panel's line, records kept, levels indexed
        { FiveLevels + "\n", "t.csv line 7: 1 field, at least 13 needed (the text ends with a line feed)", 0, [] },
        { string.Join("\n", Header, Row(1), Row(2).Replace("100", "1x0"), Row(3)),
          "t.csv line 3, column \"Asking Price\": '1x0' is not a whole number", 1, [] },
        { string.Join("\n", Header, Row(1), Row(2), Row(1), Row(3)),
          "t.csv line 4, column \"Level\": level 1 occurs a second time (first on line 2)", 4, [1, 2] },
        { string.Join("\n", Header, Row(1), Row(2), Row(4)),
          "t.csv: levels 3 and 5 are missing (the game plays levels 1 to 5)", 3, [1, 2, 4] },
    };

    [Theory]
    [MemberData(nameof(UnusableTables))]
    public void An_unusable_table_keeps_its_located_error_for_the_start_panel(string text, string error, int kept, int[] indexed)
    {
        using var host = new HeadlessHost();
        using LogCapture log = host.Log.Capture();

        LevelManagement table = Spine.Start(host, new SpineOptions { LevelTable = new TextAsset("t.csv", text) }).LevelTable;

        Assert.Equal(error, table.ReadError);
        Assert.NotNull(table.TableError);
        Assert.False(table.IsPlayable);
        Assert.Contains($"Level table unusable: {error}", log.Messages(LogLevel.Error));
        // The list may be null when nothing was kept, which counts as 0 here.
        Assert.Equal(kept, table.GetAllLevelData()?.Count ?? 0);
        // Probes levels -1 to 8, so numbers outside the table must answer null too.
        Assert.Equal(indexed, Enumerable.Range(-1, 10).Where(n => table.GetLevelData(n) is not null));
    }

    [Fact]
    public void A_table_file_that_cannot_be_read_is_reported_with_its_path()
    {
        using var host = new HeadlessHost();
        // The folder in this path is never created, so opening the file must fail.
        string path = Path.Combine(host.DataFolder, "nowhere", "levels.csv");
        using LogCapture log = host.Log.Capture();

        LevelManagement table = Spine.Start(host, new SpineOptions { LevelTablePath = path }).LevelTable;

        // Only the start is compared, since what follows the path is not fixed by this test.
        Assert.StartsWith($"levels.csv: the level table could not be read from {path}", table.ReadError);
        Assert.Contains(table.ReadError, log.Messages(LogLevel.Error));
        Assert.Null(table.GetAllLevelData());
        // A file that cannot be opened sets ReadError alone; TableError is for faults in the
        // table's content.
        Assert.Null(table.TableError);
    }

    [Fact]
    public void A_table_with_only_its_header_has_no_levels()
    {
        using var host = new HeadlessHost();

        LevelManagement table = Spine.Start(host, new SpineOptions { LevelTable = new TextAsset("t.csv", Header) }).LevelTable;

        // With no data rows the lists are null, not empty, and the error names all five levels.
        Assert.Null(table.GetAllLevelData());
        Assert.Null(table.GetAllCarProfiles());
        Assert.Contains("levels 1, 2, 3, 4 and 5 are missing", table.ReadError);
    }
}
