using Raylib_cs;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// The blending used while drawing into an offscreen image. Colour: the usual "over" (source × its alpha + what is
/// there × the rest). Alpha: source alpha + what is there × the rest, the same "over" for coverage, rather than the
/// default's source alpha squared, which would leave a see-through pixel wherever a half-covered edge or a faint
/// particle was drawn on an opaque background.
/// </summary>
internal static class ImageBlend
{
    private const int One = 1;
    private const int SrcAlpha = 0x0302;
    private const int OneMinusSrcAlpha = 0x0303;
    private const int FuncAdd = 0x8006;

    public static void Begin()
    {
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Back to Raylib's default blending (after the batch was drawn by ending the texture mode).</summary>
    public static void End() => Rlgl.SetBlendMode(BlendMode.Alpha);
}
