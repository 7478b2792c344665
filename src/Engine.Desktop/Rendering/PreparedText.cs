using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// A text prepared for drawing: its lines as NUL-terminated UTF-8 (Raylib's calls take C strings; making one per
/// draw would marshal and allocate every frame), broken at line feeds and, when a wrap width is given, at spaces so
/// that each line fits; and each line's width measured once at the atlas size. Widths scale linearly with the
/// drawing size, so the wrap width is given at the atlas size too. Nothing is redone while the text and the wrap
/// width stay the same.
/// </summary>
public sealed unsafe class PreparedText
{
    private byte[] _utf8 = new byte[32];
    private int[] _lineStarts = new int[4];
    private float[] _lineWidths = new float[4];
    private float _wrapWidth = float.NaN;

    public string Text { get; private set; } = "";
    public int LineCount { get; private set; }

    /// <summary>How many times the text was encoded and measured (for tests of the cache).</summary>
    public int PrepareCount { get; private set; }

    /// <summary>Prepares <paramref name="text"/>; <paramref name="wrapWidth"/> is the widest a line may be at the
    /// atlas size (infinity for no wrapping).</summary>
    public void Set(string? text, ITextMeasure atlas, float wrapWidth = float.PositiveInfinity)
    {
        text ??= "";
        // Wrap widths that differ by less than a pixel give the same lines.
        var sameWidth = wrapWidth == _wrapWidth || MathF.Abs(wrapWidth - _wrapWidth) < 0.5f;
        if (LineCount > 0 && sameWidth && (ReferenceEquals(text, Text) || text == Text)) return;
        Text = text;
        _wrapWidth = wrapWidth;
        PrepareCount++;
        var size = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < size) _utf8 = new byte[Math.Max(size, _utf8.Length * 2)];
        var length = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[length] = 0;

        LineCount = 0;
        fixed (byte* p = _utf8)
        {
            var lineStart = 0;
            var lastSpace = -1;
            for (var i = 0; i <= length; i++)
            {
                var end = i == length || p[i] == (byte)'\n';
                if (!end && p[i] != (byte)' ') continue;
                var wraps = float.IsFinite(wrapWidth);
                if (!end && !wraps) continue;
                // One measure of the line so far decides a break and, at a line's end, is its width.
                var width = i > lineStart ? Width(atlas, p, lineStart, i) : 0f;
                if (wraps && width > wrapWidth && lastSpace > lineStart)
                {
                    // Break at the last space that still fitted, then look at the rest of this word again.
                    p[lastSpace] = 0;
                    AddLine(lineStart, Width(atlas, p, lineStart, lastSpace));
                    lineStart = lastSpace + 1;
                    lastSpace = -1;
                    i = lineStart - 1;
                    continue;
                }
                if (end)
                {
                    if (i < length) p[i] = 0;
                    AddLine(lineStart, width);
                    lineStart = i + 1;
                    lastSpace = -1;
                }
                else lastSpace = i;
            }
        }
    }

    // The width of bytes [from, to) at the atlas size: the end is cut off with a NUL for the measure and put back.
    private static float Width(ITextMeasure atlas, byte* p, int from, int to)
    {
        var kept = p[to];
        p[to] = 0;
        var w = atlas.Width(p + from);
        p[to] = kept;
        return w;
    }

    /// <summary>The text of line <paramref name="line"/> (for tests and diagnostics).</summary>
    public string LineText(int line)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)line, (uint)LineCount, nameof(line));
        var start = _lineStarts[line];
        var end = Array.IndexOf(_utf8, (byte)0, start);
        return Encoding.UTF8.GetString(_utf8, start, end - start);
    }

    private void AddLine(int start, float width)
    {
        if (LineCount == _lineStarts.Length)
        {
            Array.Resize(ref _lineStarts, LineCount * 2);
            Array.Resize(ref _lineWidths, LineCount * 2);
        }
        _lineStarts[LineCount] = start;
        _lineWidths[LineCount] = width;
        LineCount++;
    }

    /// <summary>Width of line <paramref name="line"/> at <paramref name="fontSize"/> pixels.</summary>
    public float LineWidth(int line, float fontSize) => _lineWidths[line] * fontSize / FontAtlas.BaseSize;

    /// <summary>Width of the widest line and the height of all lines at <paramref name="fontSize"/> pixels.</summary>
    public Vector2 Measure(float fontSize)
    {
        var widest = 0f;
        for (var l = 0; l < LineCount; l++) widest = MathF.Max(widest, _lineWidths[l]);
        return new Vector2(widest * fontSize / FontAtlas.BaseSize, TextPainter.BlockHeight(LineCount, fontSize));
    }

    internal byte* LinePointer(byte* start, int line) => start + _lineStarts[line];
    internal byte[] Bytes => _utf8;
}
