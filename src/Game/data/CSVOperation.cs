/// <summary>
/// Splits comma-separated text the way the level table is written: lines end at every line feed
/// (character 10) and nowhere else, fields end at every comma, nothing is trimmed, and there is no
/// quoting or escaping. A carriage return before a line feed stays part of the line's last field, and
/// an empty line (including the one after a final line feed) is a line with one empty field.
/// </summary>
public static class CSVOperation
{
    public const char LineSeparator = '\n';
    public const char FieldSeparator = ',';

    /// <summary>
    /// Returns one list of cells per requested field position, in the order of <paramref name="colums"/>;
    /// each list has one cell per line, the header's cell first.
    /// </summary>
    /// <exception cref="CSVLineTooShortException">A line has too few fields for the highest position asked for.</exception>
    public static List<List<string>> GetCSVData(TextAsset csvFile, IReadOnlyList<int> colums)
    {
        ArgumentNullException.ThrowIfNull(csvFile);
        return GetCSVData(csvFile.Text, colums);
    }

    /// <inheritdoc cref="GetCSVData(TextAsset, IReadOnlyList{int})"/>
    public static List<List<string>> GetCSVData(string text, IReadOnlyList<int> colums)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(colums);

        int fieldsNeeded = 0;
        foreach (int position in colums)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(position, nameof(colums));
            fieldsNeeded = Math.Max(fieldsNeeded, position + 1);
        }

        string[] lines = text.Split(LineSeparator);
        var result = new List<List<string>>(colums.Count);
        for (int c = 0; c < colums.Count; c++)
        {
            result.Add(new List<string>(lines.Length));
        }

        for (int l = 0; l < lines.Length; l++)
        {
            string[] fields = lines[l].Split(FieldSeparator);
            if (fields.Length < fieldsNeeded)
            {
                throw new CSVLineTooShortException(l + 1, fields.Length, fieldsNeeded, lines[l].Length == 0, l == lines.Length - 1);
            }
            for (int c = 0; c < colums.Count; c++)
            {
                result[c].Add(fields[colums[c]]);
            }
        }
        return result;
    }

    /// <summary>
    /// The number of lines: the number of pieces between line feeds, so a final line feed adds an
    /// empty last line.
    /// </summary>
    public static int GetNumberOfLineInCSV(TextAsset csvFile)
    {
        ArgumentNullException.ThrowIfNull(csvFile);
        return csvFile.Text.AsSpan().Count(LineSeparator) + 1;
    }
}

/// <summary>A line of comma-separated text has fewer fields than the reader needs.</summary>
public sealed class CSVLineTooShortException : FormatException
{
    public CSVLineTooShortException(int lineNumber, int fieldCount, int fieldsNeeded, bool isEmptyLine, bool isLastLine)
        : base($"line {lineNumber} has {fieldCount} field{(fieldCount == 1 ? "" : "s")}, at least {fieldsNeeded} needed")
    {
        LineNumber = lineNumber;
        FieldCount = fieldCount;
        FieldsNeeded = fieldsNeeded;
        IsEmptyLine = isEmptyLine;
        IsLastLine = isLastLine;
    }

    /// <summary>The line's number, counting from 1 (the header).</summary>
    public int LineNumber { get; }

    public int FieldCount { get; }

    public int FieldsNeeded { get; }

    /// <summary>The line holds nothing at all (one empty field).</summary>
    public bool IsEmptyLine { get; }

    /// <summary>The line is the text's last; when it is also empty, the text ends with a line feed.</summary>
    public bool IsLastLine { get; }
}
