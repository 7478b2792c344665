using Raylib_cs;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// The game's font: the vendored TTF rasterised once at a large size (so big titles stay crisp) with mipmaps and
/// trilinear filtering (so small labels stay smooth). The glyphs are packed into one atlas the way Raylib's own font
/// loader packs them; its smaller levels are made on the CPU (<see cref="MipmapChain"/>) and uploaded with it, which a
/// software renderer does far sooner than generating them itself. Without the file, or with one that does not read as a
/// font, it falls back to Raylib's built-in font and logs a warning.
/// </summary>
public sealed unsafe class FontAtlas : ITextMeasure, IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int BaseSize = 96;

    /// <summary>Pixels kept free around each glyph in the atlas, as Raylib's loader keeps them.</summary>
    public const int GlyphPadding = 4;

    private readonly bool _owned;

    public FontAtlas(string? path, Log? log = null)
    {
        if (path is not null && File.Exists(path) && Load(path) is { } font)
        {
            Font = font;
            _owned = true;
            Path = path;
            return;
        }
        log?.Warning($"Font '{path}' could not be loaded; text uses the built-in font.");
        Font = Raylib.GetFontDefault();
    }

    public Font Font { get; }
    public string? Path { get; }
    public bool IsVendored => _owned;

    /// <summary>Printable ASCII, Latin-1 and the typographic marks the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122]);
        return list.ToArray();
    }

    public float Width(byte* utf8) => Raylib.MeasureTextEx(Font, (sbyte*)utf8, BaseSize, 0).X;

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }

    // The glyphs rasterised and packed, the atlas uploaded with its levels; null when the file is no font. What it
    // allocates is laid out as Raylib's loader lays it out, so UnloadFont frees it.
    private static Font? Load(string path)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        if (file.Length == 0) return null;
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, cp, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        if (atlas.Data is null || recs is null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs is not null) Raylib.MemFree(recs);
            Raylib.UnloadImage(atlas);
            return null;
        }
        var texture = MipmapChain.Upload(atlas);
        Raylib.UnloadImage(atlas);
        if (texture.Id == 0)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            return null;
        }
        return new Font
        {
            BaseSize = BaseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }
}
