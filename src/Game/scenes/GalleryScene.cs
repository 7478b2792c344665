using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>Designer values of the gallery.</summary>
public sealed class GalleryOptions
{
    /// <summary>A bot presses the sample button and swipes the podiums through the pointer input.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Degrees per second the podiums turn.</summary>
    public float TurnSpeed { get; init; } = 16f;
}

/// <summary>
/// The gallery: every car (four categories, broken and clean), every character and the props, each on a slowly turning
/// podium under the game's lighting, in a row of stations the camera glides along (swipe left or right, an arrow key,
/// or the "Next" button), with samples of the UI on top: a title card, an info card with rounded corners and a shadow,
/// a filling bar, a radial counter, big text and a button. It is the default scene until the game's own scenes exist
/// and stays as the place to look at the art.
/// </summary>
public static class GalleryScene
{
    public const string SceneName = "gallery";

    /// <summary>Metres between two stations of the row.</summary>
    public const float StationSpacing = 6.4f;

    public const string CameraObjectName = "GalleryCamera";
    public const string DirectorObjectName = "GalleryDirector";
    public const string CanvasObjectName = "GalleryCanvas";
    public const string NextButtonObjectName = "NextButton";

    public static readonly Color SkyTop = Color.FromHex("#3F8FE0");
    public static readonly Color SkyHorizon = Color.FromHex("#FFD3A1");

    public static void Register(SceneManager scenes, GalleryOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(SceneName, scene => Build(scene.Engine, options));
    }

    /// <summary>Creates the gallery's objects in the engine's active scene.</summary>
    public static GalleryDirector Build(EngineCore engine, GalleryOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new GalleryOptions();
        using (engine.BeginConstruction())
        {
            var exhibits = GalleryExhibits.All();
            var stations = new List<GalleryStation>();
            var row = new GameObject("Stations", engine);
            foreach (var exhibit in exhibits)
            {
                // One model that cannot be built leaves a gap in the row, not an empty gallery.
                GameObject model;
                try { model = exhibit.Build(engine); }
                catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
                {
                    engine.Log.Error($"Gallery: the model of '{exhibit.Title}' ({exhibit.Detail}) could not be built: {ex.Message}");
                    continue;
                }
                stations.Add(BuildStation(row, exhibit, model, stations.Count * StationSpacing, options.TurnSpeed));
            }
            GalleryExhibits.Scenery(engine, 0, Math.Max(0, stations.Count - 1) * StationSpacing);

            var cameraObject = new GameObject(CameraObjectName, engine) { Tag = CameraRegistry.MainCameraTag };
            var camera = cameraObject.AddComponent<Camera>(c =>
            {
                c.FieldOfView = 33f;
                c.NearClip = 0.5f;
                c.FarClip = 120f;
                c.BackgroundTop = SkyTop;
                c.BackgroundBottom = SkyHorizon;
            });

            var panel = GalleryUi.Build(engine);
            var director = new GameObject(DirectorObjectName, engine).AddComponent<GalleryDirector>(d =>
            {
                d.stations = stations;
                d.galleryCamera = camera;
                d.panel = panel;
                d.autoplay = options.Autoplay;
            });
            director.PlaceCamera(0, snap: true);
            return director;
        }
    }

    private static GalleryStation BuildStation(GameObject row, GalleryExhibit exhibit, GameObject model, float x, float turnSpeed)
    {
        var station = row.CreateChild("Station " + exhibit.Title, new Vector3(x, 0, 0));
        var podium = GalleryExhibits.Podium(station, exhibit.PodiumSize);
        var turntable = podium.AddComponent<GalleryTurntable>(t =>
        {
            t.degreesPerSecond = turnSpeed;
            t.swingDegrees = exhibit.Swing;
        });
        model.Transform.SetParent(podium.Transform, keepWorldPlacement: false);
        model.Transform.LocalPosition = Vector3.Zero;
        // The podium's scale applies to the model too; undo it, then apply the model's own.
        model.Transform.LocalScale = new Vector3(exhibit.Scale / exhibit.PodiumSize);
        // Start each one turned a little differently, so the row does not look stamped; one that swings starts with its
        // open side (+Z) to the camera, which stands on -Z.
        podium.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, exhibit.Swing > 0 ? MathF.PI : 0.6f + x * 0.37f);
        return new GalleryStation(exhibit, station, turntable, model);
    }
}

