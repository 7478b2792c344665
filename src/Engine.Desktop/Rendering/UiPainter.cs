using System.Numerics;
using Raylib_cs;
using EngineImage = Kerbside.Engine.Image;
using EngineRect = Kerbside.Engine.Rect;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// Draws the UI over the 3D views in the order the UI walk lists it (canvases by sort order, parents before children):
/// images as plain or rounded rectangles with a soft drop shadow, textured by their sprite, filled horizontally or
/// vertically (the shape clipped to the filled part, so a rounded bar keeps its ends) or radially (a pie slice);
/// labels in the game font with alignment, wrapping and an outline; every colour times the tint the walk gives
/// (pressed and disabled buttons, group alpha). It all goes through Raylib's 2D batch.
/// </summary>
public sealed class UiPainter : IOverlayPainter, IDisposable
{
    /// <summary>Segments per rounded corner.</summary>
    public const int CornerSegments = 10;

    private readonly List<UiDrawItem> _items = new();
    private readonly TextPainter _text;
    private SpriteTextures? _sprites;
    private int _height;
    private readonly SoftShadow _shadow = new();
    private readonly SmoothShapes _shapes = new();
    private readonly VideoFramePainter _videos = new();
    private readonly UiPictureState _picture = new();

    public UiPainter(TextPainter text) => _text = text;

    public TextPainter Text => _text;

    public int Paint(EngineCore engine, RaylibRenderer renderer)
    {
        engine.Ui.GetDrawList(_items);
        _height = renderer.Height;
        _sprites = renderer.Sprites;
        // Shapes are drawn in whatever winding suits them.
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            switch (item.Graphic)
            {
                case EngineImage image: DrawImage(image, item); break;
                case Label label: DrawLabel(label, item); break;
                case VideoImage video: _videos.Draw(video, item.Rect, item.Color, _height); break;
            }
        }
        _videos.SweepNowAndThen();
        _picture.Shown(_items);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        return _items.Count;
    }

    public bool AddPictureState(EngineCore engine, ref PictureHash hash)
    {
        engine.Ui.GetDrawList(_items);
        return _picture.Add(_items, ref hash);
    }

    /// <summary>A rectangle of the UI (origin bottom-left, y up) in the image's 2D space (origin top-left, y down).</summary>
    public static Rectangle ToScreen(EngineRect r, float screenHeight) =>
        new(r.X, screenHeight - (r.Y + r.Height), r.Width, r.Height);

    /// <summary>Raylib's roundness (share of the shorter side) for a corner radius in pixels, capped at half that side.</summary>
    public static float Roundness(float radius, float width, float height)
    {
        var shorter = MathF.Min(width, height);
        if (radius <= 0 || shorter <= 0) return 0;
        return MathF.Min(1f, 2f * radius / shorter);
    }

    private void DrawImage(EngineImage image, in UiDrawItem item)
    {
        var rect = ToScreen(item.Rect, _height);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var radius = image.CornerRadius * MathF.Min(item.PixelsPerUnit.X, item.PixelsPerUnit.Y);
        var roundness = Roundness(radius, rect.Width, rect.Height);

        if (image.Shadow && (image.FillMethod == FillMethod.None || image.FillAmount > 0))
            DrawShadow(rect, roundness, radius, image, item);

        var color = RaylibColors.From(item.Color);
        if (color.A == 0) return;
        switch (image.FillMethod)
        {
            case FillMethod.None:
                DrawShape(image, rect, roundness, color);
                break;
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                if (image.FillAmount <= 0) return;
                var filled = ToScreen(image.FilledRect(item.Rect), _height);
                Raylib.BeginScissorMode((int)MathF.Floor(filled.X), (int)MathF.Floor(filled.Y),
                    (int)MathF.Ceiling(filled.Width), (int)MathF.Ceiling(filled.Height));
                DrawShape(image, rect, roundness, color);
                Raylib.EndScissorMode();
                break;
            case FillMethod.Radial360:
                if (image.FillAmount <= 0) return;
                var (start, sweep) = image.RadialSlice();
                var center = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
                _shapes.DrawPie(center, MathF.Min(rect.Width, rect.Height) * 0.5f, start, sweep, color);
                break;
        }
    }

    private void DrawShape(EngineImage image, Rectangle rect, float roundness, Raylib_cs.Color color)
    {
        if (image.Sprite is { } sprite)
        {
            var texture = _sprites!.Get(sprite);
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0, color);
        }
        else _shapes.DrawRounded(rect, roundness * MathF.Min(rect.Width, rect.Height) * 0.5f, color);
    }

    // A soft shadow: the offset shape spread by a blur margin, drawn in one pass from a falloff texture.
    private void DrawShadow(Rectangle rect, float roundness, float radius, EngineImage image, in UiDrawItem item)
    {
        var shadow = item.Apply(image.ShadowColor);
        if (shadow.A <= 0) return;
        var offset = image.ShadowOffset * item.PixelsPerUnit;
        var spread = Math.Clamp(offset.Length() * 0.9f, 3f, 16f);
        var area = new Rectangle(rect.X + offset.X - spread, rect.Y - offset.Y - spread, rect.Width + 2 * spread, rect.Height + 2 * spread);
        var corner = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        _shadow.Draw(area, spread + corner * (roundness > 0 ? 1f : 0f), RaylibColors.From(shadow));
    }

    private void DrawLabel(Label label, in UiDrawItem item)
    {
        var rect = ToScreen(item.Rect, _height);
        var size = label.FontSize * item.PixelsPerUnit.Y;
        if (size < 1f || string.IsNullOrEmpty(label.Text)) return;
        var wrap = label.WordWrap ? TextPainter.WrapWidthFor(rect.Width, size) : float.PositiveInfinity;
        var prepared = _text.Prepare(label, label.Text, wrap);
        var color = RaylibColors.From(item.Color);
        if (color.A == 0) return;
        var outline = label.OutlineWidth * item.PixelsPerUnit.Y;
        _text.Draw(prepared, rect, size, AlignmentOf(label.Alignment), color, RaylibColors.From(item.Apply(label.OutlineColor)), outline);
    }

    /// <summary>Where a block of text sits in its box for each of the nine positions (x right, y down).</summary>
    public static Vector2 AlignmentOf(TextAlignment alignment)
    {
        var index = (int)alignment;
        return new Vector2(index % 3 * 0.5f, index / 3 * 0.5f);
    }

    public void Dispose()
    {
        _items.Clear();
        _shadow.Dispose();
        _shapes.Dispose();
        _videos.Dispose();
    }
}
