using System.Numerics;
using Raylib_cs;
using EngineImage = Kerbside.Engine.Image;
using EngineRect = Kerbside.Engine.Rect;

namespace Kerbside.Engine.Desktop;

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
            _texture = MipmapChain.Upload(image);
        }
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
