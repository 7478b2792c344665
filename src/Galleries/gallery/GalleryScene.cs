using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// The gallery: every car (four categories, broken and clean), every character and the props, each on a slowly turning
/// podium under the game's lighting, in a row of stations the camera glides along (a swipe to the right or the right
/// arrow for the next, to the left for the previous, or the "Next" button), with samples of the UI on top: a title
/// card, an info card with rounded corners and a shadow, a filling bar, a radial counter, big text and a button. It is
/// the place to look at the art.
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
    public static GalleryObjects Build(EngineCore engine, GalleryOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new GalleryOptions();
        using (engine.BeginConstruction())
        {
            var stations = new List<GalleryStation>();
            var row = new GameObject("Stations", engine);
            foreach (var exhibit in GalleryCatalogue.All())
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
            GalleryScenery.Build(engine, 0, Math.Max(0, stations.Count - 1) * StationSpacing);

            var cameraObject = new GameObject(CameraObjectName, engine) { Tag = CameraRegistry.MainCameraTag };
            var camera = cameraObject.AddComponent<Camera>(c =>
            {
                c.FieldOfView = GalleryFraming.Car.FieldOfView;
                c.NearClip = 0.5f;
                c.FarClip = 120f;
                c.BackgroundTop = SkyTop;
                c.BackgroundBottom = SkyHorizon;
            });

            var panel = GalleryUi.Build(engine);
            var directorObject = new GameObject(DirectorObjectName, engine);
            var rig = directorObject.AddComponent<GalleryCameraRig>(r =>
            {
                r.Camera = camera;
                r.BandCentre = GalleryUi.BandCentre;
            });
            var director = directorObject.AddComponent<GalleryDirector>(d =>
            {
                d.Stations = stations;
                d.Panel = panel;
                d.CameraRig = rig;
            });
            var pager = directorObject.AddComponent<GallerySwipePager>(p => p.Director = director);
            var autoplay = directorObject.AddComponent<GalleryAutoplay>(a =>
            {
                a.Panel = panel;
                a.Enabled = options.Autoplay;
            });
            director.OpenAt(options.FirstStation);
            return new GalleryObjects(director, pager, autoplay, rig, panel, stations);
        }
    }

    private static GalleryStation BuildStation(GameObject row, GalleryExhibit exhibit, GameObject model, float x, float turnSpeed)
    {
        var station = row.CreateChild("Station " + exhibit.Title, new Vector3(x, 0, 0));
        var podium = GalleryScenery.Podium(station, exhibit.PodiumSize);
        var turntable = podium.AddComponent<GalleryTurntable>(t =>
        {
            t.DegreesPerSecond = turnSpeed;
            t.SwingDegrees = exhibit.Swing;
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
