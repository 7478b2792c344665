using System.Numerics;
using Raylib_cs;
using EngineImage = Kerbside.Engine.Image;
using EngineRect = Kerbside.Engine.Rect;

namespace Kerbside.Engine.Desktop;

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