/// <summary>
/// One thing on show: a title and a line about it, a meter to sample the filling bar with, the podium's size (1 for
/// the full 5.6 m turntable), the model's scale, how to build the model (in the engine's active scene), and how the
/// camera frames it (its distance in front of the row, and the height it aims at: below the model's middle, so the
/// model sits in the band between the title card and the info card). A model with an open side (a room) does not turn
/// round but swings <c>Swing</c> degrees either way with that side to the camera.
/// </summary>
public sealed record GalleryExhibit(
    string Title, string Detail, string MeterName, float MeterValue, float PodiumSize, float Scale, Func<EngineCore, GameObject> Build,
    float ViewDistance = GalleryExhibit.CarDistance, float LookHeight = -0.15f, float Swing = 0f)
{
    public const float CarDistance = 19.5f;
}

/// <summary>A station of the row as built.</summary>
public sealed record GalleryStation(GalleryExhibit Exhibit, GameObject Root, GalleryTurntable Turntable, GameObject Model);

/// <summary>
/// Turns its object about the vertical axis at a steady speed; or, with <see cref="swingDegrees"/> above 0, swings it
/// that far either way of where it started, at the same speed through the middle.
/// </summary>
public sealed class GalleryTurntable : Component
{
    public float degreesPerSecond = 16f;
    public float swingDegrees;

    private Quaternion m_Start;
    private float m_Clock;

    protected override void Start() => m_Start = Transform.LocalRotation;

    protected override void Update()
    {
        if (swingDegrees > 0f)
        {
            // angle = A sin(w t), whose speed through the middle, A w, is the turning speed.
            m_Clock += Engine.Time.DeltaTime;
            var swing = swingDegrees * MathF.Sin(m_Clock * degreesPerSecond / swingDegrees) * MathF.PI / 180f;
            Transform.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, swing) * m_Start);
            return;
        }
        var angle = degreesPerSecond * Engine.Time.DeltaTime * MathF.PI / 180f;
        Transform.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle) * Transform.LocalRotation);
    }
}

/// <summary>
/// Moves the camera along the row to the chosen station and keeps the info card in step. A horizontal swipe (the
/// mouse, a finger or an arrow key) pages the row as the game's rows are paged: a swipe to the right (the right arrow)
/// goes to the next station, to the left to the previous one; the "Next" button goes to the next one. With autoplay a
/// bot taps the button and swipes now and then, through the pointer input like a player.
/// </summary>
public sealed class GalleryDirector : Component
{
    /// <summary>Shortest horizontal travel that counts as a swipe, as a share of the screen's width.</summary>
    public const float SwipeShare = 0.11f;

    public List<GalleryStation> stations = new();
    public Camera? galleryCamera;
    public GalleryPanel? panel;
    public bool autoplay;

    /// <summary>Seconds between two autoplay gestures.</summary>
    public float autoplayInterval = 1.5f;

    /// <summary>How quickly the camera catches up with its target (per second).</summary>
    public float followRate = 4.5f;

    /// <summary>How high the camera stands for every metre it stands back from the row.</summary>
    public float cameraRise = 0.16f;

    private float m_Distance = GalleryExhibit.CarDistance;
    private float m_LookHeight = -0.15f;

    private int m_Current;
    private float m_CameraX;
    private float m_AutoplayClock;
    private int m_AutoplaySteps;

    public int Current => m_Current;
    public GalleryStation CurrentStation => stations[m_Current];

