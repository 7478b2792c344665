using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>
/// Pre-computes, once per texture, a grid of pixel groups with a soft weight per pixel, and paints decals with it: a
/// decal recolours one group, from the decal colour at the group's centre toward a lightened rim colour. Pixels past
/// the last whole group (sides that are not a multiple of the group size) belong to the last group of their row or
/// column, and a painting position of 1 paints the last group. Square groups are computed at once; circle groups,
/// which weigh every pixel against every group, are computed a slice of columns per frame so no frame stalls, and
/// textures are limited to <see cref="MaxPixels"/> pixels.
/// </summary>
public sealed class DecyleForTexture : Component
{
    public enum DecyleShape
    {
        circle = 0,
        square = 1,
    }

    /// <summary>The largest texture (in pixels) that is pre-computed.</summary>
    public const int MaxPixels = 512 * 512;

    /// <summary>Pixel-against-group tests a circle pre-computation does per frame.</summary>
    public const int CircleWorkPerFrame = 400_000;

    public bool IsOverrideAllow;
    public DecyleTexturesContainer decyleTextureContainer = new();
    public DecyleShape defaultDecyleShape = DecyleShape.square;
    public float defaultPixelGroupArea = 0.05f;
    public float defaultPixelSpreadArea = 1f;
    public float defaultPixelDensityOnSpreadingArea = 0.05f;
    public float colorSaturation = 0.5f;
    public Texture[] decyleTextures = [];

    /// <summary>The spread draws of circle groups; a seeded one makes a run repeatable.</summary>
    public Random random = new();

    private DecyleShape m_DecyleShape;
    private float m_PixelGroupArea;
    private float m_PixelSpreadArea;
    private float m_PixelDensityOnSpreadingArea;
    private int m_Processing;

    /// <summary>Whether a circle pre-computation is still running over frames.</summary>
    public bool IsProcessing => m_Processing > 0;

    public void ProcessTextureForDecyle(Texture? t_Texture2D, bool t_StoreToDatabase, float t_PixelGroupArea, float t_PixelSpreadArea,
        float t_PixelDensityOnSpreadingArea) =>
        ProcessTextureForDecyle(t_Texture2D, defaultDecyleShape, t_StoreToDatabase, t_PixelGroupArea, t_PixelSpreadArea, t_PixelDensityOnSpreadingArea);

    /// <summary>Computes the groups of <paramref name="t_Texture2D"/> and stores them in the container (−1 for an area
    /// means its default). A group area outside (0, 1], or a texture over <see cref="MaxPixels"/>, is refused with an error.</summary>
    public void ProcessTextureForDecyle(Texture? t_Texture2D, DecyleShape t_DecyleShape, bool t_StoreToDatabase, float t_PixelGroupArea,
        float t_PixelSpreadArea, float t_PixelDensityOnSpreadingArea)
    {
        if (t_Texture2D is null)
        {
            Engine.Log.Error($"DecyleForTexture on '{Name}': Invalid texture : null, Should be a texture to process! Nothing is processed");
            return;
        }
        m_DecyleShape = t_DecyleShape;
        m_PixelGroupArea = t_PixelGroupArea == -1f ? defaultPixelGroupArea : t_PixelGroupArea;
        m_PixelSpreadArea = t_PixelSpreadArea == -1f ? defaultPixelSpreadArea : t_PixelSpreadArea;
        m_PixelDensityOnSpreadingArea = t_PixelDensityOnSpreadingArea == -1f ? defaultPixelDensityOnSpreadingArea : t_PixelDensityOnSpreadingArea;
        int w = t_Texture2D.Width, h = t_Texture2D.Height;
        if (!(m_PixelGroupArea > 0f && m_PixelGroupArea <= 1f))
        {
            Engine.Log.Error($"DecyleForTexture on '{Name}': Invalid pixel group area : {m_PixelGroupArea}, Should be between (0,1]");
            return;
        }
        if ((long)w * h > MaxPixels)
        {
            Engine.Log.Error($"DecyleForTexture on '{Name}': texture '{t_Texture2D.Name}' of {w}x{h} is larger than {MaxPixels} pixels; it is not processed");
            return;
        }
        var g = System.Math.Max(1, (int)System.Math.Ceiling(w / (m_PixelGroupArea * w) - 1e-4));
        var v = System.Math.Max(1, (int)System.Math.Ceiling(h / (m_PixelGroupArea * h) - 1e-4));
        // A texture narrower than its group count still gets groups of one pixel.
        g = System.Math.Min(g, w);
        v = System.Math.Min(v, h);
        int ph = w / g, pv = h / v;
        Engine.Log.Info($"(Width, Height) : ({w},{h})");
        Engine.Log.Info($"(Horizontal, Vertical) : ({g},{v})");
        Engine.Log.Info($"(PixelOnHorizontal, PixelOnVertical) : ({ph},{pv})");
        var radius = MathF.Sqrt((ph / 2f) * (ph / 2f) + (pv / 2f) * (pv / 2f));
        var info = new DecyleTextureInfo
        {
            texture2D = t_Texture2D,
            numberOfHorizontalPixelGroup = g,
            numberOfVerticalPixelGroup = v,
            numberOfPixelGroupInfo = g * v,
            pixelGroupInfo = new PixelGroupInfo[g * v],
        };
        for (var k = 0; k < v; k++)
            for (var c = 0; c < g; c++)
                info.pixelGroupInfo[c + k * g] = new PixelGroupInfo { pixelGroupPosition = new PixelPoint(ph / 2 + c * ph, pv / 2 + k * pv) };
        if (m_DecyleShape == DecyleShape.square)
        {
            for (var x = 0; x < w; x++)
                for (var y = 0; y < h; y++)
                {
                    var group = System.Math.Min(x / ph, g - 1) + System.Math.Min(y / pv, v - 1) * g;
                    info.pixelGroupInfo[group].pixelInfo.Add(new PixelInfo { colorSaturation = 1f, pixelPosition = new PixelPoint(x, y) });
                }
            Finish(info);
            return;
        }
        m_Processing++;
        StartRoutine(Circles(info, w, h, radius, m_PixelSpreadArea, m_PixelDensityOnSpreadingArea));
    }

