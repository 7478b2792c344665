using Kerbside.Engine;
using Tolvar;

/// <summary>
/// Runs the toolkit gallery: shows one station at a time (Prev and Next page round the list), fills the header and the
/// info card, builds the station afresh under empty roots and destroys it when the player pages on, remembers the
/// station in the gallery's own preference store so a reload comes back to it, and lends that store to the toolkit's
/// services for as long as the gallery is open. With autoplay a bot plays each station's steps through the pointer
/// input and then presses Next, round and round.
/// </summary>
public sealed class ToolkitGalleryDirector : Component
{
    /// <summary>The gallery's key for the station on show (its title).</summary>
    public const string StationKey = "TOOLKIT_GALLERY_STATION";

    /// <summary>The gallery's keys for autoplay's place: the next step of the station on show, and the stations done.
    /// A step may reload the gallery (the scene-loading station does), and autoplay then goes on where it was.</summary>
    public const string AutoplayStepKey = "TOOLKIT_GALLERY_AUTOPLAY_STEP";
    public const string AutoplayVisitedKey = "TOOLKIT_GALLERY_AUTOPLAY_VISITED";

    /// <summary>Frames autoplay lets a new station settle before its first step.</summary>
    public const int ArrivalFrames = 30;

    public List<Func<ToolkitStation>> stations = new();
    public Button? prevButton;
    public Button? nextButton;
    public Label? titleLabel;
    public Label? counterLabel;
    public Label? infoLabel;
    public ToolkitLogPanel? logPanel;
    public GameObject? stationArea;
    public float stationAreaHeight = 990f;
    public Camera? galleryCamera;
    public IPreferenceStore? preferences;
    public bool autoplay;

    private int m_Index = -1;
    private ToolkitStation? m_Station;
    private StationKit? m_Kit;
    private GameObject? m_UiRoot;
    private GameObject? m_WorldRoot;
    private IEnumerator<AutoplayStep>? m_Steps;
    private int m_Wait;
    private int m_Visited;
    private int m_StepIndex;
    private bool m_SaveFailing;
    private double m_RetryAt;

    /// <summary>Index of the station on show (-1 before the first frame).</summary>
    public int Current => m_Index;

    public ToolkitStation? Station => m_Station;

    public StationKit? Kit => m_Kit;

    /// <summary>Stations shown since the gallery opened.</summary>
    public int Changes { get; private set; }

    /// <summary>True once autoplay has played every station's steps.</summary>
    public bool AutoplayRoundDone { get; private set; }

    protected override void Awake()
    {
        // The toolkit keeps its switches in the gallery's store while the gallery is open, never in the player's.
        if (preferences is not null) ToolkitContext.Of(Engine).Preferences = preferences;
    }

    protected override void OnEnable()
    {
        prevButton?.OnClick.AddListener(Previous);
        nextButton?.OnClick.AddListener(Next);
    }

    protected override void OnDisable()
    {
        prevButton?.OnClick.RemoveListener(Previous);
        nextButton?.OnClick.RemoveListener(Next);
    }

    protected override void Start()
    {
        var remembered = preferences?.GetString(StationKey, "") ?? "";
        var index = 0;
        for (var i = 0; i < stations.Count && remembered.Length > 0; i++)
            if (TitleOf(i) == remembered) index = i;
        var resumeAt = autoplay ? preferences?.GetInt(AutoplayStepKey) ?? 0 : 0;
        m_Visited = autoplay ? preferences?.GetInt(AutoplayVisitedKey) ?? 0 : 0;
        Show(index);
        // Back from a reload that a step made: skip the steps already played.
        for (var i = 0; i < resumeAt && m_Steps is not null; i++)
        {
            if (!m_Steps.MoveNext()) m_Steps = null;
            m_StepIndex++;
        }
        if (resumeAt > 0) preferences?.SetInt(AutoplayStepKey, m_StepIndex);
    }

    public void Next() => Show(m_Index + 1);

    public void Previous() => Show(m_Index - 1);