    /// <summary>Stations chosen since the scene started (for autoplay checks).</summary>
    public int Changes { get; private set; }

    public void Next() => Select(m_Current + 1);
    public void Previous() => Select(m_Current - 1);

    /// <summary>Chooses a station; the index wraps around the row.</summary>
    public void Select(int index)
    {
        if (stations.Count == 0) return;
        m_Current = ((index % stations.Count) + stations.Count) % stations.Count;
        Changes++;
        panel?.Show(stations[m_Current].Exhibit, m_Current, stations.Count, stations[m_Current].Model);
    }

    protected override void Start()
    {
        panel?.nextButton?.OnClick.AddListener(Next);
        if (stations.Count > 0) panel?.Show(stations[m_Current].Exhibit, m_Current, stations.Count, stations[m_Current].Model);
    }

    protected override void Update()
    {
        var pointer = Engine.Pointer;
        if (pointer.WentUp)
        {
            var travel = pointer.Position - pointer.PressPosition;
            if (MathF.Abs(travel.X) >= SwipeShare * Engine.ScreenSize.X && MathF.Abs(travel.X) > MathF.Abs(travel.Y))
            {
                if (travel.X > 0) Next();
                else Previous();
            }
        }
        if (autoplay) Autoplay();
        PlaceCamera(m_Current, snap: false);
    }

    private void Autoplay()
    {
        var script = Engine.PointerScript;
        m_AutoplayClock += Engine.Time.DeltaTime;
        if (m_AutoplayClock < autoplayInterval || script.IsPlaying) return;
        m_AutoplayClock = 0;
        var size = Engine.ScreenSize;
        var step = ++m_AutoplaySteps;
        if (step % 2 == 1 && panel?.nextButton is { } button)
        {
            // Press the sample button where it is on the screen, long enough to see it pressed.
            var rect = button.GetComponent<RectTransform>()!.ScreenRect;
            script.Tap(rect.Center, holdFrames: 8);
        }
        else
        {
            // Swipe the podiums: mostly onwards, every fourth gesture one back.
            var back = step % 4 == 0;
            var from = new Vector2(size.X * (back ? 0.75f : 0.25f), size.Y * 0.55f);
            script.Swipe(from, new Vector2((back ? -1 : 1) * size.X * 0.5f, 0), frames: 10);
        }
    }

    /// <summary>Aims the camera at a station: at once, or eased from where it is.</summary>
    public void PlaceCamera(int index, bool snap)
    {
        if (galleryCamera is null || stations.Count == 0) return;
        var station = stations[Math.Clamp(index, 0, stations.Count - 1)];
        var target = station.Root.Transform.Position.X;
        var k = snap ? 1f : 1f - MathF.Exp(-followRate * Engine.Time.DeltaTime);
        m_CameraX += (target - m_CameraX) * k;
        m_Distance += (station.Exhibit.ViewDistance - m_Distance) * k;
        m_LookHeight += (station.Exhibit.LookHeight - m_LookHeight) * k;
        // The camera comes closer for small things and keeps looking at them from the same slight height.
        var eye = new Vector3(m_CameraX, m_LookHeight + m_Distance * cameraRise, -m_Distance);
        var look = new Vector3(m_CameraX, m_LookHeight, 0f);
        var t = galleryCamera.Transform;
        t.Position = eye;
        t.Rotation = LookRotation(Vector3.Normalize(look - eye));
    }

    /// <summary>The rotation that turns +Z to <paramref name="forward"/> keeping +Y up.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}

/// <summary>The info card: what is on show, a meter that fills towards its value, a radial counter and the button.</summary>
public sealed class GalleryPanel : Component
{
    public Label? titleLabel;
    public Label? detailLabel;
    public Label? meterLabel;
    public Label? meterValueLabel;
    public Label? counterLabel;
    public Image? meterFill;
    public Image? counterFill;
    public Image? picture;
    public Button? nextButton;

    /// <summary>Pixels a side of the exhibit's picture.</summary>
    public int pictureSize = 128;