    /// <summary>Paints a decal of <paramref name="t_ColorOfDecyle"/> on <paramref name="t_CurrentTexture"/> with record
    /// <paramref name="t_TextureIndex"/>, at <paramref name="t_DecylePosition"/> (0..1 on both axes, clamped); returns the
    /// texture. A record that does not exist is an error and leaves the texture as it was.</summary>
    public Texture GetDecyleTexture(int t_TextureIndex, Texture t_CurrentTexture, System.Numerics.Vector2 t_DecylePosition, Color t_ColorOfDecyle)
    {
        ArgumentNullException.ThrowIfNull(t_CurrentTexture);
        var records = decyleTextureContainer.decyleTextureInfo;
        if (t_TextureIndex < 0 || t_TextureIndex >= records.Count)
        {
            Engine.Log.Error($"Invalid TextureIndex : {t_TextureIndex}, Should be between [0,{records.Count})");
            return t_CurrentTexture;
        }
        var info = records[t_TextureIndex];
        int g = info.numberOfHorizontalPixelGroup, v = info.numberOfVerticalPixelGroup;
        if (g * v == 0 || info.pixelGroupInfo.Length < g * v) return t_CurrentTexture;
        var px = System.Math.Clamp(float.IsNaN(t_DecylePosition.X) ? 0f : t_DecylePosition.X, 0f, 1f);
        var py = System.Math.Clamp(float.IsNaN(t_DecylePosition.Y) ? 0f : t_DecylePosition.Y, 0f, 1f);
        var group = info.pixelGroupInfo[g * System.Math.Min((int)(py * v), v - 1) + System.Math.Min((int)(px * g), g - 1)];
        var rim = new Color(
            t_ColorOfDecyle.R + (1f - t_ColorOfDecyle.R) * colorSaturation,
            t_ColorOfDecyle.G + (1f - t_ColorOfDecyle.G) * colorSaturation,
            t_ColorOfDecyle.B + (1f - t_ColorOfDecyle.B) * colorSaturation,
            t_ColorOfDecyle.A);
        foreach (var p in group.pixelInfo)
        {
            var (x, y) = (p.pixelPosition.x, p.pixelPosition.y);
            if ((uint)x >= (uint)t_CurrentTexture.Width || (uint)y >= (uint)t_CurrentTexture.Height) continue;
            t_CurrentTexture.SetPixel(x, y, Color.Lerp(t_ColorOfDecyle, rim, p.colorSaturation));
        }
        t_CurrentTexture.Apply();
        return t_CurrentTexture;
    }

    private IEnumerator<Wait> Circles(DecyleTextureInfo info, int w, int h, float r, float spread, float density)
    {
        try
        {
            var groups = info.pixelGroupInfo;
            var budget = 0;
            for (var x = 0; x < w; x++)
            {
                for (var y = 0; y < h; y++)
                    for (var i = 0; i < groups.Length; i++)
                    {
                        var centre = groups[i].pixelGroupPosition;
                        float dx = centre.x - x, dy = centre.y - y;
                        var d = MathF.Sqrt(dx * dx + dy * dy);
                        float? weight = null;
                        if (d <= r) weight = r > 0 ? d / r * 0.5f : 0f;
                        else
                        {
                            var u = random.NextSingle();
                            if (d <= r * spread && u <= density) weight = d / (r * spread);
                        }
                        if (weight is { } wgt)
                            groups[i].pixelInfo.Add(new PixelInfo { colorSaturation = wgt, pixelPosition = new PixelPoint(x, y) });
                    }
                budget += h * groups.Length;
                if (budget < CircleWorkPerFrame) continue;
                budget = 0;
                yield return Wait.NextFrame;
            }
            Finish(info);
        }
        finally
        {
            m_Processing--;
        }
    }

    private void Finish(DecyleTextureInfo info)
    {
        foreach (var group in info.pixelGroupInfo) group.numberOfPixelsInThisGroup = group.pixelInfo.Count;
        decyleTextureContainer.AddDecyleTextureInfo(info.texture2D!, info, IsOverrideAllow);
    }
}
