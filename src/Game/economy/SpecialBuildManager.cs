using Kerbside.Engine;

/// <summary>
/// Tells which kind of build is running (production, publisher marketing, publisher QA) and derives a
/// few switches from it: a coin bonus for new installations, suppression of spending, a button (in
/// marketing builds) that hides the user-interface layers from every camera, and two debug text lines.
/// A scene singleton that outlives scene loads; a second one destroys its own object at once.
/// </summary>
/// <remarks>
/// The switches are static and can be read at any time; without a live instance each has its
/// "no instance" value (all off, bonus 0). The instance is the engine's scene singleton (its
/// <see cref="SingletonRegistry"/>); <see cref="uiDisabled"/> and <see cref="camdic"/> belong to the
/// running engine too. Reading a switch never creates anything.
/// </remarks>
public sealed class SpecialBuildManager : Component
{
    /// <summary>The kinds of build.</summary>
    public enum BuildType
    {
        PRODUCTION = 0,
        ORVANE_MARKETING = 10,
        ORVANE_QA = 11,
    }

    /// <summary>The coin bonus of a new installation in marketing and QA builds.</summary>
    public const int MarketingCoinBonus = 5000;

    /// <summary>The kind of this build (designer-set).</summary>
    public BuildType buildType = BuildType.PRODUCTION;

    /// <summary>Debug line 1: <see cref="Log1"/> appends to it.</summary>
    public Label? txt1;

    /// <summary>Debug line 2: <see cref="Log2"/> replaces it.</summary>
    public Label? txt2;

    /// <summary>The button that hides and shows the user interface (marketing builds).</summary>
    public Button? uiToggleButton;

    /// <summary>The render layers that make up the user interface, as a mask.</summary>
    public int uilayer;

    private Action? m_OnToggle;

    /// <summary>The live singleton of the running engine, or null.</summary>
    public static SpecialBuildManager? instance => Singleton<SpecialBuildManager>.Current;

    /// <summary>True while the user interface is hidden from the cameras.</summary>
    public static bool uiDisabled => StateOrNull()?.UiDisabled ?? false;

    /// <summary>The culling mask each camera had when it was first seen (marketing builds).</summary>
    public static Dictionary<Camera, int> camdic => State.Cameras;

    /// <summary>
    /// The build type that scene builders give a new build-switch component in the running engine (the
    /// app's "--build" option sets it before the first scene is built). Production unless set.
    /// </summary>
    public static BuildType ConfiguredBuildType
    {
        get => StateOrNull()?.Configured ?? BuildType.PRODUCTION;
        set => State.Configured = value;
    }

    /// <summary>Sets the build type that scene builders give new build-switch components of <paramref name="engine"/>.</summary>
    public static void Configure(EngineCore engine, BuildType type) => engine.Resources.Get<BuildState>().Configured = type;

