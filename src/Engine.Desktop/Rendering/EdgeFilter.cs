using System.Numerics;
using Raylib_cs;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// Smooths the stair-stepped edges of the 3D pass in one full-image pass after it is drawn, instead of multisampling
/// every pixel of every mesh: where a pixel's brightness differs sharply from its neighbours', the edge's direction is
/// read off the diagonal neighbours and the pixel is blended with samples taken along the edge (never across it), so a
/// stepped silhouette becomes a smooth ramp while flat areas and soft gradients are left exactly as drawn. It costs a
/// handful of texture reads a pixel (the neighbours read texel by texel, without filtering), once, whatever the scene
/// holds. The UI is drawn after it and is not touched.
/// </summary>
public sealed class EdgeFilter : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(vec2 uv) { return texture(texture0, uv).rgb; }

        void main()
        {
            vec2 uv = fragTexCoord;
            // The centre and its neighbours are read texel by texel (no filtering to pay for).
            ivec2 last = textureSize(texture0, 0) - 1;
            ivec2 p = clamp(ivec2(uv / texel), ivec2(0), last);
            vec4 centre = texelFetch(texture0, p, 0);
            float m = luma(centre.rgb);
            float nw = luma(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float ne = luma(texelFetch(texture0, clamp(p + ivec2( 1, -1), ivec2(0), last), 0).rgb);
            float sw = luma(texelFetch(texture0, clamp(p + ivec2(-1,  1), ivec2(0), last), 0).rgb);
            float se = luma(texelFetch(texture0, clamp(p + ivec2( 1,  1), ivec2(0), last), 0).rgb);
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            // Flat or gently shaded: nothing to smooth (a tenth of the local brightness, and never below faint noise).
            if (hi - lo < max(0.04, hi * 0.1)) { finalColor = centre; return; }

            // The direction along the edge, from the brightness differences of the diagonal neighbours.
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;

            vec3 near = 0.5 * (at(uv + dir * (1.0 / 3.0 - 0.5)) + at(uv + dir * (2.0 / 3.0 - 0.5)));
            vec3 wide = near * 0.5 + 0.25 * (at(uv - dir * 0.5) + at(uv + dir * 0.5));
            // The wider blend reached across another edge when it leaves the neighbourhood's range: keep the near one.
            float w = luma(wide);
            finalColor = vec4((w < lo || w > hi) ? near : wide, centre.a);
        }
        """;

    private readonly int _texel;
    private bool _disposed;

    public EdgeFilter()
    {
        Shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The edge filter did not compile on this GL driver (GLSL 330 needed).");
        _texel = Raylib.GetShaderLocation(Shader, "texel");
    }

    public Shader Shader { get; }

    /// <summary>Draws <paramref name="source"/> filtered into <paramref name="target"/>, of the same size, replacing what
    /// is there.</summary>
    public void Apply(Texture2D source, RenderTexture2D target)
    {
        if (source.Width != target.Texture.Width || source.Height != target.Texture.Height)
            throw new ArgumentException($"The edge filter draws at the source's size ({source.Width}x{source.Height}), " +
                                        $"not {target.Texture.Width}x{target.Texture.Height}.", nameof(target));
        var texel = new Vector2(1f / source.Width, 1f / source.Height);
        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(Shader);
        Raylib.SetShaderValue(Shader, _texel, texel, ShaderUniformDataType.Vec2);
        Rlgl.DisableColorBlend();
        // Render textures hold their rows bottom-up: a negative source height draws the image upright again.
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height),
            new Rectangle(0, 0, target.Texture.Width, target.Texture.Height), Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadShader(Shader);
    }
}
