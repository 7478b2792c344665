using System.Globalization;
using System.Numerics;
using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.GameplayService;

/// <summary>The aspect-ratio bands a screen falls in, tested from the longest.</summary>
public enum DeviceBand { None, LowEnd, Android10x16, Android10x17, Android09x16 }

/// <summary>
/// Measures the screen once at start (again on <see cref="ReCalculateDeviceInfo"/>), classifies its aspect factor (long
/// side over short side) into four bands, derives the scale factors for interface positions and sprite sizes, raises
/// the band's start event on its first frame, and keeps a smoothed frame time for its readouts. A scene singleton that
/// survives scene loads. The screen's size comes from the toolkit's screen source, so a scene can simulate devices.
/// <para><see cref="resetPlayerPrefAtBegining"/> clears the whole preference store once per app version. That store
/// holds the player's coins and progress too, so it is off by default and is honoured only while the toolkit keeps
/// its keys in a store of its own (the toolkit gallery's); on the player's store it is refused with an error.</para>
/// </summary>
public sealed class DeviceInfoManager : Component
{
    public const string HAS_RESET_PLAYERPREF = "HAS_RESET_PLAYERPREF_";
    public const float LowEndFactor = 1.5f;

    public Vector2 BASE_RESOLUTION_FOR_ANDROID_09x16 = new(360, 640);
    public Vector2 BASE_RESOLUTION_FOR_ANDROID_10x17 = new(600, 1024);
    public Vector2 BASE_RESOLUTION_FOR_ANDROID_10x16 = new(480, 800);
    public Vector2 BASE_RESOLUTION_FOR_ANDROID_LOW_END = new(320, 480);

    public bool showFPS;
    public bool showGameSpeed;
    public int targetedFramePerSec = 60;
    public bool resetPlayerPrefAtBegining;

    public SceneEvent OnAndroid09x16DevicesEvent = new();
    public SceneEvent OnAndroid10x17DevicesEvent = new();
    public SceneEvent OnAndroid10x16DevicesEvent = new();
    public SceneEvent OnAndroidLowEndDevicesEvent = new();

    public float m_ScreenWidth;
    public float m_ScreenHeight;
    public Vector2 m_AspectRatio;
    public float m_AspectRatioFactor;
    // An unbanded screen keeps the multiplier it had; starting from 1 it scales nothing rather than collapsing to 0.
    public Vector2 m_ScreenSizeMultiplier = Vector2.One;
    public float m_UIPositionFactor = 1f;
    public float m_SpriteSizeFactor = 1f;
    public float deltaTime = 1f / 60f;

    private Kerbside.Engine.Camera? m_Camera;
    private DeviceBand m_Band;
    private Label? m_Readout;

    /// <summary>The live manager of the running engine, or null.</summary>
    public static DeviceInfoManager? Instance => Singleton<DeviceInfoManager>.Current;

    public static DeviceInfoManager? InstanceIn(EngineCore engine) => Singleton<DeviceInfoManager>.In(engine);

    /// <summary>The band the last measurement found.</summary>
    public DeviceBand Band => m_Band;

    /// <summary>The frame rate asked for at start (the host decides whether it can honour it).</summary>
    public int RequestedFrameRate { get; private set; }

    /// <summary>Whether this start cleared the store (the once-per-version reset ran).</summary>
    public bool ResetStarted { get; private set; }

    protected override void Awake()
    {
        if (!Engine.Singletons.TryClaim(this))
        {
            GameObject.Destroy();
            return;
        }
        if (resetPlayerPrefAtBegining) StartReset();
        RequestedFrameRate = targetedFramePerSec;
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad();
        ReCalculateDeviceInfo();
    }

    private void StartReset()
    {
        var context = ToolkitContext.Of(Engine);
        if (!context.HasOwnPreferences)
        {
            Engine.Log.Error("DeviceInfoManager: resetPlayerPrefAtBegining would delete the player's preferences " +
                             "(coins and progress); it runs only on a toolkit store of its own, so nothing was deleted.");
            return;
        }
        var key = HAS_RESET_PLAYERPREF + context.AppVersion;
        if (context.Preferences.GetInt(key) != 0) return;
        ResetStarted = true;
        StartRoutine(Reset(context.Preferences, key));
    }

