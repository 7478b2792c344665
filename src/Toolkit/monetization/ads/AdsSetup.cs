using System.Numerics;
using Kerbside.Engine;

namespace com.brindlecove.GameplayService;

/// <summary>Designer values of the ads services a scene chooses.</summary>
public sealed class AdsSetupOptions
{
    public bool EnableDebugAdNetwork { get; init; } = true;
    public bool ShowBannerAd { get; init; }
    public float DurationForPrepearingRewardVideoAd { get; init; } = 3f;
    public float DurationForPrepearingVideoAd { get; init; } = 3f;

    /// <summary>The demo clip; <see cref="DemoAdClip.Create"/> when null.</summary>
    public VideoClip? VideoAdClip { get; init; }

    /// <summary>Where the reachability monitor reads the network; the engine's platform service when null.</summary>
    public IReachability? Reachability { get; init; }

    /// <summary>Where the services and the view are made; at the root when null (where they survive scene loads).</summary>
    public Transform? Parent { get; init; }

    /// <summary>Sort order of the full-screen ad view's canvas (above everything else).</summary>
    public int ViewSortOrder { get; init; } = 900;
}

/// <summary>What <see cref="AdsSetup.Build"/> made.</summary>
public sealed record AdsObjects(
    UniversalAdsController Ads,
    NetworkReachabilityController Network,
    GameObject View,
    VideoImage Screen,
    Label Caption,
    GameObject AfterAdImage,
    Button SkipButton,
    Button CloseButton);

/// <summary>
/// Builds the ads services as a scene has them: the reachability monitor, the ads controller with its video player,
/// and the full-screen ad view (hidden until an ad shows): a dark backdrop that keeps presses from the game, the
/// video screen, the caption with the countdown, the after-ad picture, and the skip and close buttons.
/// </summary>
public static class AdsSetup
{
    public static AdsObjects Build(EngineCore engine, AdsSetupOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new AdsSetupOptions();
        using (engine.BeginConstruction())
        {
            var networkObject = Make("NetworkReachabilityController", engine, options.Parent);
            var network = networkObject.AddComponent<NetworkReachabilityController>(n => n.reachabilitySource = options.Reachability);

            var view = Make("AdView", engine, options.Parent);
            view.AddComponent<RectTransform>();
            view.AddComponent<Canvas>(c => c.SortOrder = options.ViewSortOrder);
            var backdrop = Child(view, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            backdrop.AddComponent<Image>(i => i.Color = new Color(0.02f, 0.02f, 0.05f, 0.96f));

            var screenObject = Child(view, "Screen", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(810, 1440));
            var screen = screenObject.AddComponent<VideoImage>();

            var captionObject = Child(view, "Caption", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(900, 110));
            var caption = captionObject.AddComponent<Label>(l =>
            {
                l.FontSize = 60;
                l.Color = Color.White;
                l.OutlineWidth = 3;
            });

            var after = Child(view, "AfterAdImage", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(700, 700));
            after.AddComponent<Image>(i =>
            {
                i.CornerRadius = 60;
                i.Shadow = true;
            });

            var skip = MakeButton(view, "SkipButton", "Skip", new Vector2(1, 0), new Vector2(-60, 90), new Color(0.2f, 0.22f, 0.3f));
            var close = MakeButton(view, "CloseButton", "Close", new Vector2(0.5f, 0), new Vector2(0, 90), new Color(0.15f, 0.6f, 0.35f));

            var adsObject = Make("UniversalAdsController", engine, options.Parent);
            adsObject.AddComponent<VideoPlayer>();
            var ads = adsObject.AddComponent<UniversalAdsController>(a =>
            {
                a.enableDebugAdNetwork = options.EnableDebugAdNetwork;
                a.showBannerAd = options.ShowBannerAd;
                a.durationForPrepearingRewardVideoAd = options.DurationForPrepearingRewardVideoAd;
                a.durationForPrepearingVideoAd = options.DurationForPrepearingVideoAd;
                a.videoAdClip = options.VideoAdClip ?? DemoAdClip.Create();
                a.afterAdSprite = ThanksPicture();
                a.cameraReference = view;
                a.afterAdImageReference = after;
                a.skipButtonReference = skip.GameObject;
                a.closeButtonReference = close.GameObject;
            });
            screen.Player = adsObject.GetComponent<VideoPlayer>();
            view.AddComponent<DemoAdCountdown>(c =>
            {
                c.ads = ads;
                c.label = caption;
            });
            view.SetActive(false);
            return new AdsObjects(ads, network, view, screen, caption, after, skip, close);
        }
    }

    private static GameObject Make(string name, EngineCore engine, Transform? parent) =>
        parent is null ? new GameObject(name, engine) : parent.GameObject.CreateChild(name);

    // The after-ad picture: a green disc with a white tick on a light card.
    private static Sprite ThanksPicture() => Sprite.FromFunction("DemoAdThanks", 64, 64, (x, y) =>
    {
        var dx = x - 31.5f;
        var dy = y - 31.5f;
        if (dx * dx + dy * dy > 27 * 27) return new Color(0.96f, 0.96f, 0.92f);
        // The tick: two strokes meeting at (26, 42).
        var onShort = DistanceToSegment(x, y, 16, 32, 26, 42) < 3.5f;
        var onLong = DistanceToSegment(x, y, 26, 42, 46, 20) < 3.5f;
        return onShort || onLong ? Color.White : new Color(0.2f, 0.72f, 0.4f);
    });

    private static float DistanceToSegment(float px, float py, float ax, float ay, float bx, float by)
    {
        var ab = new Vector2(bx - ax, by - ay);
        var ap = new Vector2(px - ax, py - ay);
        var t = System.Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(new Vector2(px, py), new Vector2(ax, ay) + ab * t);
    }

    private static Button MakeButton(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Color colour)
    {
        var o = Child(parent, name, anchor, anchor, position, new Vector2(300, 120));
        o.GetComponent<RectTransform>()!.Pivot = new Vector2(anchor.X, 0);
        o.AddComponent<Image>(i =>
        {
            i.Color = colour;
            i.CornerRadius = 60;
            i.Shadow = true;
        });
        var button = o.AddComponent<Button>();
        var caption = Child(o, "Caption", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        caption.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = 54;
            l.Color = Color.White;
        });
        o.SetActive(false);
        return button;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var child = parent.CreateChild(name);
        child.AddComponent<RectTransform>(rt =>
        {
            rt.SetAnchors(anchorMin, anchorMax);
            rt.AnchoredPosition = position;
            rt.SizeDelta = size;
        });
        return child;
    }
}