    /// <summary>Share of the bar the fill covers per second while it catches up.</summary>
    public float fillRate = 1.6f;

    private float m_MeterTarget = 1f;
    private float m_CounterTarget = 1f;

    public void Show(GalleryExhibit exhibit, int index, int count, GameObject? model = null)
    {
        // A picture of the model, taken by the renderer where there is one (none headless).
        if (picture is not null)
        {
            var sprite = model is null ? null : Engine.RenderModelToTexture(model, pictureSize);
            picture.Sprite = sprite;
            picture.GameObject.SetActive(sprite is not null);
        }
        if (titleLabel is not null) titleLabel.Text = exhibit.Title;
        if (detailLabel is not null) detailLabel.Text = exhibit.Detail;
        if (meterLabel is not null) meterLabel.Text = exhibit.MeterName;
        if (meterValueLabel is not null) meterValueLabel.Text = $"{MathF.Round(exhibit.MeterValue * 100f)}%";
        if (counterLabel is not null) counterLabel.Text = $"{index + 1}/{count}";
        if (meterFill is not null)
        {
            m_MeterTarget = exhibit.MeterValue;
            meterFill.Color = exhibit.MeterValue >= 0.6f ? GalleryUi.Good : GalleryUi.Poor;
        }
        m_CounterTarget = count > 0 ? (index + 1f) / count : 0f;
    }

    protected override void Update()
    {
        var step = fillRate * Engine.Time.DeltaTime;
        if (meterFill is not null) meterFill.FillAmount = Approach(meterFill.FillAmount, m_MeterTarget, step);
        if (counterFill is not null) counterFill.FillAmount = Approach(counterFill.FillAmount, m_CounterTarget, step);
    }

    private static float Approach(float from, float to, float step) =>
        from < to ? MathF.Min(from + step, to) : MathF.Max(from - step, to);
}

/// <summary>The gallery's UI samples, laid out on a 1080 × 1920 reference screen.</summary>
public static class GalleryUi
{
    public static readonly Color Ink = Color.FromHex("#22304A");
    public static readonly Color Muted = Color.FromHex("#7A8499");
    public static readonly Color Accent = Color.FromHex("#FF8A1F");
    public static readonly Color Card = Color.FromHex("#FFFFFF");
    public static readonly Color Track = Color.FromHex("#E4E9F2");
    public static readonly Color Good = Color.FromHex("#3DCB7A");
    public static readonly Color Poor = Color.FromHex("#FF6A4D");

    public static GalleryPanel Build(EngineCore engine)
    {
        var root = new GameObject(GalleryScene.CanvasObjectName, engine);
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>();

        // Title card at the top.
        var title = Box(root, "TitleCard", new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(980, 200), Card, 56, shadow: true);
        Text(title, "Title", "KERBSIDE MOTORS", 74, Ink, new Vector2(0, 28), new Vector2(920, 100));
        Text(title, "Subtitle", "The showroom gallery", 40, Accent, new Vector2(0, -46), new Vector2(920, 60));

        // Info card at the bottom.
        var card = Box(root, "InfoCard", new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(980, 520), Card, 64, shadow: true);
        // The exhibit's picture in a rounded frame, its name and a line about it.
        var frame = Box(card, "PictureFrame", new Vector2(0.5f, 0.5f), new Vector2(-385, 150), new Vector2(150, 150), Track, 36);
        var picture = Box(frame, "Picture", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140), Color.White, 0);
        var titleLabel = Text(card, "ExhibitTitle", "", 72, Ink, new Vector2(5, 182), new Vector2(600, 100), TextAlignment.MiddleLeft);
        var detailLabel = Text(card, "ExhibitDetail", "", 38, Muted, new Vector2(5, 112), new Vector2(600, 60), TextAlignment.MiddleLeft);

