/*
 * Runs LevelTableReader over tables built in memory and, last, over the shipped file. The named
 * cases in s_cases pair a text with the expected information lines, index size and error; they are
 * made by spoiling or reordering the valid base rows through the helpers, so a case states only
 * its difference. Reads_a_table takes a case by name and checks the whole result, including what
 * remains after an error. The other two tests cover object identity between levels, cars and
 * index, and the rules that the shipped data must keep.
 */
namespace Kerbside.Game.Tests;

/// <summary>Reading the level table: column identification, cell parsing, the index and located errors.</summary>
public class LevelTableReaderTests
{
    private static readonly string[] s_header = [.. LevelTableReader.ColumnNames];

    // Five levels in the documented column order. Every cell differs, so a column read into the
    // wrong field shows.
    private static readonly string[][] s_rows =
    [
        ["11", "Marlowe", "800", "1100", "1", "ORDINARY", "SELLER", "SEDAN", "2", "3", "350", "250", "1700"],
        ["12", "Ironhide", "1500", "2100", "2", "VIP", "SELLER", "MUSCLE", "1", "4", "600", "500", "3200"],
        ["13", "Vento", "2200", "3000", "3", "THIEF", "SELLER", "SPORTS", "4", "0", "400", "700", "4100"],
        ["14", "Bronco", "1900", "2600", "4", "ROBBER", "BUYER", "MUSCLE", "5", "1", "510", "410", "3520"],
        ["15", "Breeze", "1200", "1700", "5", "ORDINARY", "SELLER", "CONVERTIBLE", "0", "5", "450", "300", "2450"],
    ];

    // The information lines of the five levels above.
    private static readonly string[] s_lines =
    [
        "11/Marlowe/800/1100/SELLER/ORDINARY/SEDAN/1/2/3/350/250/1700/",
        "12/Ironhide/1500/2100/SELLER/VIP/MUSCLE/2/1/4/600/500/3200/",
        "13/Vento/2200/3000/SELLER/THIEF/SPORTS/3/4/0/400/700/4100/",
        "14/Bronco/1900/2600/BUYER/ROBBER/MUSCLE/4/5/1/510/410/3520/",
        "15/Breeze/1200/1700/SELLER/ORDINARY/CONVERTIBLE/5/0/5/450/300/2450/",
    ];

    /// <summary>
    /// The line end goes only between lines, so the text has no final line feed; one at the end
    /// would be read as a short extra line. Cells are joined without quoting and must hold no comma
    /// of their own.
    /// </summary>
    private static string Table(string[] header, IEnumerable<string[]> rows, string lineEnd = "\n") =>
        string.Join(lineEnd, new[] { header }.Concat(rows).Select(r => string.Join(",", r)));

    private static string Table() => Table(s_header, s_rows);

    // The base rows with one cell changed: row (0-based) and column header.
    private static string[][] RowsWith(int row, string column, string cell)
    {
        // The other entries stay null, so the overload below leaves their rows alone.
        string?[] cells = new string?[s_rows.Length];
        cells[row] = cell;
        return RowsWith(column, cells);
    }

    // The base rows with the cells of one column replaced, row by row (null keeps the cell).
    private static string[][] RowsWith(string column, params string?[] cells)
    {
        // The rows are cloned because s_rows is shared by the cases; writing into it would spoil
        // the tables built later.
        string[][] rows = s_rows.Select(r => (string[])r.Clone()).ToArray();
        for (int row = 0; row < cells.Length; row++)
        {
            // Fewer cells than rows is fine, as the remaining rows keep their values. A column
            // name missing from s_header gives index -1 and throws here, so a mistyped case fails
            // at once.
            rows[row][Array.IndexOf(s_header, column)] = cells[row] ?? rows[row][Array.IndexOf(s_header, column)];
        }
        return rows;
    }

    /// <summary>
    /// Output position i takes input cell order[i]. Header and rows must go through the same order,
    /// or the cells would stand under the wrong headers.
    /// </summary>
    private static string[] Permute(string[] row, int[] order) => order.Select(i => row[i]).ToArray();

    private static readonly int[] s_shuffle = [7, 12, 0, 5, 3, 10, 1, 9, 4, 11, 2, 8, 6];

