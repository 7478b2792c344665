namespace Kerbside.Engine;

/// <summary>
/// A picture whose pixels code paints on the CPU: <see cref="SetPixel"/> changes the pixels here, and
/// <see cref="Apply"/> says the change is done, so a renderer uploads the pixels again (it compares
/// <see cref="Version"/>). Pixel (0, 0) is the bottom-left, as on the screen. A <see cref="Sprite"/> made over a texture
/// (<see cref="Sprite.Of(Texture)"/>) shows it, changes included, on images and world sprites.
/// </summary>
public sealed class Texture
{
    private static int s_ids;
    private readonly byte[] _pixels;

    /// <summary>A texture of <paramref name="width"/> × <paramref name="height"/> filled with <paramref name="fill"/>
    /// (clear when none is given).</summary>
    public Texture(string name, int width, int height, Color? fill = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckSide(width, nameof(width));
        CheckSide(height, nameof(height));
        Name = name;
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
        Id = Interlocked.Increment(ref s_ids);
        if (fill is { } c)
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++) SetPixel(x, y, c);
    }

    /// <summary>A texture holding a copy of the sprite's pixels (same size, same picture).</summary>
    public static Texture CopyOf(Sprite sprite, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var texture = new Texture(name ?? sprite.Name, sprite.Width, sprite.Height);
        sprite.Pixels.CopyTo(texture._pixels);
        return texture;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Unique among the textures of the process.</summary>
    public int Id { get; }

    /// <summary>Grows with every <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA bytes, rows from the top down (as sprites and GPU uploads take them).</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    /// <summary>Paints one pixel; it shows once <see cref="Apply"/> is called.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        var i = Index(x, y);
        _pixels[i] = ToByte(color.R);
        _pixels[i + 1] = ToByte(color.G);
        _pixels[i + 2] = ToByte(color.B);
        _pixels[i + 3] = ToByte(color.A);
    }

    /// <summary>The painting is done: renderers upload the pixels before they next draw the texture.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), (x, y),
                $"Pixel ({x}, {y}) is outside texture '{Name}' of {Width}x{Height}.");
        return ((Height - 1 - y) * Width + x) * 4;
    }

    private static void CheckSide(int side, string what)
    {
        if (side <= 0 || side > Sprite.MaxSide)
            throw new ArgumentOutOfRangeException(what, side, $"Texture {what} {side} must lie between 1 and {Sprite.MaxSide}.");
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"Texture '{Name}' {Width}x{Height}";
}
