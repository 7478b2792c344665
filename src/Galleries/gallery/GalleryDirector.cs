using Kerbside.Engine;

/// <summary>
/// Which station of the row is on show. <see cref="Next"/>, <see cref="Previous"/> and <see cref="Select"/> choose one
/// (wrapping round the row); the info card (<see cref="Panel"/>) and the camera (<see cref="CameraRig"/>) follow.
/// The card's "Next" button is bound while the director is enabled. What pages the row lives beside it: the swipes
/// (<see cref="GallerySwipePager"/>) and the bot (<see cref="GalleryAutoplay"/>).
/// </summary>
public sealed class GalleryDirector : Component
{
    public IReadOnlyList<GalleryStation> Stations { get; set; } = [];
    public GalleryPanel? Panel { get; set; }
    public GalleryCameraRig? CameraRig { get; set; }

    private int _current;
    private Action? _next;

    public int Current => _current;
    public GalleryStation CurrentStation => Stations[_current];

    /// <summary>Stations chosen since the scene started (for autoplay checks).</summary>
    public int Changes { get; private set; }

    public void Next() => Select(_current + 1);
    public void Previous() => Select(_current - 1);

    /// <summary>Chooses a station; the index wraps round the row.</summary>
    public void Select(int index)
    {
        if (Stations.Count == 0) return;
        _current = ((index % Stations.Count) + Stations.Count) % Stations.Count;
        Changes++;
        Show();
    }

    /// <summary>Opens at <paramref name="index"/> without counting it as a change, the camera already in place.</summary>
    public void OpenAt(int index)
    {
        if (Stations.Count == 0) return;
        _current = ((index % Stations.Count) + Stations.Count) % Stations.Count;
        CameraRig?.Frame(CurrentStation, snap: true);
    }

    protected override void OnEnable()
    {
        Panel?.NextButton?.OnClick.AddListener(_next ??= Next);
    }

    protected override void OnDisable()
    {
        if (_next is not null) Panel?.NextButton?.OnClick.RemoveListener(_next);
    }

    protected override void Start()
    {
        if (Stations.Count > 0) Show();
    }

    private void Show()
    {
        var station = CurrentStation;
        Panel?.Show(station.Exhibit, _current, Stations.Count, station.Model);
        CameraRig?.Frame(station, snap: false);
    }
}