    // An information line with its value at the given position (0-based) replaced.
    private static string WithValue(string line, int position, string value)
    {
        // Positions follow the information line, not the table: the customer mode is value 4 here
        // but column 6 there, and the level is value 7 but column 4. The closing slash yields an
        // empty last piece, which the join turns back into the slash.
        string[] values = line.Split('/');
        values[position] = value;
        return string.Join("/", values);
    }

    private static string[] LinesWith(int line, string replacement) =>
        s_lines.Select((l, i) => i == line ? replacement : l).ToArray();

    /// <summary>
    /// Lines are the levels expected in the result even when reading fails, and Indexed is the
    /// expected size of the index. Kind and Message stay null for a table that reads without error.
    /// </summary>
    private sealed record Case(string Text, string[] Lines, int Indexed, LevelTableErrorKind? Kind = null, string? Message = null);

    private static readonly Dictionary<string, Case> s_cases = new()
    {
        ["the documented column order"] = new(Table(), s_lines, 5),
        ["shuffled columns"] = new(
            Table(Permute(s_header, s_shuffle), s_rows.Select(r => Permute(r, s_shuffle))), s_lines, 5),
        ["a 14th column is ignored, whatever its header"] = new(
            Table([.. s_header, "Car Id"], s_rows.Select(r => (string[])[.. r, "not a number"])), s_lines, 5),
        ["a header differing only in letter case is not recognised"] = new(
            Table(["car id", .. s_header[1..]], s_rows),
            s_lines.Select(l => WithValue(l, 0, "0")).ToArray(), 5),
        ["an unknown header is ignored and its field keeps its default"] = new(
            Table(s_header.Select(h => h == "Body Meter" ? "Body Meters" : h).ToArray(), s_rows),
            s_lines.Select(l => WithValue(l, 8, "0")).ToArray(), 5),
        ["a mode in any letter case or as its number"] = new(
            Table(s_header, RowsWith("Customer Mode", "seller", "SeLLeR", "1", " buyer\t", "0")),
            [s_lines[0], s_lines[1], "13/Vento/2200/3000/BUYER/THIEF/SPORTS/3/4/0/400/700/4100/", s_lines[3], s_lines[4]], 5),
        ["numbers with a sign and white space around"] = new(
            Table(s_header, RowsWith("Body Meter", " +2 ", "\t-1\r")),
            [s_lines[0], "12/Ironhide/1500/2100/SELLER/VIP/MUSCLE/2/-1/4/600/500/3200/", .. s_lines[2..]], 5),
        ["the 32-bit limits themselves"] = new(
            Table(s_header, RowsWith("Asking Price", "-2147483648", "2147483647")),
            ["11/Marlowe/-2147483648/1100/SELLER/ORDINARY/SEDAN/1/2/3/350/250/1700/",
             "12/Ironhide/2147483647/2100/SELLER/VIP/MUSCLE/2/1/4/600/500/3200/", .. s_lines[2..]], 5),
        ["a name is taken as it is, quotes and spaces included"] = new(
            Table(s_header, RowsWith(0, "Car Name", " \"Old Betsy\" ")),
            ["11/ \"Old Betsy\" /800/1100/SELLER/ORDINARY/SEDAN/1/2/3/350/250/1700/", .. s_lines[1..]], 5),
        ["a carriage return stays part of the last header, which is then not recognised"] = new(
            Table(s_header, s_rows, "\r\n"), s_lines.Select(l => WithValue(l, 12, "0")).ToArray(), 5),
        ["levels beyond 5 are loaded too"] = new(
            Table(s_header, [.. s_rows, ["16", "Spare", "1", "2", "9", "VIP", "BUYER", "NONE", "1", "1", "1", "1", "4"]]),
            [.. s_lines, "16/Spare/1/2/BUYER/VIP/NONE/9/1/1/1/1/4/"], 6),

        ["only the header"] = new(
            Table(s_header, []), [], 0, LevelTableErrorKind.MissingLevel,
            "levels.csv: levels 1, 2, 3, 4 and 5 are missing (the game plays levels 1 to 5)"),
        ["a final line feed"] = new(
            Table() + "\n", [], 0, LevelTableErrorKind.ShortLine,
            "levels.csv line 7: 1 field, at least 13 needed (the text ends with a line feed)"),
        ["a short line stores nothing, not even the lines before it"] = new(
            Table(s_header, s_rows.Select((r, i) => i == 2 ? r[..12] : r)), [], 0, LevelTableErrorKind.ShortLine,
            "levels.csv line 4: 12 fields, at least 13 needed"),
        ["an empty line"] = new(
            Table(s_header, [.. s_rows[..2], [""], .. s_rows[2..]]), [], 0, LevelTableErrorKind.ShortLine,
            "levels.csv line 4: 1 field, at least 13 needed (the line is empty)"),
        ["a cell that is not a whole number"] = new(
            Table(s_header, RowsWith(2, "Asking Price", "12x0")), s_lines[..2], 0, LevelTableErrorKind.BadCell,
            "levels.csv line 4, column \"Asking Price\": '12x0' is not a whole number"),
        ["a bad cell in shuffled columns is named by the file's own header"] = new(
            Table(Permute(s_header, s_shuffle), RowsWith(2, "Asking Price", "12x0").Select(r => Permute(r, s_shuffle))),
            s_lines[..2], 0, LevelTableErrorKind.BadCell,
            "levels.csv line 4, column \"Asking Price\": '12x0' is not a whole number"),
        ["a number outside the 32-bit range"] = new(
            Table(s_header, RowsWith(3, "Current Value", "2147483648")), s_lines[..3], 0, LevelTableErrorKind.BadCell,
            "levels.csv line 5, column \"Current Value\": '2147483648' is outside the 32-bit whole-number range"),
        ["a carriage return shows in the message"] = new(
            Table(s_header, RowsWith(0, "Level", "1.5\r")), [], 0, LevelTableErrorKind.BadCell,
            "levels.csv line 2, column \"Level\": '1.5\\r' is not a whole number"),
        ["an enumeration cell that names no member"] = new(
            Table(s_header, RowsWith(0, "Car Category", "TRUCK")), [], 0, LevelTableErrorKind.BadCell,
            "levels.csv line 2, column \"Car Category\": 'TRUCK' names no CarCategory member (SEDAN, MUSCLE, CONVERTIBLE, SPORTS, NONE, or 0 to 4)"),
        ["an enumeration number that is no member"] = new(
            Table(s_header, RowsWith(1, "Customer Type", "4")), s_lines[..1], 0, LevelTableErrorKind.BadCell,
            "levels.csv line 3, column \"Customer Type\": '4' names no CustomerType member (ORDINARY, THIEF, VIP, ROBBER, or 0 to 3)"),
        ["a level number twice"] = new(
            Table(s_header, RowsWith(3, "Level", "2")), LinesWith(3, "14/Bronco/1900/2600/BUYER/ROBBER/MUSCLE/2/5/1/510/410/3520/"),
            3, LevelTableErrorKind.DuplicateLevel,
            "levels.csv line 5, column \"Level\": level 2 occurs a second time (first on line 3)"),
        ["a level of 1 to 5 missing"] = new(
            Table(s_header, RowsWith(2, "Level", "7")), LinesWith(2, "13/Vento/2200/3000/SELLER/THIEF/SPORTS/7/4/0/400/700/4100/"),
            5, LevelTableErrorKind.MissingLevel,
            "levels.csv: level 3 is missing (the game plays levels 1 to 5)"),
    };

