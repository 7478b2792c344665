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
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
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

/// <summary>
/// Rounded rectangles, circles and pie slices with smooth edges and no multisampling: the corners come from one
/// texture holding a rounded square with an anti-aliased rim (mipmapped, so small corners stay smooth), drawn as nine
/// pieces; a pie is a fan textured with the same round shape, so its curved rim is smooth too.
/// </summary>
internal sealed unsafe class SmoothShapes : IDisposable
{
    private const int Corner = 64;
    // A clear margin round the shape, so a fan reaching past the rim samples nothing.
    private const int Pad = 2;
    private const int Side = Pad * 2 + Corner * 2 + 2;
    private readonly Texture2D _texture;

    public SmoothShapes()
    {
        var pixels = new byte[Side * Side * 4];
        for (var y = 0; y < Side; y++)
            for (var x = 0; x < Side; x++)
            {
                var dx = MathF.Max(0, MathF.Max(Pad + Corner - (x + 0.5f), x + 0.5f - (Side - Pad - Corner)));
                var dy = MathF.Max(0, MathF.Max(Pad + Corner - (y + 0.5f), y + 0.5f - (Side - Pad - Corner)));
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var i = (y * Side + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = RaylibColors.ToByte(Math.Clamp(Corner - d + 0.5f, 0f, 1f));
            }
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = Side, Height = Side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _texture = Raylib.LoadTextureFromImage(image);
        }
        var texture = _texture;
        Raylib.GenTextureMipmaps(ref texture);
        _texture = texture;
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
    }

    /// <summary>A rectangle with corners of <paramref name="radius"/> pixels (capped at half the shorter side).</summary>
    public void DrawRounded(Rectangle rect, float radius, Raylib_cs.Color color)
    {
        var r = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (r < 0.75f)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }
        Span<float> sx = [Pad, Pad + Corner, Side - Pad - Corner, Side - Pad];
        Span<float> dx = [rect.X, rect.X + r, rect.X + rect.Width - r, rect.X + rect.Width];
        Span<float> dy = [rect.Y, rect.Y + r, rect.Y + rect.Height - r, rect.Y + rect.Height];
        NineSlice.Draw(_texture, sx, dx, dy, color);
    }

    /// <summary>
    /// A pie slice of a circle: <paramref name="startDegrees"/> counter-clockwise from +x with y up (as the UI gives
    /// it), turning by <paramref name="sweepDegrees"/> (negative clockwise).
    /// </summary>
    public void DrawPie(Vector2 center, float radius, float startDegrees, float sweepDegrees, Raylib_cs.Color color)
    {
        if (radius <= 0 || sweepDegrees == 0) return;
        var segments = Math.Max(6, (int)MathF.Ceiling(MathF.Abs(sweepDegrees) / 6f));
        // The fan reaches a little past the rim, so the texture's smooth edge, not the fan, draws the curve.
        var reach = radius * 1.08f;
        var half = Corner + 1f;
        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var k = 0; k < segments; k++)
        {
            Vertex(center, center, radius, half);
            Vertex(center, PointAt(center, reach, startDegrees + sweepDegrees * k / segments), radius, half);
            Vertex(center, PointAt(center, reach, startDegrees + sweepDegrees * (k + 1) / segments), radius, half);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The image's 2D space has y down, so an angle counter-clockwise with y up turns the other way here.
    private static Vector2 PointAt(Vector2 center, float radius, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return center + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * radius;
    }

    private static void Vertex(Vector2 center, Vector2 p, float radius, float half)
    {
        var uv = (new Vector2(Side * 0.5f) + (p - center) / radius * half) / Side;
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void Dispose() => Raylib.UnloadTexture(_texture);
}

/// <summary>
/// A soft-edged rectangle drawn as nine pieces of one small falloff texture, so a shadow of any size costs one
/// blended pass (the corners round, the edges fade over the border width).
/// </summary>
internal sealed unsafe class SoftShadow : IDisposable
{
    private const int Border = 32;
    private const int Side = Border * 2 + 2;
    private readonly Texture2D _texture;

    public SoftShadow()
    {
        var pixels = new byte[Side * Side * 4];
        for (var y = 0; y < Side; y++)
            for (var x = 0; x < Side; x++)
            {
                // Distance from the solid middle, measured in the border's width: 0 inside, 1 at the outer edge.
                var dx = MathF.Max(0, MathF.Max(Border - x, x - (Side - 1 - Border))) / Border;
                var dy = MathF.Max(0, MathF.Max(Border - y, y - (Side - 1 - Border))) / Border;
                var d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                var a = 1f - d * d * (3f - 2f * d);
                var i = (y * Side + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = RaylibColors.ToByte(a);
            }
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = Side, Height = Side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
    }

    /// <summary>Fills <paramref name="area"/>, fading to nothing over <paramref name="border"/> pixels at its edges.</summary>
    public void Draw(Rectangle area, float border, Raylib_cs.Color color)
    {
        var b = MathF.Min(border, MathF.Min(area.Width, area.Height) * 0.5f);
        if (b <= 0 || color.A == 0) return;
        Span<float> sx = [0, Border, Side - Border, Side];
        Span<float> dx = [area.X, area.X + b, area.X + area.Width - b, area.X + area.Width];
        Span<float> dy = [area.Y, area.Y + b, area.Y + area.Height - b, area.Y + area.Height];
        NineSlice.Draw(_texture, sx, dx, dy, color);
    }

    public void Dispose() => Raylib.UnloadTexture(_texture);
}

/// <summary>GPU textures of UI sprites, made on first use; those of sprites nobody holds any more are freed now and then.</summary>
public sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<int, (WeakReference<Sprite> Owner, Texture2D Texture)> _byId = new();
    private readonly List<int> _dead = new();
    private readonly PaintedTextures _painted = new();
    private int _frames;

    public int Count => _byId.Count;

    public unsafe Texture2D Get(Sprite sprite)
    {
        if (sprite.Texture is { } painted) return _painted.Get(painted);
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
        _painted.Sweep();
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
        _painted.Dispose();
        foreach (var entry in _byId.Values) Raylib.UnloadTexture(entry.Texture);
        _byId.Clear();
    }
}

/// <summary>Draws a texture cut into 3 × 3 pieces (corners keep their size, edges and middle stretch).</summary>
internal static class NineSlice
{
    /// <param name="sx">The four cut lines in the texture (same on both axes).</param>
    /// <param name="dx">The four column edges on screen.</param>
    /// <param name="dy">The four row edges on screen.</param>
    public static void Draw(Texture2D texture, ReadOnlySpan<float> sx, ReadOnlySpan<float> dx, ReadOnlySpan<float> dy,
        Raylib_cs.Color color)
    {
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var w = dx[col + 1] - dx[col];
                var h = dy[row + 1] - dy[row];
                if (w <= 0 || h <= 0) continue;
                var source = new Rectangle(sx[col], sx[row], sx[col + 1] - sx[col], sx[row + 1] - sx[row]);
                Raylib.DrawTexturePro(texture, source, new Rectangle(dx[col], dy[row], w, h), Vector2.Zero, 0, color);
            }
    }
}
