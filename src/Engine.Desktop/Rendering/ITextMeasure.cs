using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;

namespace Kerbside.Engine.Desktop;

/// <summary>Measures a line of text at the atlas size (the font's; a fixed-width stand-in in tests).</summary>
public unsafe interface ITextMeasure
{
    /// <summary>Width in pixels at <see cref="FontAtlas.BaseSize"/> of the NUL-terminated UTF-8 line at <paramref name="utf8"/>.</summary>
    float Width(byte* utf8);
}
