using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.UI;

/// <summary>
/// Looks up a sprite by bundle name or index in the version for the current device. This platform is no Apple
/// device, so every lookup says so in the log and takes the <c>iPhone8</c> version. A scene singleton that survives
/// scene loads.
/// </summary>
public sealed class UICrossPlatformController : Component
{
    public const string NotAppleLine = "Not an apple device";

    public UIManagerOfSpriteBundleForCrossPlatform? dataContainerOfSpriteBundle;

    public static UICrossPlatformController? Instance => Singleton<UICrossPlatformController>.Current;

    protected override void Awake()
    {
        if (!Engine.Singletons.TryClaim(this))
        {
            GameObject.Destroy();
            return;
        }
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad();
    }

    public Sprite? GetSprite(string bundleName)
    {
        foreach (var bundle in Bundles)
            if (bundle is not null && bundle.bundleName == bundleName) return ForDevice(bundle);
        Engine.Log.Error("Invalid SpriteBundleId : " + bundleName);
        return null;
    }

    public Sprite? GetSprite(int index)
    {
        var bundles = Bundles;
        if (index < 0 || index >= bundles.Length || bundles[index] is null)
        {
            Engine.Log.Error("Invalid SpriteBundleId : " + index);
            return null;
        }
        return ForDevice(bundles[index]);
    }

    private SpriteBundle[] Bundles => dataContainerOfSpriteBundle?.spriteBundle ?? [];

    // The desktop is neither an iPhone, an iPhone X nor an iPad.
    private Sprite? ForDevice(SpriteBundle bundle)
    {
        Engine.Log.Info(NotAppleLine);
        return bundle.iPhone8;
    }
}
