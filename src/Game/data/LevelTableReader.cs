using System.Globalization;
using System.Text;

/// <summary>
/// Reads the level table, a comma-separated text asset, into level and car records. It knows
/// nothing of the engine: the component that owns the table calls it and logs what it returns.
/// </summary>
/// <remarks>
/// The first line is the header. Each of the first 13 fields is a column identified by its header
/// cell, compared exactly; the columns may stand in any order, unknown headers are ignored and a
/// field whose column is absent keeps its default. Fields after the 13th are ignored.
/// </remarks>
public static class LevelTableReader
{
    /// <summary>The number of fields read from every line; every line must have at least this many.</summary>
    public const int ColumnCount = 13;

    public const string CarIdColumn = "Car Id";
    public const string CarNameColumn = "Car Name";
    public const string AskingPriceColumn = "Asking Price";
    public const string CurrentValueColumn = "Current Value";
    public const string LevelColumn = "Level";
    public const string CustomerTypeColumn = "Customer Type";
    public const string CustomerModeColumn = "Customer Mode";
    public const string CarCategoryColumn = "Car Category";
    public const string BodyMeterColumn = "Body Meter";
    public const string PerformanceMeterColumn = "Performance Meter";
    public const string BodyRepairColumn = "Value increase on Body Repair";
    public const string PerformanceRepairColumn = "Value Increase on Performance Repair";
    public const string RestoredValueColumn = "Restored Value";

    /// <summary>The recognised headers, in the order the shipped table uses.</summary>
    public static IReadOnlyList<string> ColumnNames { get; } =
    [
        CarIdColumn, CarNameColumn, AskingPriceColumn, CurrentValueColumn, LevelColumn,
        CustomerTypeColumn, CustomerModeColumn, CarCategoryColumn, BodyMeterColumn,
        PerformanceMeterColumn, BodyRepairColumn, PerformanceRepairColumn, RestoredValueColumn,
    ];

    private static readonly int[] s_positions = Enumerable.Range(0, ColumnCount).ToArray();

    // The white space allowed around a number or enumeration cell: what integer parsing allows.
    private const string CellWhiteSpace = " \t\n\v\f\r";

    /// <summary>
    /// Reads the whole table: splits it, makes one level and one car per data line in file order,
    /// indexes the levels by number and checks that levels 1 to 5 are all there.
    /// </summary>
    public static LevelTable Read(TextAsset csvAsset)
    {
        ArgumentNullException.ThrowIfNull(csvAsset);
        var table = new LevelTable(csvAsset.Name);

        List<List<string>> columns;
        try
        {
            columns = CSVOperation.GetCSVData(csvAsset, s_positions);
        }
        catch (CSVLineTooShortException e)
        {
            string cause = $"{e.FieldCount} field{(e.FieldCount == 1 ? "" : "s")}, at least {ColumnCount} needed";
            if (e.IsEmptyLine)
            {
                cause += e.IsLastLine && e.LineNumber > 1 ? " (the text ends with a line feed)" : " (the line is empty)";
            }
            table.Error = new LevelTableError(LevelTableErrorKind.ShortLine, csvAsset.Name, e.LineNumber, null, cause);
            return table;
        }

        string[] headers = new string[ColumnCount];
        for (int c = 0; c < ColumnCount; c++)
        {
            headers[c] = columns[c][0];
        }

        int lineCount = columns[0].Count;
        for (int row = 1; row < lineCount; row++)
        {
            var level = new LevelData();
            var car = new CarProfile();
            for (int c = 0; c < ColumnCount; c++)
            {
                string? cause = ReadCell(headers[c], columns[c][row], level, car);
                if (cause is not null)
                {
                    table.Error = new LevelTableError(LevelTableErrorKind.BadCell, csvAsset.Name, row + 1, headers[c], cause);
                    return table;
                }
            }
            level.carProfile = car;
            table.Levels.Add(level);
            table.Cars.Add(car);
        }

        bool hasLevelColumn = headers.Contains(LevelColumn, StringComparer.Ordinal);
        for (int i = 0; i < table.Levels.Count; i++)
        {
            LevelData level = table.Levels[i];
            if (!table.Index.TryAdd(level.levelNumber, level))
            {
                int first = table.Levels.IndexOf(table.Index[level.levelNumber]);
                table.Error = new LevelTableError(
                    LevelTableErrorKind.DuplicateLevel, csvAsset.Name, i + 2, hasLevelColumn ? LevelColumn : null,
                    $"level {level.levelNumber.ToString(CultureInfo.InvariantCulture)} occurs a second time (first on line {first + 2})");
                return table;
            }
        }

        var missing = new List<int>();
        for (int n = LevelTable.FirstPlayedLevel; n <= LevelTable.LastPlayedLevel; n++)
        {
            if (!table.Index.ContainsKey(n))
            {
                missing.Add(n);
            }
        }
        if (missing.Count > 0)
        {
            string list = missing.Count == 1
                ? $"level {missing[0]} is"
                : $"levels {string.Join(", ", missing.Take(missing.Count - 1))} and {missing[^1]} are";
            table.Error = new LevelTableError(
                LevelTableErrorKind.MissingLevel, csvAsset.Name, null, null,
                $"{list} missing (the game plays levels {LevelTable.FirstPlayedLevel} to {LevelTable.LastPlayedLevel})");
        }
        return table;
    }

