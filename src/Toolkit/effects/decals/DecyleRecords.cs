using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>A whole-pixel position in a texture (x from the left, y from the bottom).</summary>
public readonly record struct PixelPoint(int x, int y);

/// <summary>One pixel of a group: its blend weight toward the rim colour (0 at the centre of a circle group).</summary>
[Serializable]
public sealed class PixelInfo
{
    public float colorTransparency = 1f;
    public float colorSaturation;
    public PixelPoint pixelPosition;
}

/// <summary>One group of pixels painted together: its centre pixel and its pixels.</summary>
[Serializable]
public sealed class PixelGroupInfo
{
    public int numberOfPixelsInThisGroup;
    public PixelPoint pixelGroupPosition;
    public List<PixelInfo> pixelInfo = new();
}

/// <summary>The pixel groups computed for one texture, row by row (group c + k × horizontal count).</summary>
[Serializable]
public sealed class DecyleTextureInfo
{
    public Texture? texture2D;
    public PixelGroupInfo[] pixelGroupInfo = [];
    public int numberOfVerticalPixelGroup;
    public int numberOfHorizontalPixelGroup;
    public int numberOfPixelGroupInfo;
}

/// <summary>The designer's store of pre-computed textures.</summary>
public sealed class DecyleTexturesContainer
{
    public List<DecyleTextureInfo> decyleTextureInfo = new();

    /// <summary>Stores the record: a record for the same texture is replaced only when <paramref name="IsOverrideAllow"/>
    /// is set (else the old one stays); a new texture's record is appended.</summary>
    public void AddDecyleTextureInfo(Texture t_OriginalTexture, DecyleTextureInfo t_DecyleTextureInfo, bool IsOverrideAllow)
    {
        ArgumentNullException.ThrowIfNull(t_DecyleTextureInfo);
        var at = decyleTextureInfo.FindIndex(i => ReferenceEquals(i.texture2D, t_OriginalTexture));
        if (at < 0) decyleTextureInfo.Add(t_DecyleTextureInfo);
        else if (IsOverrideAllow) decyleTextureInfo[at] = t_DecyleTextureInfo;
    }
}
