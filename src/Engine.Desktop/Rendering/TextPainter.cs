using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;

namespace Kerbside.Engine.Desktop;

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
    /// is where the block sits in the box: (0,0) top-left, (0.5,0.5) centred, (1,1) bottom-right. Answers the pixels
    /// the text may have covered, outline included (a little more than its glyphs, never less).
    /// </summary>
    public Rectangle Draw(PreparedText text, Rectangle box, float fontSize, Vector2 align, Raylib_cs.Color color,
        Raylib_cs.Color outline = default, float outlineWidth = 0)
    {
        if (text.LineCount == 0 || fontSize <= 0) return default;
        var blockHeight = BlockHeight(text.LineCount, fontSize);
        var top = box.Y + (box.Height - blockHeight) * align.Y;
        // Glyphs reach a little past their advance and the line's height (accents, descenders, the atlas's padding).
        var reach = (outlineWidth > 0 && outline.A > 0 ? outlineWidth : 0) + fontSize * 0.35f + 2f;
        var (left, right) = (float.PositiveInfinity, float.NegativeInfinity);
        fixed (byte* start = text.Bytes)
        {
            for (var l = 0; l < text.LineCount; l++)
            {
                var width = text.LineWidth(l, fontSize);
                var position = new Vector2(box.X + (box.Width - width) * align.X, top + l * fontSize * LineHeight);
                position = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
                left = MathF.Min(left, position.X);
                right = MathF.Max(right, position.X + width);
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
        var blockTop = MathF.Round(top);
        return new Rectangle(left - reach, blockTop - reach, right - left + 2 * reach, blockHeight + 2 * reach);
    }
}