    /// <summary>
    /// The information line logged for each level record after reading: the car's id, name, asking
    /// price and current value, the level's mode, type, category (by member name) and number, then the
    /// car's meters, the two repair values and the restored value, each followed by "/".
    /// </summary>
    public static string FormatLogLine(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        CarProfile car = level.carProfile;
        var line = new StringBuilder(96);
        Append(line, car.id);
        line.Append(car.name).Append('/');
        Append(line, car.askingPrice);
        Append(line, car.currentPrice);
        line.Append(level.customerMode.ToString()).Append('/');
        line.Append(level.customerType.ToString()).Append('/');
        line.Append(level.carCategory.ToString()).Append('/');
        Append(line, level.levelNumber);
        Append(line, car.bodyMeter);
        Append(line, car.performanceMeter);
        Append(line, car.priceByBodyRepair);
        Append(line, car.priceByPerformanceRepair);
        Append(line, car.priceRestoredFinal);
        return line.ToString();

        static void Append(StringBuilder sb, int value) =>
            sb.Append(value.ToString(CultureInfo.InvariantCulture)).Append('/');
    }

    // Parses one cell into the field its header names. Returns null on success (or for an ignored
    // column), else the cause of the failure.
    private static string? ReadCell(string header, string cell, LevelData level, CarProfile car)
    {
        switch (header)
        {
            case CarIdColumn: return ParseInt(cell, out car.id);
            case CarNameColumn: car.name = cell; return null;
            case AskingPriceColumn: return ParseInt(cell, out car.askingPrice);
            case CurrentValueColumn: return ParseInt(cell, out car.currentPrice);
            case LevelColumn: return ParseInt(cell, out level.levelNumber);
            case CustomerTypeColumn: return ParseEnum(cell, out level.customerType);
            case CustomerModeColumn: return ParseEnum(cell, out level.customerMode);
            case CarCategoryColumn:
                string? cause = ParseEnum(cell, out CarCategory category);
                level.carCategory = category;
                car.carCategory = category;
                return cause;
            case BodyMeterColumn: return ParseInt(cell, out car.bodyMeter);
            case PerformanceMeterColumn: return ParseInt(cell, out car.performanceMeter);
            case BodyRepairColumn: return ParseInt(cell, out car.priceByBodyRepair);
            case PerformanceRepairColumn: return ParseInt(cell, out car.priceByPerformanceRepair);
            case RestoredValueColumn: return ParseInt(cell, out car.priceRestoredFinal);
            default: return null;
        }
    }

    private static string? ParseInt(string cell, out int value)
    {
        if (int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            return null;
        }
        return IsDecimalInteger(cell.AsSpan().Trim(CellWhiteSpace))
            ? $"{Quote(cell)} is outside the 32-bit whole-number range"
            : $"{Quote(cell)} is not a whole number";
    }

    private static string? ParseEnum<TEnum>(string cell, out TEnum value) where TEnum : struct, Enum
    {
        ReadOnlySpan<char> text = cell.AsSpan().Trim(CellWhiteSpace);
        if (IsDecimalInteger(text))
        {
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
            {
                foreach (TEnum member in Enum.GetValues<TEnum>())
                {
                    if (Convert.ToInt32(member, CultureInfo.InvariantCulture) == number)
                    {
                        value = member;
                        return null;
                    }
                }
            }
        }
        else
        {
            foreach (TEnum member in Enum.GetValues<TEnum>())
            {
                if (text.Equals(member.ToString(), StringComparison.OrdinalIgnoreCase))
                {
                    value = member;
                    return null;
                }
            }
        }

        value = default;
        TEnum[] members = Enum.GetValues<TEnum>();
        string names = string.Join(", ", members.Select(m => m.ToString()));
        return $"{Quote(cell)} names no {typeof(TEnum).Name} member ({names}, or 0 to {members.Length - 1})";
    }

    // An optional sign followed by one or more decimal digits, nothing else.
    private static bool IsDecimalInteger(ReadOnlySpan<char> text)
    {
        if (text.Length > 0 && (text[0] == '+' || text[0] == '-'))
        {
            text = text[1..];
        }
        return text.Length > 0 && !text.ContainsAnyExceptInRange('0', '9');
    }

    // Quotes a cell for a message, showing control characters (a stray carriage return, say) as escapes.
    private static string Quote(string cell)
    {
        var sb = new StringBuilder(cell.Length + 2).Append('\'');
        foreach (char ch in cell)
        {
            switch (ch)
            {
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(ch))
                    {
                        sb.Append("\\u").Append(((int)ch).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(ch);
                    }
                    break;
            }
        }
        return sb.Append('\'').ToString();
    }
}
