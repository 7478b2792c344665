using System.Numerics;
using Kerbside.Engine;

/// <summary>Designer values of the toolkit gallery.</summary>
public sealed class ToolkitGalleryOptions
{
    /// <summary>A bot plays every station's controls through the pointer input and pages on.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The gallery's own preference store; when null it opens one in the data folder's
    /// <see cref="ToolkitGalleryScene.PreferencesFolder"/> (never the player's store).</summary>
    public IPreferenceStore? Preferences { get; init; }

    /// <summary>The stations to show; <see cref="ToolkitStations.All"/> when null.</summary>
    public IReadOnlyList<Func<ToolkitStation>>? Stations { get; init; }
}

/// <summary>
/// The toolkit gallery: a station per toolkit service, one at a time. A header with Prev and Next and the station's
/// name, an info card saying what the station shows, the station's own controls and objects, and a log panel listing
/// the callbacks as they fire. Stations use drags, so there is no swipe paging; the arrow keys page through Prev and Next.
/// </summary>
public static class ToolkitGalleryScene
{
    public const string SceneName = "toolkit";

    /// <summary>The folder, inside the data folder, of the gallery's own preference store.</summary>
    public const string PreferencesFolder = "toolkit-gallery";

    /// <summary>Frames a held-back load of the gallery takes to prepare, so a reload's progress bar visibly fills.</summary>
    public const int PreparationFrames = 48;

    public const string CameraObjectName = "ToolkitCamera";
    public const string CanvasObjectName = "ToolkitCanvas";
    public const string DirectorObjectName = "ToolkitGallery";
    public const string PrevButtonObjectName = "PrevButton";
    public const string NextButtonObjectName = "NextButton";

    public static void Register(SceneManager scenes, ToolkitGalleryOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(SceneName, scene => Build(scene.Engine, options), PreparationFrames);
    }

    public static ToolkitGalleryObjects Build(EngineCore engine, ToolkitGalleryOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new ToolkitGalleryOptions();
        var preferences = options.Preferences
            ?? JsonPreferenceStore.Open(Path.Combine(engine.DataFolder, PreferencesFolder), engine.Log);
        using (engine.BeginConstruction())
        {
            var cameraObject = new GameObject(CameraObjectName, engine) { Tag = CameraRegistry.MainCameraTag };
            cameraObject.Transform.Position = new Vector3(0, 0, -10);
            var camera = cameraObject.AddComponent<Camera>(c =>
            {
                c.FieldOfView = 40f;
                c.NearClip = 0.3f;
                c.FarClip = 60f;
                c.BackgroundTop = ToolkitUi.SkyTop;
                c.BackgroundBottom = ToolkitUi.SkyBottom;
            });

            var canvasObject = new GameObject(CanvasObjectName, engine);
            canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent<RectTransform>();

            // Header: Prev, the station's name and number, Next.
            var header = ToolkitUi.Box(canvasObject, "Header", new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(1040, 190),
                ToolkitUi.Card, 56, shadow: true);
            var prev = StationKit.MakeButton(header, "<", new Vector2(-430, 0), new Vector2(150, 130), ToolkitUi.Accent);
            prev.GameObject.Name = PrevButtonObjectName;
            var next = StationKit.MakeButton(header, ">", new Vector2(430, 0), new Vector2(150, 130), ToolkitUi.Accent);
            next.GameObject.Name = NextButtonObjectName;
            foreach (var arrow in new[] { prev, next }) arrow.GameObject.GetComponentInChildren<Label>()!.FontSize = 76;
            // The arrow keys page the stations through these buttons.
            prev.GameObject.AddComponent<ButtonShortcut>(k => k.Control = Control.Left);
            next.GameObject.AddComponent<ButtonShortcut>(k => k.Control = Control.Right);
            var title = ToolkitUi.Text(header, "Title", "", 58, ToolkitUi.Ink, new Vector2(0, 22), new Vector2(680, 80));
            var counter = ToolkitUi.Text(header, "Counter", "", 30, ToolkitUi.Accent, new Vector2(0, -48), new Vector2(680, 44));

            // Info card: what the station shows.
            var info = ToolkitUi.Box(canvasObject, "InfoCard", new Vector2(0.5f, 1), new Vector2(0, -240), new Vector2(1040, 200),
                ToolkitUi.Card.WithAlpha(0.95f), 40, shadow: true, raycast: false);
            ToolkitUi.Box(info, "Stripe", new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(12, 140), ToolkitUi.Blue, 6, raycast: false);
            var infoLabel = ToolkitUi.Text(info, "About", "", 36, ToolkitUi.Ink, new Vector2(16, 0), new Vector2(940, 176),
                TextAlignment.MiddleLeft, wrap: true);

            // The station's area between the info card and the log.
            var area = ToolkitUi.Area(canvasObject, "StationArea", new Vector2(0.5f, 1), new Vector2(0, -460), new Vector2(StationKit.Width, 990));

            // Log panel: the callbacks as they fire, newest at the bottom.
            var logBox = ToolkitUi.Box(canvasObject, "LogPanel", new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(1040, 420),
                ToolkitUi.Night, 40, shadow: true, raycast: false);
            ToolkitUi.Text(logBox, "Heading", "CALLBACKS", 30, ToolkitUi.Accent, new Vector2(-340, 176), new Vector2(300, 44), TextAlignment.MiddleLeft);
            var lines = new List<Label>();
            const int lineCount = 8;
            for (var i = 0; i < lineCount; i++)
                lines.Add(ToolkitUi.Text(logBox, $"Line {i}", "", 30, ToolkitUi.LogText, new Vector2(0, 128 - i * 42), new Vector2(980, 42),
                    TextAlignment.MiddleLeft));
            var log = logBox.AddComponent<ToolkitLogPanel>(l => l.lines = lines);

            var director = new GameObject(DirectorObjectName, engine).AddComponent<ToolkitGalleryDirector>(d =>
            {
                d.stations = (options.Stations ?? ToolkitStations.All).ToList();
                d.prevButton = prev;
                d.nextButton = next;
                d.titleLabel = title;
                d.counterLabel = counter;
                d.infoLabel = infoLabel;
                d.logPanel = log;
                d.stationArea = area;
                d.stationAreaHeight = 990f;
                d.galleryCamera = camera;
                d.preferences = preferences;
                d.autoplay = options.Autoplay;
            });
            return new ToolkitGalleryObjects(director, camera, log, preferences);
        }
    }
}

/// <summary>The toolkit gallery as built.</summary>
public sealed record ToolkitGalleryObjects(ToolkitGalleryDirector Director, Camera Camera, ToolkitLogPanel Log, IPreferenceStore Preferences);