        // Radial counter: a track circle with a pie that fills as the row goes by.
        var counter = Box(card, "Counter", new Vector2(0.5f, 0.5f), new Vector2(372, 148), new Vector2(150, 150), Track, 75);
        var counterFill = Box(counter, "CounterFill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150), Accent, 75);
        counterFill.GetComponent<Image>()!.FillMethod = FillMethod.Radial360;
        counterFill.GetComponent<Image>()!.FillOrigin = 2;
        Box(counter, "CounterHole", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 104), Card, 52);
        var counterLabel = Text(counter, "CounterText", "", 34, Ink, Vector2.Zero, new Vector2(110, 60));

        // The filling bar with its name and value.
        var meterLabel = Text(card, "MeterName", "", 36, Muted, new Vector2(-230, 20), new Vector2(440, 50), TextAlignment.MiddleLeft);
        var meterValue = Text(card, "MeterValue", "", 36, Ink, new Vector2(300, 20), new Vector2(260, 50), TextAlignment.MiddleRight);
        var track = Box(card, "MeterTrack", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(880, 46), Track, 23);
        var fill = Box(track, "MeterFill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 46), Good, 23);
        var meterFill = fill.GetComponent<Image>()!;
        meterFill.FillMethod = FillMethod.Horizontal;
        meterFill.FillAmount = 0;

        // The button.
        var buttonObject = Box(card, GalleryScene.NextButtonObjectName, new Vector2(0.5f, 0), new Vector2(0, 48),
            new Vector2(560, 136), Accent, 68, shadow: true);
        var button = buttonObject.AddComponent<Button>();
        var buttonLabel = Text(buttonObject, "Label", "NEXT  >", 58, Color.White, Vector2.Zero, new Vector2(540, 120));
        buttonLabel.OutlineColor = Color.FromHex("#C2570A");
        buttonLabel.OutlineWidth = 3;

        return root.AddComponent<GalleryPanel>(p =>
        {
            p.titleLabel = titleLabel;
            p.detailLabel = detailLabel;
            p.meterLabel = meterLabel;
            p.meterValueLabel = meterValue;
            p.counterLabel = counterLabel;
            p.meterFill = meterFill;
            p.counterFill = counterFill.GetComponent<Image>();
            p.picture = picture.GetComponent<Image>();
            p.nextButton = button;
        });
    }

    /// <summary>A rounded box placed by its anchor point (the pivot sits on the anchor, at the same fraction).</summary>
    private static GameObject Box(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        float radius, bool shadow = false)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<RectTransform>(r =>
        {
            r.SetAnchors(anchor, anchor);
            r.Pivot = anchor;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        go.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = radius;
            i.Shadow = shadow;
            i.ShadowOffset = new Vector2(0, -14);
            i.ShadowColor = new Color(0.1f, 0.12f, 0.25f, 0.28f);
            i.RaycastTarget = shadow;
        });
        return go;
    }

    private static Label Text(GameObject parent, string name, string text, float size, Color color, Vector2 position, Vector2 box,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<RectTransform>(r =>
        {
            r.AnchoredPosition = position;
            r.SizeDelta = box;
        });
        return go.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = color;
            l.Alignment = alignment;
            l.WordWrap = false;
        });
    }
}

/// <summary>The models on show and the gallery's scenery, all from the art kit.</summary>
public static class GalleryExhibits
{
    /// <summary>Height of the art kit's turntable (its top is at its origin).</summary>
    public const float TurntableHeight = 0.25f;

    /// <summary>Metres of scenery (one car lot wide) merged into one set of draws.</summary>
    public const float SceneryChunk = 16f;

    private static readonly Material s_ground = new("gallery ground", Color.White, gloss: 0.05f);

    private static readonly (CarCategory Category, string Name)[] s_cars =
    [
        (CarCategory.SEDAN, "Sedan"), (CarCategory.MUSCLE, "Muscle car"),
        (CarCategory.CONVERTIBLE, "Convertible"), (CarCategory.SPORTS, "Sports car"),
    ];

