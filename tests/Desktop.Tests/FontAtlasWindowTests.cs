/*
 * Compares the glyph atlas the host loads with the one Raylib builds from the same font file, and
 * checks the fallback when that file is unusable. Both tests first open a DesktopHost through
 * OpenHost, because textures can be uploaded and read back only while a window's GL context
 * exists. Whatever a test loads itself must therefore be released before the host is disposed.
 * Raylib has one window per process, so the "Real window" collection keeps these tests from
 * overlapping with the others in it.
 */
using Kerbside.App;
using Kerbside.Engine;
using Kerbside.Engine.Desktop;
using Raylib_cs;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// The game font as the host loads it, in a real window on the test display: the same glyphs, places and atlas as
/// Raylib's own loader makes of the same file, with every smaller level uploaded; a file that is no font falls back.
/// </summary>
[Collection("Real window")]
public sealed unsafe class FontAtlasWindowTests(DisplayFixture display) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kerbside-font-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void The_atlas_holds_what_the_library_loader_makes_of_the_font_with_all_its_levels()
    {
        Assert.True(display.Display is not null, display.Problem);
        using var host = OpenHost(display.Display!, _data, CompositionRoot.FontPath);
        var ours = host.Font.Font;
        Assert.True(host.Font.IsVendored);
        var codepoints = FontAtlas.Codepoints();
        // Both loaders must get the same size and the same codepoints in the same order; otherwise
        // index i would not mean the same glyph in the two fonts.
        var theirs = Raylib.LoadFontEx(CompositionRoot.FontPath, FontAtlas.BaseSize, codepoints, codepoints.Length);
        try
        {
            Assert.Equal((theirs.BaseSize, theirs.GlyphCount, theirs.GlyphPadding), (ours.BaseSize, ours.GlyphCount, ours.GlyphPadding));
            for (var i = 0; i < ours.GlyphCount; i++)
            {
                var (a, b) = (theirs.Glyphs[i], ours.Glyphs[i]);
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                // Exact equality of the rectangles means that the glyphs are packed at the same
                // places, not merely that they look alike.
                Assert.Equal(theirs.Recs[i], ours.Recs[i]);
            }
            Assert.Equal((theirs.Texture.Width, theirs.Texture.Height, theirs.Texture.Format), (ours.Texture.Width, ours.Texture.Height, ours.Texture.Format));
            Assert.Equal(MipmapChain.LevelCount(ours.Texture.Width, ours.Texture.Height), ours.Texture.Mipmaps);
            // Guards the line above, which a single level would also satisfy if LevelCount
            // returned 1.
            Assert.True(ours.Texture.Mipmaps > 1);

            // The full-size level, read back from the GL, pixel for pixel.
            var a0 = Raylib.LoadImageFromTexture(theirs.Texture);
            var b0 = Raylib.LoadImageFromTexture(ours.Texture);
            try
            {
                // The image data is a bare pointer without a length, so the byte count is worked
                // out from width, height and pixel format.
                var size = a0.Width * a0.Height * MipmapChain.BytesPerPixel(a0.Format);
                // Has to come before the spans are compared: size is taken from a0, and a smaller
                // b0 would be read past its end.
                Assert.Equal((a0.Width, a0.Height, a0.Format), (b0.Width, b0.Height, b0.Format));
                Assert.True(new ReadOnlySpan<byte>(a0.Data, size).SequenceEqual(new ReadOnlySpan<byte>(b0.Data, size)), "the atlases differ");
            }
            finally
            {
                Raylib.UnloadImage(a0);
                Raylib.UnloadImage(b0);
            }
            // The text includes an en dash and curly quotes, so the widths are compared beyond
            // ASCII too.
            Assert.Equal(Raylib.MeasureTextEx(theirs, "Kerbside Motors: $1,250 – “Tuned up!”", 40, 0),
                Raylib.MeasureTextEx(ours, "Kerbside Motors: $1,250 – “Tuned up!”", 40, 0));
        }
        finally
        {
            // This font belongs to the test and is unloaded while the window is still open; the
            // other one is left to the host.
            Raylib.UnloadFont(theirs);
        }
    }

    // what stands at the font's path: 64 zero bytes, nothing, no file
    [Theory]
    [InlineData(64)]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_file_that_is_no_font_leaves_the_built_in_font_and_says_so(int bytes)
    {
        Assert.True(display.Display is not null, display.Problem);
        var path = Path.Combine(_data, "font.ttf");
        if (bytes >= 0) File.WriteAllBytes(path, new byte[bytes]);
        var log = new Log();
        using var lines = log.Capture();
        // Opened for its GL context. It gets neither the font path nor this log, so the captured
        // warning comes from the atlas made next.
        using var host = OpenHost(display.Display!, _data, null);

        // Declared after the host, so it is disposed first, with the window still open.
        using var atlas = new FontAtlas(path, log);

        Assert.False(atlas.IsVendored);
        // The same texture id means that the built-in font itself is used, not a copy of it.
        Assert.Equal(Raylib.GetFontDefault().Texture.Id, atlas.Font.Texture.Id);
        Assert.Contains(lines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(path, StringComparison.Ordinal));
    }

    /// <summary>
    /// Sound is off and the preferences stay in memory, so a display is the one device the host
    /// needs. The caller owns the host and must dispose it to close the window.
    /// </summary>
    private static DesktopHost OpenHost(string displayName, string data, string? font)
    {
        var services = new EngineServices(new MemoryPreferenceStore(), data, new CountingVibration(),
            new FixedReachability(NetworkReachability.ReachableViaLocalArea));
        return ProcessEnvironment.OnDisplay(displayName, () => new DesktopHost(services, new DesktopOptions { Audio = false, FontPath = font }));
    }
}
