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
        : this(path, Rasterise(path), log)
    {
    }

    /// <summary>
    /// The atlas of <paramref name="path"/> from its glyphs rasterised beforehand (<see cref="RasteriseAsync"/>, which
    /// may still be at work: this waits for it); only the upload is left, which needs the window's GL context.
    /// </summary>
    public static FontAtlas FromRasterised(string? path, Task<Glyphs?> rasterised, Log? log = null) =>
        new(path, Wait(rasterised), log);

    private FontAtlas(string? path, Glyphs? glyphs, Log? log)
    {
        if (glyphs is not null && Upload(glyphs) is { } font)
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

    /// <summary>
    /// The glyphs of <paramref name="path"/> rasterised and packed, and the atlas's smaller levels made, on a worker
    /// thread: none of it touches the GL, so it can run while the window opens. Null for a missing file or one that does
    /// not read as a font.
    /// </summary>
    public static Task<Glyphs?> RasteriseAsync(string? path) => Task.Run(() => Rasterise(path));

    /// <summary>Frees the glyphs of <paramref name="rasterised"/> when no atlas was made of them (the window did not open).</summary>
    public static void Discard(Task<Glyphs?> rasterised)
    {
        if (Wait(rasterised) is not { } glyphs) return;
        Raylib.UnloadFontData(glyphs.Info, glyphs.Count);
        Raylib.MemFree(glyphs.Recs);
    }

    private static Glyphs? Wait(Task<Glyphs?> rasterised)
    {
        ArgumentNullException.ThrowIfNull(rasterised);
        return rasterised.GetAwaiter().GetResult();
    }

    // What it allocates is laid out as Raylib's loader lays it out, so UnloadFont frees it once it is a font.
    private static Glyphs? Rasterise(string? path)
    {
        if (path is null || !File.Exists(path)) return null;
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
        var bytesPerPixel = MipmapChain.BytesPerPixel(atlas.Format);
        var levels = MipmapChain.Levels(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * bytesPerPixel),
            atlas.Width, atlas.Height, bytesPerPixel);
        var result = new Glyphs(glyphs, recs, codepoints.Length, atlas with { Data = null }, levels);
        Raylib.UnloadImage(atlas);
        return result;
    }

    // The atlas uploaded with its levels; null (the glyphs freed) when the GL would not take it.
    private static Font? Upload(Glyphs glyphs)
    {
        var texture = MipmapChain.Upload(glyphs.Atlas, glyphs.Levels);
        if (texture.Id == 0)
        {
            Raylib.UnloadFontData(glyphs.Info, glyphs.Count);
            Raylib.MemFree(glyphs.Recs);
            return null;
        }
        return new Font
        {
            BaseSize = BaseSize,
            GlyphCount = glyphs.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = glyphs.Recs,
            Glyphs = glyphs.Info,
        };
    }

    /// <summary>
    /// A font's glyphs rasterised and packed, in Raylib's memory, and its atlas's levels (<see cref="MipmapChain.Levels"/>):
    /// all a <see cref="FontAtlas"/> needs but the upload. The atlas that is made of them owns and frees the glyphs.
    /// </summary>
    public sealed class Glyphs
    {
        internal Glyphs(GlyphInfo* info, Rectangle* recs, int count, Raylib_cs.Image atlas, byte[] levels)
        {
            Info = info;
            Recs = recs;
            Count = count;
            Atlas = atlas;
            Levels = levels;
        }

        internal GlyphInfo* Info { get; }
        internal Rectangle* Recs { get; }
        public int Count { get; }
        /// <summary>The atlas's size and pixel format (its pixels are in <see cref="Levels"/>).</summary>
        public Raylib_cs.Image Atlas { get; }
        public byte[] Levels { get; }
    }
}