    public static IReadOnlyList<GalleryExhibit> All()
    {
        var list = new List<GalleryExhibit>();
        foreach (var (category, name) in s_cars)
        {
            list.Add(new GalleryExhibit(name, "Clean: glossy, chrome trim", "CONDITION", 1f, 1f, 1f,
                engine => CarModels.Build(engine, category, broken: false)));
            list.Add(new GalleryExhibit(name, "Broken: dents, rust, smoke", "CONDITION", 0.3f, 1f, 1f,
                engine => Smoking(CarModels.Build(engine, category, broken: true))));
        }
        foreach (var look in CharacterModels.All)
        {
            var role = look == CharacterLook.Thief ? "Thief: swipe up for police"
                : look == CharacterLook.Police ? "Police: comes when called"
                : "Customer: sells or buys";
            list.Add(new GalleryExhibit(Spaced(look.Name), role, "PATIENCE", look == CharacterLook.Thief ? 0.25f : 0.75f, 0.5f, 1.2f,
                engine => CharacterModels.Build(engine, look), ViewDistance: 11.5f, LookHeight: 0.6f));
        }
        list.Add(new GalleryExhibit("Workshop tools", "Hammer, drill, screwdriver", "DURABILITY", 0.8f, 0.5f, 2.6f, Tools,
            ViewDistance: 8.5f, LookHeight: -0.1f));
        list.Add(new GalleryExhibit("On the lot", "Cone, tyres, coin, price tag", "TIDINESS", 0.55f, 0.5f, 0.95f, LotBits,
            ViewDistance: 11f, LookHeight: 0.1f));
        list.Add(new GalleryExhibit("The counter", "Where deals are made", "BUSINESS", 0.9f, 0.5f, 1.1f, Props.Counter,
            ViewDistance: 10f, LookHeight: 0.2f));
        list.Add(new GalleryExhibit("The workshop", "Podiums, tool wall and lights", "READINESS", 0.7f, 1f, 0.3f, WorkshopModel,
            ViewDistance: 19f, LookHeight: -0.3f, Swing: 30f));
        return list;
    }

    /// <summary>The workshop as a model: its floor, walls, lamps and tool wall with two podiums on the floor's lanes.</summary>
    private static GameObject WorkshopModel(EngineCore engine)
    {
        var root = new GameObject("WorkshopModel", engine);
        Place(Props.Workshop(engine), root, Vector3.Zero, 0f);
        foreach (var x in new[] { -3.6f, 3.6f })
        {
            var podium = Place(Props.Podium(engine), root, new Vector3(x, TurntableHeight * 0.9f, 0.4f), 0f);
            podium.Transform.LocalScale = new Vector3(0.9f);
        }
        return root;
    }

    /// <summary>Grey smoke puffing from a broken car's exhaust (the car's "Exhaust" marker).</summary>
    private static GameObject Smoking(GameObject car)
    {
        var exhaust = car.FindChild("Exhaust") ?? car;
        exhaust.AddComponent<ParticleEffect>(p =>
        {
            p.MaxParticles = 48;
            p.RateOverTime = 14f;
            p.StartLifetime = new FloatRange(1.1f, 1.7f);
            p.StartSpeed = new FloatRange(0.3f, 0.6f);
            p.StartSize = new FloatRange(0.26f, 0.38f);
            p.EndSizeFactor = 3.2f;
            p.StartColor = new Color(0.3f, 0.3f, 0.32f, 0.85f);
            p.EndColor = new Color(0.75f, 0.75f, 0.78f, 0f);
            p.Gravity = new Vector3(0, 0.35f, 0);
            p.VelocityOverLifetime = new Vector3(0, 0, -0.35f);
            p.ConeAngle = 25f;
            p.Radius = 0.04f;
            p.SimulationSpace = ParticleSpace.World;
            p.PlayOnEnable = true;
        });
        return car;
    }

