using System.Numerics;
using com.brindlecove.UI;
using Kerbside.Engine;
using Tolvar;

/// <summary>
/// Haptics and scene loading: the haptic switch (kept under "IS_HAPTIC_FEEDBACK_ENABLED" in the gallery's store), a Tap
/// button that vibrates through the vibration interface (shown as a "bzz" flash), and a reload of the gallery with its
/// progress bar filling as the held-back load prepares.
/// </summary>
public sealed class HapticsStation : ToolkitStation
{
    /// <summary>Frames autoplay gives the reload: the delay, the preparation and the switch.</summary>
    public const int ReloadFrames = 150;

    private ToolkitFlash? m_Flash;
    private Label? m_Stored;
    private ToolkitSwitch? m_Switch;
    private Button? m_Tap;
    private Button? m_Reload;

    public override string Title => "Haptics & scene loading";

    public override string About =>
        "The haptic switch is kept under IS_HAPTIC_FEEDBACK_ENABLED (missing means on). Tap vibrates only while it is on. " +
        "Reload loads this gallery again, held back while the bar fills.";

    /// <summary>The gallery's scene-load component (for tests).</summary>
    public UISceneLoadController? Loader { get; private set; }

    public override void Build(StationKit kit)
    {
        var engine = kit.Engine;
        var haptics = HapticFeedbackController.Instance;
        if (haptics is null || haptics.IsDestroyed)
        {
            // A root object, so the controller survives the reload as it does in a game.
            var go = new GameObject(nameof(HapticFeedbackController), engine);
            haptics = go.AddComponent<HapticFeedbackController>();
        }
        var controller = haptics;

        // The vibrator the toolkit uses here still vibrates the device and shows each call.
        var context = ToolkitContext.Of(engine);
        context.Vibration = new ShownVibration(engine.Vibration, () =>
        {
            m_Flash?.Flash("bzz");
            kit.Log("Vibration.Vibrate(): bzz");
        });

        m_Switch = kit.Switch("Haptic feedback", controller.IsHapticFeedbackEnabled(), on =>
        {
            if (on) controller.EnableHapticFeedback();
            else controller.DisableHapticFeedback();
            kit.Log($"{(on ? "EnableHapticFeedback" : "DisableHapticFeedback")}(): stored {kit.Preferences.GetInt(HapticFeedbackController.IS_HAPTIC_FEEDBACK_ENABLED)}");
            ShowStored(kit);
        });
        m_Stored = kit.Label("", 34, ToolkitUi.Muted, 56);
        ShowStored(kit);

        var flashPanel = kit.Panel("Buzz", 200);
        var flashLabel = ToolkitUi.Text(flashPanel, "Bzz", "", 110, ToolkitUi.Accent, Vector2.Zero, new Vector2(600, 180));
        flashLabel.OutlineColor = ToolkitUi.AccentDark;
        flashLabel.OutlineWidth = 3;
        m_Flash = flashPanel.AddComponent<ToolkitFlash>(f => f.label = flashLabel);

        m_Tap = kit.Button("Tap", () =>
        {
            var on = controller.IsHapticFeedbackEnabled();
            controller.TapVibrate();
            if (!on) kit.Log("TapVibrate(): the switch is off, no vibration");
        });

        var loadPanel = kit.Panel("Loading", 150);
        ToolkitUi.Text(loadPanel, "Caption", "LOAD PROGRESS", 30, ToolkitUi.Muted, new Vector2(-300, 40), new Vector2(360, 44), TextAlignment.MiddleLeft);
        var percent = ToolkitUi.Text(loadPanel, "Percent", "0%", 34, ToolkitUi.Ink, new Vector2(380, 40), new Vector2(160, 44), TextAlignment.MiddleRight);
        var track = ToolkitUi.Box(loadPanel, "Track", new Vector2(0.5f, 0.5f), new Vector2(0, -22), new Vector2(920, 44), ToolkitUi.Track, 22, raycast: false);
        var bar = ToolkitUi.Box(track, "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920, 44), ToolkitUi.Blue, 22, raycast: false);
        var barImage = bar.GetComponent<Image>()!;
        barImage.FillMethod = FillMethod.Horizontal;
        barImage.FillAmount = 0;
        Loader = loadPanel.AddComponent<UISceneLoadController>(l =>
        {
            l.progressionBar = barImage;
            l.defaultDelay = 0.25f;
        });
        loadPanel.AddComponent<ToolkitFillWatcher>(w =>
        {
            w.image = barImage;
            w.label = percent;
            w.report = fill => kit.Log($"progressionBar.fillAmount = {fill:0.00}");
        });
        var loader = Loader;
        m_Reload = kit.Button("Reload with progress bar", () =>
        {
            var scene = engine.Scenes.ActiveScene.Name;
            kit.Log(loader.IsLoading ? "Reload: already loading, press ignored" : $"LoadSceneWithProgressBar(\"{scene}\")");
            loader.LoadSceneWithProgressBar(scene);
        });
    }

    public override void Leave(StationKit kit) => ToolkitContext.Of(kit.Engine).Vibration = null;

    // Tap with the switch off and on; the reload ends the station, so it comes last and is given time to finish.
    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        yield return StationKit.Tap(m_Switch!);
        yield return StationKit.Tap(m_Tap!);
        yield return StationKit.Tap(m_Switch!);
        yield return StationKit.Tap(m_Tap!);
        yield return StationKit.Tap(m_Reload!, ReloadFrames);
    }

    private void ShowStored(StationKit kit)
    {
        if (m_Stored is null) return;
        var key = HapticFeedbackController.IS_HAPTIC_FEEDBACK_ENABLED;
        m_Stored.Text = kit.Preferences.HasKey(key) ? $"{key} = {kit.Preferences.GetInt(key)}" : $"{key} not stored: reads as on";
    }

    /// <summary>Passes each vibration to the device and tells the station.</summary>
    private sealed class ShownVibration(IVibration device, Action shown) : IVibration
    {
        public void Vibrate(int milliseconds)
        {
            device.Vibrate(milliseconds);
            shown();
        }
    }
}