    private static IEnumerator<Wait> Reset(IPreferenceStore store, string key)
    {
        store.DeleteAll();
        yield return Wait.ForSeconds(1);
        store.SetInt(key, 1);
    }

    protected override void Start()
    {
        switch (m_Band)
        {
            case DeviceBand.Android09x16: OnAndroid09x16DevicesEvent.Invoke(); break;
            case DeviceBand.Android10x17: OnAndroid10x17DevicesEvent.Invoke(); break;
            case DeviceBand.Android10x16: OnAndroid10x16DevicesEvent.Invoke(); break;
            case DeviceBand.LowEnd: OnAndroidLowEndDevicesEvent.Invoke(); break;
        }
    }

    protected override void Update()
    {
        deltaTime += (Engine.Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (showFPS || showGameSpeed) ShowReadout();
        else m_Readout?.GameObject.SetActive(false);
    }

    /// <summary>Measures the screen again and recomputes the band and the factors.</summary>
    public void ReCalculateDeviceInfo()
    {
        m_Camera = Engine.Cameras.Main;
        if (m_Camera is null) Engine.Log.Error("DeviceInfoManager: there is no main camera; sprite sizes fall back to 1.");
        var size = ToolkitContext.Of(Engine).Screen.Size;
        m_ScreenWidth = size.X;
        m_ScreenHeight = size.Y;
        var shortSide = MathF.Min(size.X, size.Y);
        var longSide = MathF.Max(size.X, size.Y);
        m_AspectRatioFactor = shortSide > 0 ? longSide / shortSide : 1f;
        m_Band = BandOf(m_AspectRatioFactor);
        var baseResolution = m_Band switch
        {
            DeviceBand.Android09x16 => BASE_RESOLUTION_FOR_ANDROID_09x16,
            DeviceBand.Android10x17 => BASE_RESOLUTION_FOR_ANDROID_10x17,
            DeviceBand.Android10x16 => BASE_RESOLUTION_FOR_ANDROID_10x16,
            DeviceBand.LowEnd => BASE_RESOLUTION_FOR_ANDROID_LOW_END,
            _ => (Vector2?)null,
        };
        if (AspectRatioOf(m_Band) is { } ratio) m_AspectRatio = ratio;
        if (baseResolution is { X: > 0, Y: > 0 } b) m_ScreenSizeMultiplier = new Vector2(m_ScreenWidth / b.X, m_ScreenHeight / b.Y);
        m_UIPositionFactor = (m_ScreenSizeMultiplier.X + m_ScreenSizeMultiplier.Y) * 0.5f;
        m_SpriteSizeFactor = SpriteSizeFactor();
    }

    public static DeviceBand BandOf(float aspectFactor) => aspectFactor switch
    {
        >= 1.77f => DeviceBand.Android09x16,
        >= 1.7f => DeviceBand.Android10x17,
        >= 1.6f => DeviceBand.Android10x16,
        >= LowEndFactor => DeviceBand.LowEnd,
        _ => DeviceBand.None,
    };

    public static Vector2? AspectRatioOf(DeviceBand band) => band switch
    {
        DeviceBand.Android09x16 => new Vector2(9, 16),
        DeviceBand.Android10x17 => new Vector2(10, 17),
        DeviceBand.Android10x16 => new Vector2(10, 16),
        DeviceBand.LowEnd => new Vector2(2, 3),
        _ => null,
    };

    // From the band's ratio, short over long in portrait (long over short in landscape); below the bands the screen's
    // own ratio stands in (the band ratio would be 0 / 0).
    private float SpriteSizeFactor()
    {
        var portrait = IsPortraitMode();
        var ratio = m_AspectRatio;
        if (m_Band == DeviceBand.None || ratio.X <= 0 || ratio.Y <= 0)
            ratio = new Vector2(MathF.Min(m_ScreenWidth, m_ScreenHeight), MathF.Max(m_ScreenWidth, m_ScreenHeight));
        if (ratio.X <= 0 || ratio.Y <= 0) return 1f;
        var c = portrait ? ratio.X / ratio.Y : ratio.Y / ratio.X;
        var d = c >= 0.75f ? 2f * c : c;
        var e = 0f;
        var b = m_AspectRatioFactor;
        for (var k = 1; b >= 1f; k++)
        {
            e = e == 0f ? 1f : e + d / k;
            b -= 1f;
        }
        return e + d * b;
    }

    public float GetUIPositionFactor() => m_UIPositionFactor;
    public float GetAspectRatioFactor() => m_AspectRatioFactor;
    public Vector2 GetAspectRatio() => m_AspectRatio;
    public float GetSpriteSizeFactor() => m_SpriteSizeFactor;
    public bool IsPortraitMode() => m_ScreenWidth <= m_ScreenHeight;
    public bool IsDevice_iPhone() => false;
    public bool IsDevice_iPad() => false;
    public bool IsDevice_iPhoneX() => false;

    /// <summary>The camera's visible area, <paramref name="scale"/> times, as a scale (z 1).</summary>
    public Vector3 GetScaledValueForSprite(float scale)
    {
        var o = OrthographicSize();
        if (o is null) return new Vector3(scale, scale, 1);
        var f = m_AspectRatioFactor > 0 ? m_AspectRatioFactor : 1f;
        var (w, h) = IsPortraitMode() ? (2 * o.Value / f, 2 * o.Value) : (2 * o.Value, 2 * o.Value / f);
        return new Vector3(w * scale, h * scale, 1);
    }

    internal float? OrthographicSize()
    {
        if (m_Camera is null || m_Camera.IsDestroyed) m_Camera = Engine.Cameras.Main;
        if (m_Camera is not null) return m_Camera.OrthographicSize;
        Engine.Log.Error("DeviceInfoManager: there is no main camera to measure the view with.");
        return null;
    }

    internal Kerbside.Engine.Camera? MainCamera => m_Camera is { IsDestroyed: false } ? m_Camera : m_Camera = Engine.Cameras.Main;

    /// <summary>The readout's lines: the frame time and rate, and the game speed.</summary>
    public string ReadoutText()
    {
        var lines = new List<string>(2);
        if (showFPS)
            lines.Add(string.Format(CultureInfo.CurrentCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, deltaTime > 0 ? 1f / deltaTime : 0f));
        if (showGameSpeed)
            lines.Add(ToolkitContext.Of(Engine).GameSpeed?.Invoke() is { } speed
                ? "Speed : " + speed.ToString(CultureInfo.CurrentCulture)
                : "Speed : GM not initialized");
        return string.Join("\n", lines);
    }

    private void ShowReadout()
    {
        if (m_Readout is null)
        {
            // A screen-pixel canvas in the top left corner, green text a fiftieth of the screen high.
            var go = new GameObject("DeviceReadout", Engine);
            go.AddComponent<Canvas>(c =>
            {
                c.ReferenceResolution = Engine.ScreenSize;
                c.SortOrder = 1000;
            });
            go.AddComponent<RectTransform>();
            var text = go.CreateChild("Text");
            text.AddComponent<RectTransform>(r =>
            {
                r.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
                r.Pivot = new Vector2(0, 1);
                r.SizeDelta = new Vector2(Engine.ScreenSize.X, Engine.ScreenSize.Y / 10);
            });
            m_Readout = text.AddComponent<Label>(l =>
            {
                l.Color = new Color(0, 1, 0, 1);
                l.Alignment = TextAlignment.UpperLeft;
                l.FontSize = System.Math.Max(1, (int)(Engine.ScreenSize.Y / 50));
                l.WordWrap = false;
            });
            go.Transform.SetParent(Transform, keepWorldPlacement: false);
        }
        m_Readout.GameObject.SetActive(true);
        m_Readout.Text = ReadoutText();
    }
}
