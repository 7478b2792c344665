/*
 * Checks how PreparedText splits text into lines, scales their widths and avoids repeated work.
 * Set is given a text, a measure and an optional wrap width, and the other members then answer
 * from what it prepared. Monospace stands in for a real font, so expected widths can be counted by
 * hand and the measuring calls tallied.
 */
using Kerbside.Engine.Desktop;

namespace Kerbside.Desktop.Tests;

public sealed unsafe class PreparedTextTests
{
    /// <summary>Every byte 10 pixels wide at the atlas size; counts how often it is asked.</summary>
    private sealed class Monospace : ITextMeasure
    {
        public int Calls;

        /// <summary>
        /// Counts bytes up to the terminating zero, not characters: "é" takes two bytes in UTF-8
        /// and so measures 20.
        /// </summary>
        public float Width(byte* utf8)
        {
            Calls++;
            var n = 0;
            while (utf8[n] != 0) n++;
            return n * 10f;
        }
    }

    private static string[] Lines(PreparedText t) => Enumerable.Range(0, t.LineCount).Select(t.LineText).ToArray();

    /// <summary>
    /// A line exactly as wide as the limit still fits: "big readable" is 12 bytes, 120 wide, and
    /// stays whole at 120 but breaks at 100. A line feed at the end leaves an empty last line, and
    /// empty text still has one line.
    /// </summary>
    [Theory]
    [InlineData("big readable text", float.PositiveInfinity, new[] { "big readable text" })]
    [InlineData("big readable text", 120f, new[] { "big readable", "text" })]
    [InlineData("big readable text", 100f, new[] { "big", "readable", "text" })]
    [InlineData("big readable text", 80f, new[] { "big", "readable", "text" })]        // a word wider than the box stays whole
    [InlineData("a b c d e f", 35f, new[] { "a b", "c d", "e f" })]
    [InlineData("first\nsecond line here", 110f, new[] { "first", "second line", "here" })]
    [InlineData("ends with\n", float.PositiveInfinity, new[] { "ends with", "" })]
    [InlineData("", float.PositiveInfinity, new[] { "" })]
    [InlineData("Café – 12 €", float.PositiveInfinity, new[] { "Café – 12 €" })]
    public void Text_breaks_at_line_feeds_and_at_the_last_space_that_fits(string text, float wrap, string[] lines)
    {
        var t = new PreparedText();
        t.Set(text, new Monospace(), wrap);
        Assert.Equal(lines, Lines(t));
    }

    [Fact]
    public void Widths_are_measured_once_and_scale_with_the_font_size()
    {
        var measure = new Monospace();
        var t = new PreparedText();
        t.Set("NEXT\nGO", measure);
        // "NEXT" is 40 wide and "GO" 20 at the atlas size; other sizes scale in proportion.
        Assert.Equal((40f * 48 / FontAtlas.BaseSize, 20f * 48 / FontAtlas.BaseSize), (t.LineWidth(0, 48), t.LineWidth(1, 48)));
        // Two lines are one font size high plus one line step, so LineHeight applies only between
        // lines.
        Assert.Equal(48 + 48 * TextPainter.LineHeight, t.Measure(48).Y, 3);
        Assert.Equal(40f * 96 / FontAtlas.BaseSize, t.Measure(96).X, 3);
    }

    [Fact]
    public void The_same_text_and_wrap_width_are_not_prepared_again()
    {
        var measure = new Monospace();
        var t = new PreparedText();
        t.Set("Sedan", measure, 300f);
        // A new string object with the same letters shows that text is compared by content. The
        // wrap width may differ by 0.2 without a new preparation.
        t.Set(new string("Sedan".AsSpan()), measure, 300.2f);
        Assert.Equal((1, 1), (t.PrepareCount, measure.Calls));

        // The narrower wrap forces the second preparation and the changed text the third.
        t.Set("Sedan", measure, 30f);
        t.Set("Muscle car", measure, 30f);
        Assert.Equal(3, t.PrepareCount);
        Assert.Equal(["Muscle", "car"], Lines(t));
    }
}
