using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// The game's font: the vendored TTF rasterised once at a large size (so big titles stay crisp) with mipmaps and
/// trilinear filtering (so small labels stay smooth). Without the file it falls back to Raylib's built-in font and
/// logs a warning.
/// </summary>
public sealed unsafe class FontAtlas : ITextMeasure, IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int BaseSize = 96;

    private readonly bool _owned;

    public FontAtlas(string? path, Log? log = null)
    {
        if (path is not null && File.Exists(path))
        {
            var codepoints = Codepoints();
            fixed (int* cp = codepoints)
            {
                var bytes = Encoding.UTF8.GetBytes(path + "\0");
                fixed (byte* p = bytes) Font = Raylib.LoadFontEx((sbyte*)p, BaseSize, cp, codepoints.Length);
            }
            _owned = Raylib.IsFontValid(Font) && Font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        }
        if (!_owned)
        {
            log?.Warning($"Font '{path}' could not be loaded; text uses the built-in font.");
            Font = Raylib.GetFontDefault();
            return;
        }
        var texture = Font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = Font;
        font.Texture = texture;
        Font = font;
        Path = path;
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
}
