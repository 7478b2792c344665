using Kerbside.Engine;

namespace com.brindlecove.UI;

/// <summary>One named sprite with a version per device.</summary>
public sealed class SpriteBundle
{
    public string bundleName = "";
    public Sprite? iPhone8;
    public Sprite? iPadPro;
    public Sprite? iPhoneXSMax;
}

/// <summary>The data asset of the cross-platform sprite lookup.</summary>
public sealed class UIManagerOfSpriteBundleForCrossPlatform
{
    public SpriteBundle[] spriteBundle = [];
}
