/// <summary>
/// What reading a level table produced: the level and car records in file order (each level's
/// <see cref="LevelData.carProfile"/> is the car at the same position of <see cref="Cars"/>), the
/// index from level number to level, and the first error, if any.
/// </summary>
/// <remarks>
/// After an error the records keep whatever the reading rules leave: nothing after a short line;
/// the records before a bad cell, with an empty index; every record, indexed up to a level number
/// that occurs a second time; or everything, fully indexed, when a level of 1 to 5 is missing.
/// </remarks>
public sealed class LevelTable
{
    /// <summary>The level numbers the game's level cycle plays; a playable table has all of them.</summary>
    public const int FirstPlayedLevel = 1;
    public const int LastPlayedLevel = 5;

    internal LevelTable(string fileName)
    {
        FileName = fileName;
    }

    /// <summary>The name of the text asset, as used in error messages.</summary>
    public string FileName { get; }

    public List<LevelData> Levels { get; } = new();

    public List<CarProfile> Cars { get; } = new();

    public Dictionary<int, LevelData> Index { get; } = new();

    /// <summary>The first problem found, or null for a table that can be played.</summary>
    public LevelTableError? Error { get; internal set; }

    /// <summary>
    /// Every data line became a record (no short line and no bad cell); the records may still have an
    /// index problem. This is when the per-record information lines are logged.
    /// </summary>
    public bool AllLinesRead => Error is null || Error.Kind is LevelTableErrorKind.DuplicateLevel or LevelTableErrorKind.MissingLevel;
}

public enum LevelTableErrorKind
{
    /// <summary>A line has fewer than 13 fields; nothing was stored.</summary>
    ShortLine,

    /// <summary>A cell does not parse; the records before it are kept, the index is not built.</summary>
    BadCell,

    /// <summary>A level number occurs twice; the index holds the records before the second one.</summary>
    DuplicateLevel,

    /// <summary>One of the levels 1 to 5 is not in the table, so the level cycle cannot be played.</summary>
    MissingLevel,
}

/// <summary>
/// A problem in a level table, located as closely as it can be: the file, the line (counting the
/// header as line 1), the column's header, and the cause.
/// </summary>
public sealed record LevelTableError(LevelTableErrorKind Kind, string File, int? Line, string? Column, string Cause)
{
    /// <summary>
    /// One line for the log and the start panel, e.g.
    /// <c>levels.csv line 4, column "Asking Price": '12x0' is not a whole number</c>.
    /// </summary>
    public string Message
    {
        get
        {
            string where = File;
            if (Line is int line)
            {
                where += $" line {line}";
            }
            if (Column is not null)
            {
                where += (Line is null ? " " : ", ") + $"column \"{Column}\"";
            }
            return $"{where}: {Cause}";
        }
    }

    public override string ToString() => Message;
}
