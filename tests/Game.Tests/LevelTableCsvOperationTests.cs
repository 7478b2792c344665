/*
 * Feeds small in-memory assets to CSVOperation and checks its plain splitting: lines end at line
 * feeds, fields at commas, and carriage returns and spaces stay in the cells.
 */
namespace Kerbside.Game.Tests;

/// <summary>The comma-separated splitting under the level table.</summary>
public class LevelTableCsvOperationTests
{
    [Fact]
    public void Returns_the_requested_positions_in_the_requested_order_header_first()
    {
        var asset = new TextAsset("t.csv", "a,b,c\r\n1,\"2\", 3 \n,,");

        List<List<string>> columns = CSVOperation.GetCSVData(asset, [2, 0, 2]);

        Assert.Equal(
            [["c\r", " 3 ", ""], ["a", "1", ""], ["c\r", " 3 ", ""]],
            columns.Select(c => c.ToArray()).ToArray());
    }

    [Fact]
    public void A_line_too_short_for_the_highest_position_is_reported_with_its_number()
    {
        var asset = new TextAsset("t.csv", "a,b,c\n1,2,3\n1,2");

        var error = Assert.Throws<CSVLineTooShortException>(() => CSVOperation.GetCSVData(asset, [0, 2]));

        // Position 2 needs three fields, but the third line has only two; the line number counts
        // the header as 1.
        Assert.Equal((3, 2, 3), (error.LineNumber, error.FieldCount, error.FieldsNeeded));
        // Position 1 exists on all three lines, so the same text now reads and one entry is left
        // after skipping two.
        Assert.Single(CSVOperation.GetCSVData(asset, [1])[0].Skip(2));
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("header", 1)]
    [InlineData("header\nrow", 2)]
    [InlineData("header\nrow\n", 3)]
    [InlineData("header\r\nrow\r\n", 3)]
    [InlineData("\n\n", 3)]
    public void Counts_the_pieces_between_line_feeds(string text, int lines)
    {
        Assert.Equal(lines, CSVOperation.GetNumberOfLineInCSV(new TextAsset("t.csv", text)));
    }
}
