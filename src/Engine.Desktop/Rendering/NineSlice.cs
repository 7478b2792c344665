using System.Numerics;
using Raylib_cs;
using EngineImage = Kerbside.Engine.Image;
using EngineRect = Kerbside.Engine.Rect;

namespace Kerbside.Engine.Desktop;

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