    /// <summary>Shows a station; the index wraps round the list.</summary>
    public void Show(int index)
    {
        if (stations.Count == 0) return;
        index = ((index % stations.Count) + stations.Count) % stations.Count;
        LeaveStation();

        m_Index = index;
        Changes++;
        var station = stations[index]();
        m_Station = station;
        m_UiRoot = ToolkitUi.Area(stationArea ?? GameObject, "Station " + station.Title, new System.Numerics.Vector2(0.5f, 1),
            System.Numerics.Vector2.Zero, new System.Numerics.Vector2(StationKit.Width, stationAreaHeight));
        m_WorldRoot = new GameObject("StationWorld " + station.Title, Engine);
        var store = preferences ?? ToolkitContext.Of(Engine).Preferences;
        m_Kit = new StationKit(Engine, m_UiRoot, m_WorldRoot, galleryCamera!, logPanel!, store, stationAreaHeight);

        if (titleLabel is not null) titleLabel.Text = station.Title;
        if (counterLabel is not null) counterLabel.Text = $"STATION {index + 1} OF {stations.Count}";
        if (infoLabel is not null) infoLabel.Text = station.About;
        logPanel?.ClearShown();
        logPanel?.Write($"{station.Title}: open");
        preferences?.SetString(StationKey, station.Title);

        using (Engine.BeginConstruction()) station.Build(m_Kit);

        m_Steps = autoplay ? station.Autoplay(m_Kit).GetEnumerator() : null;
        m_StepIndex = 0;
        if (autoplay) preferences?.SetInt(AutoplayStepKey, 0);
        m_Wait = ArrivalFrames;
    }

    protected override void Update()
    {
        if (!autoplay || m_Kit is null) return;
        var script = Engine.PointerScript;
        if (script.IsPlaying) return;
        if (m_Wait > 0)
        {
            m_Wait--;
            return;
        }
        if (m_Steps is not null && m_Steps.MoveNext())
        {
            var step = m_Steps.Current;
            preferences?.SetInt(AutoplayStepKey, ++m_StepIndex);
            step.Gesture?.Invoke(script);
            m_Wait = Math.Max(0, step.WaitFrames);
            return;
        }
        m_Steps = null;
        preferences?.SetInt(AutoplayVisitedKey, ++m_Visited);
        if (m_Visited == stations.Count && !AutoplayRoundDone)
        {
            AutoplayRoundDone = true;
            Engine.Log.Info($"Toolkit gallery: autoplay visited all {stations.Count} stations");
        }
        if (nextButton is not null)
        {
            StationKit.TapOn(nextButton.GameObject)(script);
            m_Wait = ArrivalFrames;
        }
    }

    protected override void LateUpdate()
    {
        if (preferences is { IsDirty: true }) SaveGalleryPreferences();
    }

    protected override void OnDestroy()
    {
        LeaveStation();
        var context = ToolkitContext.Of(Engine);
        if (preferences is not null && ReferenceEquals(context.Preferences, preferences)) context.Preferences = null;
        if (preferences is { IsDirty: true }) SaveGalleryPreferences();
    }

    private void LeaveStation()
    {
        if (m_Station is not null && m_Kit is not null) m_Station.Leave(m_Kit);
        m_UiRoot?.Destroy();
        m_WorldRoot?.Destroy();
        m_Station = null;
        m_Kit = null;
        m_UiRoot = null;
        m_WorldRoot = null;
    }

    private void SaveGalleryPreferences()
    {
        // After a failure, try again about once a second rather than every frame, and say so once.
        if (m_SaveFailing && Engine.Time.RealTime < m_RetryAt) return;
        try
        {
            preferences!.Save();
            m_SaveFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!m_SaveFailing) Engine.Log.Error($"Toolkit gallery: its preferences could not be saved: {ex.Message}");
            m_SaveFailing = true;
            m_RetryAt = Engine.Time.RealTime + 1.0;
        }
    }

    private string TitleOf(int index) => stations[index]().Title;
}