    /// <summary>
    /// Only the names are handed to the theory, because Case is private and cannot appear in a
    /// public signature; the test looks the case up again.
    /// </summary>
    public static TheoryData<string> Cases => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reads_a_table(string name)
    {
        Case expected = s_cases[name];

        LevelTable table = LevelTableReader.Read(new TextAsset("levels.csv", expected.Text));

        // Comparing formatted lines checks the levels' fields and their order in one step, and a
        // value that landed in the wrong field shows up in the text.
        Assert.Equal(expected.Lines, table.Levels.Select(LevelTableReader.FormatLogLine));
        Assert.Equal(table.Levels.Select(l => l.carProfile), table.Cars);
        // The index fills in line order until a number repeats: with levels 1, 2, 3, 2, 5 it stops
        // at the second 2 and holds three entries. With 1, 2, 7, 4, 5 it holds all five although
        // level 3 is missing.
        Assert.Equal(expected.Indexed, table.Index.Count);
        Assert.All(table.Index, entry => Assert.Equal(entry.Key, entry.Value.levelNumber));
        Assert.Equal(expected.Kind, table.Error?.Kind);
        Assert.Equal(expected.Message, table.Error?.Message);
        // Duplicate and missing levels are found after the lines have been parsed, so AllLinesRead
        // is true for them as well as for success; a short line or a bad cell leaves it false.
        Assert.Equal(expected.Kind is null or LevelTableErrorKind.DuplicateLevel or LevelTableErrorKind.MissingLevel, table.AllLinesRead);
    }

