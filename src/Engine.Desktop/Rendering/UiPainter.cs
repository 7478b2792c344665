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
/// (pressed and disabled buttons, group alpha). It all goes through Raylib's 2D batch. When only some elements changed
/// since the last painting, it tells the renderer the part of the image they cover, and can paint within that part
/// alone (<see cref="RaylibRenderer.OverlayClip"/>): a breathing caption costs its own pixels, not the screen's.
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
    // The pixels each element of the list covered as it was painted (the image's 2D space).
    private readonly List<Rectangle> _covered = new();
    private Rectangle? _clip;
    private bool _spilled;

    public UiPainter(TextPainter text) => _text = text;

    public TextPainter Text => _text;

    public int Paint(EngineCore engine, RaylibRenderer renderer)
    {
        engine.Ui.GetDrawList(_items);
        _height = renderer.Height;
        _sprites = renderer.Sprites;
        _clip = renderer.OverlayClip;
        _spilled = false;
        var frame = engine.Time.FrameCount;
        _covered.Clear();
        // Shapes are drawn in whatever winding suits them.
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            var covered = item.Graphic switch
            {
                EngineImage image => DrawImage(image, item),
                Label label => DrawLabel(label, item),
                VideoImage video => DrawVideo(video, item),
                _ => default,
            };
            // With the fringe its smoothed edges may reach past its rectangle.
            if (covered.Width > 0 && covered.Height > 0)
            {
                const float fringe = UiPictureState.MarginPixels;
                covered = new Rectangle(covered.X - fringe, covered.Y - fringe, covered.Width + 2 * fringe, covered.Height + 2 * fringe);
            }
            _covered.Add(covered);
            // Painting within a part of the image: whatever changed must have stayed inside it.
            if (_clip is { } clip && !UiPictureState.Within(clip, covered) && _picture.Changed(i, item, frame)) _spilled = true;
        }
        _videos.SweepNowAndThen();
        _picture.Shown(_items, _covered, frame);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        return _items.Count;
    }

    public bool AddPictureState(EngineCore engine, ref PictureHash hash)
    {
        engine.Ui.GetDrawList(_items);
        return _picture.Add(_items, engine.Time.FrameCount, ref hash);
    }

    public bool TryChangedRegion(EngineCore engine, out Rectangle region) =>
        _picture.TryChangedRegion(_items, engine.Time.FrameCount, out region);

    public bool StayedWithinClip => !_spilled;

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

    private Rectangle DrawVideo(VideoImage video, in UiDrawItem item)
    {
        _videos.Draw(video, item.Rect, item.Color, _height);
        return ToScreen(item.Rect, _height);
    }

    // Answers the pixels the image covers, its shadow's among them.
    private Rectangle DrawImage(EngineImage image, in UiDrawItem item)
    {
        var rect = ToScreen(item.Rect, _height);
        if (rect.Width <= 0 || rect.Height <= 0) return default;
        var covered = rect;
        var radius = image.CornerRadius * MathF.Min(item.PixelsPerUnit.X, item.PixelsPerUnit.Y);
        var roundness = Roundness(radius, rect.Width, rect.Height);

        if (image.Shadow && (image.FillMethod == FillMethod.None || image.FillAmount > 0))
            covered = UiPictureState.Union(covered, DrawShadow(rect, roundness, radius, image, item));

        var color = RaylibColors.From(item.Color);
        if (color.A == 0) return covered;
        switch (image.FillMethod)
        {
            case FillMethod.None:
                DrawShape(image, rect, roundness, color);
                break;
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                if (image.FillAmount <= 0) return covered;
                ClipTo(ToScreen(image.FilledRect(item.Rect), _height));
                DrawShape(image, rect, roundness, color);
                Unclip();
                break;
            case FillMethod.Radial360:
                if (image.FillAmount <= 0) return covered;
                var (start, sweep) = image.RadialSlice();
                var center = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
                _shapes.DrawPie(center, MathF.Min(rect.Width, rect.Height) * 0.5f, start, sweep, color);
                break;
        }
        return covered;
    }

    // Scissors to a rectangle of the image, inside the part being painted when there is one.
    private void ClipTo(Rectangle r)
    {
        if (_clip is { } clip) r = Intersect(r, clip);
        var left = (int)MathF.Floor(r.X);
        var top = (int)MathF.Floor(r.Y);
        Raylib.BeginScissorMode(left, top, Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - left),
            Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - top));
    }

    // Back to the part being painted, or to no scissor.
    private void Unclip()
    {
        if (_clip is { } clip) ClipTo(clip);
        else Raylib.EndScissorMode();
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var left = MathF.Max(a.X, b.X);
        var top = MathF.Max(a.Y, b.Y);
        return new Rectangle(left, top, MathF.Max(0, MathF.Min(a.X + a.Width, b.X + b.Width) - left),
            MathF.Max(0, MathF.Min(a.Y + a.Height, b.Y + b.Height) - top));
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
    private Rectangle DrawShadow(Rectangle rect, float roundness, float radius, EngineImage image, in UiDrawItem item)
    {
        var shadow = item.Apply(image.ShadowColor);
        if (shadow.A <= 0) return default;
        var offset = image.ShadowOffset * item.PixelsPerUnit;
        var spread = Math.Clamp(offset.Length() * 0.9f, 3f, 16f);
        var area = new Rectangle(rect.X + offset.X - spread, rect.Y - offset.Y - spread, rect.Width + 2 * spread, rect.Height + 2 * spread);
        var corner = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        _shadow.Draw(area, spread + corner * (roundness > 0 ? 1f : 0f), RaylibColors.From(shadow));
        return area;
    }

    // Answers the pixels the text covers, its outline's among them.
    private Rectangle DrawLabel(Label label, in UiDrawItem item)
    {
        var rect = ToScreen(item.Rect, _height);
        var size = label.FontSize * item.PixelsPerUnit.Y;
        if (size < 1f || string.IsNullOrEmpty(label.Text)) return default;
        var wrap = label.WordWrap ? TextPainter.WrapWidthFor(rect.Width, size) : float.PositiveInfinity;
        var prepared = _text.Prepare(label, label.Text, wrap);
        var color = RaylibColors.From(item.Color);
        if (color.A == 0) return default;
        var outline = label.OutlineWidth * item.PixelsPerUnit.Y;
        return _text.Draw(prepared, rect, size, AlignmentOf(label.Alignment), color, RaylibColors.From(item.Apply(label.OutlineColor)), outline);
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