    /// <summary>
    /// Reads the app's "--build" value: "production", "marketing" or "qa", in any letter case.
    /// </summary>
    public static bool TryParseBuildOption(string? text, out BuildType type)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "production": type = BuildType.PRODUCTION; return true;
            case "marketing": type = BuildType.ORVANE_MARKETING; return true;
            case "qa": type = BuildType.ORVANE_QA; return true;
            default: type = BuildType.PRODUCTION; return false;
        }
    }

    /// <summary>The build type configured for <paramref name="engine"/>; production unless set.</summary>
    public static BuildType ConfiguredBuildTypeOf(EngineCore engine) => engine.Resources.Find<BuildState>()?.Configured ?? BuildType.PRODUCTION;

    /// <summary>The coin bonus of a new installation in a build of type <paramref name="type"/>.</summary>
    public static int InitialCoinBonusFor(BuildType type) =>
        type is BuildType.ORVANE_MARKETING or BuildType.ORVANE_QA ? MarketingCoinBonus : 0;

    /// <summary>
    /// Makes the build switches' per-engine state (the hidden-UI flag and the cameras' first-seen masks)
    /// if it does not exist yet. The spine calls it when it is built, before any of its components wakes.
    /// </summary>
    internal static void PrepareEngine(EngineCore engine) => engine.Resources.Get<BuildState>();

    // ---- switches -----------------------------------------------------------------------------

    public static bool enableUIToggle => instance?.buildType == BuildType.ORVANE_MARKETING;

    public static bool disableCoinReduction => instance?.buildType is BuildType.ORVANE_MARKETING or BuildType.ORVANE_QA;

    public static bool allLevelUnlocked => instance?.buildType is BuildType.ORVANE_MARKETING or BuildType.ORVANE_QA;

    public static int initialCoinBonus => instance is { } live ? InitialCoinBonusFor(live.buildType) : 0;

    public static bool enableABTestUI => instance?.buildType == BuildType.ORVANE_QA;

    /// <summary>The initial coin bonus as the build switches of <paramref name="engine"/> give it.</summary>
    internal static int InitialCoinBonusOf(EngineCore engine) =>
        Singleton<SpecialBuildManager>.In(engine) is { } live ? InitialCoinBonusFor(live.buildType) : 0;

    // ---- debug lines and the toggle -----------------------------------------------------------

    /// <summary>Appends <paramref name="s"/> to debug line 1, with no separator.</summary>
    public static void Log1(string s)
    {
        if (instance is { txt1: { } label })
        {
            label.Text += s;
        }
    }

    /// <summary>Replaces debug line 2 with <paramref name="s"/>.</summary>
    public static void Log2(string s)
    {
        if (instance is { txt2: { } label })
        {
            label.Text = s;
        }
    }

    /// <summary>The toggle button's click handler: hides or shows the user interface.</summary>
    public void OnUIToggleButton()
    {
        BuildState state = Engine.Resources.Get<BuildState>();
        state.UiDisabled = !state.UiDisabled;
    }

    // ---- lifecycle ----------------------------------------------------------------------------

    protected override void Awake()
    {
        if (!Engine.Singletons.TryClaim(this))
        {
            GameObject.Destroy();
            return;
        }
        if (txt1 is not null)
        {
            txt1.Text = "";
        }
        SceneSingletons.SurviveSceneLoads(this);
        Log2("initialized");

        if (!enableUIToggle)
        {
            uiToggleButton?.GameObject.SetActive(false);
        }
        else if (uiToggleButton is not null)
        {
            uiToggleButton.OnClick.AddListener(m_OnToggle ??= OnUIToggleButton);
        }
    }

    protected override void Update()
    {
        if (!enableUIToggle)
        {
            return;
        }
        BuildState state = Engine.Resources.Get<BuildState>();
        Dictionary<Camera, int> cameras = state.Cameras;

        // Cameras seen for the first time keep the mask they have now.
        foreach (Camera cam in Engine.Cameras)
        {
            cameras.TryAdd(cam, cam.CullingMask);
        }

        foreach (Camera cam in cameras.Keys)
        {
            if (cam.IsDestroyed)
            {
                state.Gone.Add(cam);
            }
        }
        foreach (Camera cam in state.Gone)
        {
            cameras.Remove(cam);
        }
        state.Gone.Clear();

        bool hidden = state.UiDisabled;
        foreach (KeyValuePair<Camera, int> entry in cameras)
        {
            entry.Key.CullingMask = hidden ? entry.Value & ~uilayer : entry.Value;
        }
    }

    private static BuildState State => EngineCore.Current.Resources.Get<BuildState>();

    private static BuildState? StateOrNull() => EngineCore.CurrentOrNull is { } engine ? engine.Resources.Find<BuildState>() : null;

    private sealed class BuildState
    {
        public bool UiDisabled;
        public BuildType Configured = BuildType.PRODUCTION;
        public readonly Dictionary<Camera, int> Cameras = new();
        public readonly List<Camera> Gone = new();
    }
}