    private static GameObject Tools(EngineCore engine)
    {
        var root = new GameObject("Tools", engine);
        // The hammer stands on the end of its handle; the drill's pivot is in its grip and the screwdriver's on its
        // axis, so those two are lifted to lie on the turntable.
        Place(Props.Hammer(engine), root, new Vector3(-0.25f, 0, 0.02f), 25f);
        Place(Props.Drill(engine), root, new Vector3(0.06f, 0.09f, -0.02f), -35f);
        Place(Props.Screwdriver(engine), root, new Vector3(0.3f, 0.025f, 0.05f), 70f);
        return root;
    }

    private static GameObject LotBits(EngineCore engine)
    {
        var root = new GameObject("LotBits", engine);
        Place(Props.TrafficCone(engine), root, new Vector3(-0.55f, 0, 0.15f), 0f);
        Place(Props.TyreStack(engine, 3), root, new Vector3(0.5f, 0, 0.2f), 25f);
        Place(Props.PriceTagSign(engine), root, new Vector3(-0.1f, 0, -0.6f), -20f);
        var coin = Place(Props.Coin(engine), root, new Vector3(0, 0.23f, 0.62f), 20f);
        coin.Transform.LocalScale = new Vector3(0.45f);
        return root;
    }

    private static GameObject Place(GameObject part, GameObject parent, Vector3 position, float yawDegrees)
    {
        part.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        return part;
    }

    // "SportyWoman" → "Sporty woman".
    private static string Spaced(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i])) sb.Append(' ').Append(char.ToLowerInvariant(name[i]));
            else sb.Append(name[i]);
        }
        return sb.ToString();
    }

    /// <summary>The art kit's turntable at a size, standing on the ground; returns the turning object (its top is at its origin).</summary>
    public static GameObject Podium(GameObject station, float size)
    {
        var podium = Props.Podium(station.Engine);
        podium.Transform.SetParent(station.Transform, keepWorldPlacement: false);
        podium.Transform.LocalPosition = new Vector3(0, TurntableHeight * size, 0);
        podium.Transform.LocalScale = new Vector3(size);
        return podium;
    }

    /// <summary>
    /// The street the row stands in, from <paramref name="from"/> to <paramref name="to"/> along X: car lots under the
    /// podiums, shop fronts and trees behind, the road in front, on wide ground; merged into a few draws per lot's width
    /// so the view culls what it does not see.
    /// </summary>
    public static void Scenery(EngineCore engine, float from, float to)
    {
        var scenery = new GameObject("Scenery", engine);
        var k = 0;
        for (var x = from - SceneryChunk; x <= to + SceneryChunk; x += SceneryChunk, k++)
        {
            var chunk = scenery.CreateChild($"Street {k}", new Vector3(x, 0, 0));
            // Turned so its flags and bunting stand at the back, behind the podiums. Its price-tag sign would then
            // stand at the front, between the camera and a podium every few stations, so the street goes without it
            // (the lot's station shows one).
            var lot = Place(Props.Lot(engine), chunk, new Vector3(0, 0, 1.2f), 180f);
            lot.FindChild("PriceTag")?.SetActive(false);
            Place(Props.ShopFront(engine), chunk, new Vector3(k % 2 == 0 ? -2.5f : 2.5f, 0, 15f), 180f);
            Place(Props.Tree(engine, k % 2 == 0 ? TreeKind.Palm : TreeKind.Round), chunk, new Vector3(k % 2 == 0 ? 5.2f : -5.2f, 0, 11.5f), 0f);
            Place(Props.Road(engine, SceneryChunk), chunk, new Vector3(0, 0, -8.2f), 0f);
            StaticBatcher.Batch(chunk);
        }
        var ground = new MeshBuilder();
        var length = to - from + 6 * SceneryChunk;
        ground.Plane(length, 120f, Color.FromHex("#B8AD98"), ArtKit.At((from + to) * 0.5f, -0.12f, 30f));
        ArtKit.Part("Ground", scenery, ground.ToMesh("Ground"), s_ground);
    }
}
