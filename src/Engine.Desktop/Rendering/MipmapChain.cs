using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// A texture with its smaller levels worked out here, each the 2 × 2 average of the one above, and uploaded with it in
/// one go. Asking the GL to make them (glGenerateMipmap) costs Mesa's software renderer a shader built for each pixel
/// format, about a tenth of a second apiece while the game starts; the same levels made here take a few milliseconds.
/// </summary>
public static unsafe class MipmapChain
{
    /// <summary>Levels of a full chain, down to 1 × 1: one more than the whole base-2 logarithm of the longer side.</summary>
    public static int LevelCount(int width, int height) =>
        1 + BitOperations.Log2((uint)Math.Max(1, Math.Max(width, height)));

    /// <summary>Bytes a pixel of the 8-bit-a-channel formats the chain is made for.</summary>
    public static int BytesPerPixel(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8 => 3,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => throw new ArgumentException($"Mipmaps are made here only for 8-bit channels, not {format}.", nameof(format)),
    };

    /// <summary>
    /// Every level of <paramref name="pixels"/> (<paramref name="width"/> × <paramref name="height"/>, rows top to
    /// bottom, <paramref name="bytesPerPixel"/> a pixel), one after the other in the order the GL takes them: each
    /// level half the one above in each direction (rounded down, at least 1), its pixels the rounded average of the
    /// 2 × 2 above them (the last row or column of an odd side repeated where the square runs over).
    /// </summary>
    public static byte[] Levels(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerPixel)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bytesPerPixel);
        if (pixels.Length != width * height * bytesPerPixel)
            throw new ArgumentException($"{pixels.Length} bytes for {width} x {height} pixels of {bytesPerPixel} bytes.", nameof(pixels));
        var count = LevelCount(width, height);
        var total = 0;
        for (int i = 0, w = width, h = height; i < count; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * bytesPerPixel;
        var levels = new byte[total];
        pixels.CopyTo(levels);
        fixed (byte* chain = levels)
        {
            byte* source = chain;
            var (sw, sh) = (width, height);
            for (var level = 1; level < count; level++)
            {
                byte* target = source + sw * sh * bytesPerPixel;
                int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
                Halve(source, sw, sh, target, dw, dh, bytesPerPixel);
                source = target;
                (sw, sh) = (dw, dh);
            }
        }
        return levels;
    }

    // Compiled optimised from the first call: it runs once per texture, over millions of bytes, while the game starts.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Halve(byte* source, int sw, int sh, byte* target, int dw, int dh, int bytesPerPixel)
    {
        var rowBytes = sw * bytesPerPixel;
        for (var y = 0; y < dh; y++)
        {
            byte* row0 = source + Math.Min(2 * y, sh - 1) * rowBytes;
            byte* row1 = source + Math.Min(2 * y + 1, sh - 1) * rowBytes;
            byte* to = target + y * dw * bytesPerPixel;
            // The square's two columns side by side; only a row 1 wide has its one column taken twice.
            var paired = Math.Min(dw, sw / 2);
            for (var x = 0; x < paired; x++)
            {
                var a = 2 * x * bytesPerPixel;
                for (var c = 0; c < bytesPerPixel; c++, a++)
                    to[x * bytesPerPixel + c] = (byte)((row0[a] + row0[a + bytesPerPixel] + row1[a] + row1[a + bytesPerPixel] + 2) >> 2);
            }
            for (var x = paired; x < dw; x++)
            {
                var c0 = Math.Min(2 * x, sw - 1) * bytesPerPixel;
                var c1 = Math.Min(2 * x + 1, sw - 1) * bytesPerPixel;
                for (var c = 0; c < bytesPerPixel; c++)
                    to[x * bytesPerPixel + c] = (byte)((row0[c0 + c] + row0[c1 + c] + row1[c0 + c] + row1[c1 + c] + 2) >> 2);
            }
        }
    }

    /// <summary>Uploads <paramref name="image"/> (8-bit channels) with its full chain of levels; the texture filters
    /// trilinearly when it is drawn smaller. The image stays the caller's.</summary>
    public static Texture2D Upload(Raylib_cs.Image image)
    {
        var bytesPerPixel = BytesPerPixel(image.Format);
        return Upload(image, Levels(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * bytesPerPixel), image.Width, image.Height, bytesPerPixel));
    }

    /// <summary>Uploads the chain <paramref name="levels"/> made beforehand (<see cref="Levels"/>) for an image of the size
    /// and format of <paramref name="image"/>, whose own pixels are not read.</summary>
    public static Texture2D Upload(Raylib_cs.Image image, byte[] levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var count = LevelCount(image.Width, image.Height);
        var expected = 0;
        for (int i = 0, w = image.Width, h = image.Height; i < count; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            expected += w * h * BytesPerPixel(image.Format);
        if (levels.Length != expected)
            throw new ArgumentException($"{levels.Length} bytes for the levels of {image.Width} x {image.Height}, not {expected}.", nameof(levels));
        fixed (byte* data = levels)
        {
            var chain = image with { Data = data, Mipmaps = count };
            var texture = Raylib.LoadTextureFromImage(chain);
            if (texture.Id != 0) Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
    }
}
