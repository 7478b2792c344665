/*
 * Checks that Texture addresses pixels from the bottom left while storing its rows top down, four
 * bytes to a pixel, and that sprites can either look onto a texture or be copied into one.
 * Sprite.Of keeps the texture itself; Texture.CopyOf makes separate pixels.
 */
namespace Kerbside.Engine.Tests;

public sealed class TextureTests
{
    [Fact]
    public void Painted_pixels_read_back_from_the_bottom_left_and_lie_in_the_rows_top_down()
    {
        var texture = new Texture("Wall", 3, 2, Color.White);
        texture.SetPixel(0, 0, new Color(1, 0, 0, 1));
        Assert.Equal(new Color(1, 0, 0, 1), texture.GetPixel(0, 0));
        Assert.Equal(Color.White, texture.GetPixel(2, 1));
        // Row y = 0 is the last row of the bytes.
        Assert.Equal(255, texture.Pixels[(1 * 3 + 0) * 4]);
        // In a 3x2 texture (0, 0) starts at byte (1 * 3 + 0) * 4 = 12; byte 13 is its green, which
        // is 0 for pure red.
        Assert.Equal(0, texture.Pixels[(1 * 3 + 0) * 4 + 1]);
        // Byte 1 is the green of the top left pixel (0, 1), still white from the fill.
        Assert.Equal(255, texture.Pixels[1]);
    }

    [Fact]
    public void A_sprite_over_a_texture_shows_its_pixels_and_apply_moves_its_version()
    {
        var texture = new Texture("Wall", 2, 2, Color.Black);
        var sprite = Sprite.Of(texture);
        Assert.Same(texture, sprite.Texture);
        Assert.Equal((2, 2), (sprite.Width, sprite.Height));
        texture.SetPixel(1, 1, Color.White);
        var version = texture.Version;
        texture.Apply();
        Assert.Equal(version + 1, texture.Version);
        // Pixel (1, 1) is the top right: stored row 0, column 1, so byte 4.
        Assert.Equal(255, sprite.Pixels[4]);
    }

    [Fact]
    public void A_copy_of_a_sprite_is_its_own_picture()
    {
        var sprite = Sprite.FromFunction("Dots", 2, 1, (x, _) => x == 0 ? Color.White : Color.Black);
        var copy = Texture.CopyOf(sprite);
        copy.SetPixel(0, 0, Color.Black);
        // A second copy taken from the sprite is still white here, so painting the first did not
        // reach the sprite.
        Assert.Equal(Color.White, Texture.CopyOf(sprite).GetPixel(0, 0));
        Assert.Equal(Color.Black, copy.GetPixel(0, 0));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    public void A_pixel_outside_is_refused_naming_the_size(int x, int y)
    {
        var texture = new Texture("Wall", 3, 2);
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(x, y, Color.White));
        Assert.Contains($"Pixel ({x}, {y}) is outside texture 'Wall' of 3x2", ex.Message);
    }
}
