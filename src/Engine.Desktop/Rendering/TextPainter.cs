using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// The game's font: the vendored TTF rasterised once at a large size (so big titles stay crisp) with mipmaps and
/// trilinear filtering (so small labels stay smooth). Without the file it falls back to Raylib's built-in font and
/// logs a warning.
/// </summary>
public sealed unsafe class FontAtlas : ITextMeasure, IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int BaseSize = 96;

    private readonly bool _owned;

    public FontAtlas(string? path, Log? log = null)
    {
        if (path is not null && File.Exists(path))
        {
            var codepoints = Codepoints();
            fixed (int* cp = codepoints)
            {
                var bytes = Encoding.UTF8.GetBytes(path + "\0");
                fixed (byte* p = bytes) Font = Raylib.LoadFontEx((sbyte*)p, BaseSize, cp, codepoints.Length);
            }
            _owned = Raylib.IsFontValid(Font) && Font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        }
        if (!_owned)
        {
            log?.Warning($"Font '{path}' could not be loaded; text uses the built-in font.");
            Font = Raylib.GetFontDefault();
            return;
        }
        var texture = Font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = Font;
        font.Texture = texture;
        Font = font;
        Path = path;
    }

    public Font Font { get; }
    public string? Path { get; }
    public bool IsVendored => _owned;

    /// <summary>Printable ASCII, Latin-1 and the typographic marks the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122]);
        return list.ToArray();
    }

    public float Width(byte* utf8) => Raylib.MeasureTextEx(Font, (sbyte*)utf8, BaseSize, 0).X;

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}

/// <summary>Measures a line of text at the atlas size (the font's; a fixed-width stand-in in tests).</summary>
public unsafe interface ITextMeasure
{
    /// <summary>Width in pixels at <see cref="FontAtlas.BaseSize"/> of the NUL-terminated UTF-8 line at <paramref name="utf8"/>.</summary>
    float Width(byte* utf8);
}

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

/// <summary>Draws prepared texts with alignment and an optional outline, in the 2D space of the game image.</summary>
public sealed unsafe class TextPainter
{
    /// <summary>Line height as a share of the font size.</summary>
    public const float LineHeight = 1.18f;

    private readonly ConditionalWeakTable<object, PreparedText> _byOwner = new();

    public TextPainter(FontAtlas atlas) => Atlas = atlas;

    public FontAtlas Atlas { get; }

    public static float BlockHeight(int lines, float fontSize) =>
        lines <= 0 ? 0 : fontSize + (lines - 1) * fontSize * LineHeight;

    /// <summary>The prepared form of <paramref name="text"/> kept for <paramref name="owner"/> (a label).</summary>
    public PreparedText Prepare(object owner, string? text, float wrapWidth = float.PositiveInfinity)
    {
        var prepared = _byOwner.GetValue(owner, static _ => new PreparedText());
        prepared.Set(text, Atlas, wrapWidth);
        return prepared;
    }

    /// <summary>The wrap width at the atlas size for a box <paramref name="boxWidth"/> pixels wide at <paramref name="fontSize"/>.</summary>
    public static float WrapWidthFor(float boxWidth, float fontSize) =>
        fontSize > 0 ? boxWidth * FontAtlas.BaseSize / fontSize : float.PositiveInfinity;

    /// <summary>
    /// Draws <paramref name="text"/> inside <paramref name="box"/> (x, y top-left, y down). <paramref name="align"/>
    /// is where the block sits in the box: (0,0) top-left, (0.5,0.5) centred, (1,1) bottom-right.
    /// </summary>
    public void Draw(PreparedText text, Rectangle box, float fontSize, Vector2 align, Raylib_cs.Color color,
        Raylib_cs.Color outline = default, float outlineWidth = 0)
    {
        if (text.LineCount == 0 || fontSize <= 0) return;
        var blockHeight = BlockHeight(text.LineCount, fontSize);
        var top = box.Y + (box.Height - blockHeight) * align.Y;
        fixed (byte* start = text.Bytes)
        {
            for (var l = 0; l < text.LineCount; l++)
            {
                var width = text.LineWidth(l, fontSize);
                var position = new Vector2(box.X + (box.Width - width) * align.X, top + l * fontSize * LineHeight);
                position = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
                var line = (sbyte*)text.LinePointer(start, l);
                if (outlineWidth > 0 && outline.A > 0)
                {
                    for (var k = 0; k < 8; k++)
                    {
                        var angle = k * MathF.PI / 4f;
                        var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * outlineWidth;
                        Raylib.DrawTextEx(Atlas.Font, line, position + offset, fontSize, 0, outline);
                    }
                }
                Raylib.DrawTextEx(Atlas.Font, line, position, fontSize, 0, color);
            }
        }
    }
}
