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

    public UiPainter(TextPainter text) => _text = text;

    public TextPainter Text => _text;

    public int Paint(EngineCore engine, RaylibRenderer renderer)
    {
        engine.Ui.GetDrawList(_items);
        _height = renderer.Height;
        _sprites = renderer.Sprites;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            switch (item.Graphic)
            {
                case EngineImage image: DrawImage(image, item); break;
                case Label label: DrawLabel(label, item); break;
            }
        }
        return _items.Count;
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
                // The slice's angles are counter-clockwise with y up; the image's 2D space has y down.
                var from = -start;
                var to = -(start + sweep);
                var segments = Math.Max(8, (int)(MathF.Abs(sweep) / 6f));
                Raylib.DrawCircleSector(center, MathF.Min(rect.Width, rect.Height) * 0.5f, MathF.Min(from, to), MathF.Max(from, to),
                    segments, color);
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
        else if (roundness > 0) Raylib.DrawRectangleRounded(rect, roundness, CornerSegments, color);
        else Raylib.DrawRectangleRec(rect, color);
    }

    // A soft shadow: a few widening, fainter layers under the offset shape.
    private static void DrawShadow(Rectangle rect, float roundness, float radius, EngineImage image, in UiDrawItem item)
    {
        var shadow = item.Apply(image.ShadowColor);
        if (shadow.A <= 0) return;
        var offset = image.ShadowOffset * item.PixelsPerUnit;
        var basis = new Rectangle(rect.X + offset.X, rect.Y - offset.Y, rect.Width, rect.Height);
        var blur = MathF.Max(2f, MathF.Min(offset.Length() * 0.8f, 14f));
        const int layers = 4;
        for (var k = layers; k >= 1; k--)
        {
            var grow = blur * k / layers;
            var layer = new Rectangle(basis.X - grow * 0.5f, basis.Y - grow * 0.5f, basis.Width + grow, basis.Height + grow);
            var r = Roundness(radius + grow * 0.5f, layer.Width, layer.Height);
            var alpha = shadow.A * (1.6f / layers) * (1f - (k - 1) / (float)layers);
            Raylib.DrawRectangleRounded(layer, MathF.Max(r, roundness * 0.5f), CornerSegments,
                RaylibColors.From(shadow with { A = Math.Clamp(alpha, 0f, 1f) }));
        }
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

    public void Dispose() => _items.Clear();
}

/// <summary>GPU textures of UI sprites, made on first use; those of sprites nobody holds any more are freed now and then.</summary>
public sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<int, (WeakReference<Sprite> Owner, Texture2D Texture)> _byId = new();
    private readonly List<int> _dead = new();
    private int _frames;

    public int Count => _byId.Count;

    public unsafe Texture2D Get(Sprite sprite)
    {
        if (_byId.TryGetValue(sprite.Id, out var entry)) return entry.Texture;
        Texture2D texture;
        fixed (byte* pixels = sprite.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _byId[sprite.Id] = (new WeakReference<Sprite>(sprite), texture);
        return texture;
    }

    public void SweepNowAndThen()
    {
        if (++_frames < 600) return;
        _frames = 0;
        foreach (var (id, entry) in _byId)
            if (!entry.Owner.TryGetTarget(out _)) _dead.Add(id);
        foreach (var id in _dead)
        {
            Raylib.UnloadTexture(_byId[id].Texture);
            _byId.Remove(id);
        }
        _dead.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _byId.Values) Raylib.UnloadTexture(entry.Texture);
        _byId.Clear();
    }
}