    [Fact]
    public void Each_line_has_its_own_car_and_the_category_cell_fills_level_and_car()
    {
        LevelTable table = LevelTableReader.Read(new TextAsset("levels.csv", Table()));

        // Five distinct cars for five lines, so changing one level's car cannot alter another's.
        Assert.Equal(5, table.Cars.Distinct().Count());
        Assert.All(table.Levels, level => Assert.Equal(level.carCategory, level.carProfile.carCategory));
        // The index holds the same object as the list, not a copy; level 4 is the fourth line.
        Assert.Same(table.Levels[3], table.Index[4]);
        // The Level cell goes to the LevelData alone; the car's own levelNumber keeps its default
        // of 0.
        Assert.All(table.Cars, car => Assert.Equal(0, car.levelNumber));
    }

    [Fact]
    public void The_shipped_table_plays_levels_1_to_5_with_sellers_a_thief_and_a_muscle_buyer()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "levels.csv");
        // The raw text is needed beside the parsed table because the checks on line ends and
        // column order concern the file itself.
        string text = File.ReadAllText(path);

        LevelTable table = LevelTableReader.Read(TextAsset.FromFile(path));

        Assert.Null(table.Error);
        Assert.False(text.EndsWith('\n'));
        // Requires the documented column order and a bare line feed after the header. With a
        // carriage return there, the last header would not be recognised and its field would stay
        // 0.
        Assert.StartsWith(string.Join(",", LevelTableReader.ColumnNames) + "\n", text);
        Assert.Equal([1, 2, 3, 4, 5], Enumerable.Range(1, 5).Where(table.Index.ContainsKey));
        List<LevelData> played = Enumerable.Range(1, 5).Select(n => table.Index[n]).ToList();
        List<LevelData> sellers = played.Where(l => l.customerMode == CustomerMode.SELLER).ToList();
        // Order sorts by the enumeration's numeric values, so the expected list follows those and
        // not the order of play. NONE is not allowed among the sellers.
        Assert.Equal(
            [CarCategory.SEDAN, CarCategory.MUSCLE, CarCategory.CONVERTIBLE, CarCategory.SPORTS],
            sellers.Select(l => l.carCategory).Distinct().Order());
        Assert.Contains(sellers, l => l.customerType == CustomerType.THIEF);
        Assert.All(played.Where(l => l.customerMode == CustomerMode.BUYER), l => Assert.Equal(CarCategory.MUSCLE, l.carCategory));
        // Needed beside the check above, which would also pass if there were no buyer.
        Assert.Contains(played, l => l.customerMode == CustomerMode.BUYER);
        // Covers the whole table, including cars of levels beyond 5 if the file has them.
        Assert.All(table.Cars, car =>
        {
            Assert.False(string.IsNullOrWhiteSpace(car.name));
            Assert.InRange(car.bodyMeter, 0, 5);
            Assert.InRange(car.performanceMeter, 0, 5);
            // Asking price, current value and final value must rise strictly, so equal prices fail
            // too; the car's name is the failure message.
            Assert.True(car.askingPrice < car.currentPrice && car.currentPrice < car.GetFinalValue(), car.name);
            // The last column repeats what the car computes from its other fields, so editing a
            // price in the file means updating that column as well.
            Assert.Equal(car.GetFinalValue(), car.priceRestoredFinal);
        });
    }
}
