using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>Designer values of the gear game.</summary>
public sealed class GearGameOptions
{
    /// <summary>Where the game stands, well apart from the workshop; the gears lie in the plane z = this z.</summary>
    public Vector3 Origin { get; init; } = new(0, -500, 0);

    public int Layer { get; init; } = 9;

    /// <summary>The camera that turns the pointer into a point on the gears' plane; it must be orthographic.</summary>
    public Projection CameraProjection { get; init; } = Projection.Orthographic;
}

/// <summary>The gear game as built.</summary>
public sealed record GearGameObjects(GameObject Root, Camera Camera, GearMinigame Gear, GameObject Place, Animator Turning);

/// <summary>
/// Builds the gear game: a plate with a mechanism of fixed gears meshing round an empty axle, the axle's missing gear
/// drawn as a ghost outline, the loose gear waiting in a tray below, an orthographic camera looking at the plate, and
/// the caption. The root starts hidden; the tuning is checked as it is built.
/// </summary>
public static class GearGameBuilder
{
    public const string RootName = "GearGame";
    public const string CameraName = "GearGameCamera";
    public const string CaptionText = "Drag the gear onto the empty axle";
    public const float ViewHalfHeight = 4.4f;

    /// <summary>Where the empty axle is, relative to the game's origin.</summary>
    public static readonly Vector3 PlaceOffset = new(0.4f, 0.9f, 0f);

    /// <summary>Where the loose gear waits, relative to the game's origin.</summary>
    public static readonly Vector3 TrayOffset = new(0f, -2.55f, 0f);

    private const float LooseRadius = 0.85f;
    private const int LooseTeeth = 14;

    public static GearGameObjects Build(EngineCore engine, GearGameOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new GearGameOptions();
        using (engine.BeginConstruction())
        {
            int layer = options.Layer;
            var root = new GameObject(RootName, engine);
            root.Transform.Position = options.Origin;

            ArtKit.Part("Plate", root, MinigameModels.GearPlate(new Vector2(4.7f, 5.2f)), MinigameModels.Face, new Vector3(0, 0.75f, 0));
            ArtKit.Part("Tray", root, MinigameModels.GearPlate(new Vector2(2.4f, 2.1f)), MinigameModels.Face, TrayOffset + new Vector3(0, 0, -0.05f));

            // The mechanism: three fixed gears meshing round the empty axle, a small one driven by a crank.
            var wheels = new List<Transform>();
            var speeds = new List<float>();
            float placeSpeed = -60f;
            AddFixed(root, "Gear A", 16, 1.0f, MinigameModels.GearSteel, PlaceOffset + Polar(1.65f, 140f), placeSpeed, LooseRadius, wheels, speeds);
            AddFixed(root, "Gear B", 10, 0.65f, MinigameModels.Brass, PlaceOffset + Polar(1.3f, 22f), placeSpeed, LooseRadius, wheels, speeds);
            AddFixed(root, "Gear C", 9, 0.55f, MinigameModels.GearSteel, PlaceOffset + Polar(1.2f, 235f), placeSpeed, LooseRadius, wheels, speeds);

            GameObject place = root.CreateChild("Axle", PlaceOffset);
            ArtKit.Show(place, MinigameModels.Axle(0.1f), MinigameModels.Metal);
            GameObject ghost = ArtKit.Part("Ghost", place, MinigameModels.GearOutline(LooseTeeth, LooseRadius, 0.045f), MinigameModels.Glow,
                new Vector3(0, 0, 0.02f));

            GameObject gearObject = root.CreateChild("LooseGear", TrayOffset + new Vector3(0, 0, 0.1f));
            GameObject wheel = ArtKit.Part("Wheel", gearObject, MinigameModels.GearMesh(LooseTeeth, LooseRadius, 0.22f, MinigameModels.GearRed),
                MinigameModels.Metal);
            gearObject.AddComponent<CircleCollider2D>(c => c.Radius = LooseRadius);
            Animator turning = gearObject.AddComponent<Animator>(a => a.Controller = TurningController(placeSpeed));
            AudioSource audio = gearObject.AddComponent<AudioSource>();

            Camera camera = MinigameCamera.Build(root, CameraName, new Vector3(0, 0.45f, 20f), layer, ViewHalfHeight, "#17324A", "#2F5B73", options.CameraProjection);

            GearMinigame gear = gearObject.AddComponent<GearMinigame>(g =>
            {
                g.correctform = place;
                g.mainCam = camera;
                g.animator = turning;
                g.audioSource = audio;
                g.fitClip = WorkshopSounds.GearClick;
                // The keys carry the gear over every axle, the empty one and the fixed gears', left to right.
                g.axles = wheels.Select(w => w.Parent!).Append(place.Transform).OrderBy(a => a.Position.X).ToList();
            });
            root.AddComponent<GearTrainSpin>(s =>
            {
                s.gear = gear;
                s.ghost = ghost;
                s.wheels = wheels;
                s.degreesPerSecond = speeds;
            });

            GameObject canvas = MinigameUi.Canvas(root, "GearGameCanvas", layer);
            MinigameUi.CaptionCard(canvas, "Gearbox", CaptionText);

            EngineGameBuilder.SetLayer(root, layer);
            MinigameTuning.CheckGear(gear);
            root.SetActive(false);
            return new GearGameObjects(root, camera, gear, place, turning);
        }
    }

    // A fixed gear meshing with the loose one once it is in: it turns the other way, at the speed its size gives.
    private static void AddFixed(GameObject root, string name, int teeth, float radius, Color colour, Vector3 at, float placeSpeed,
        float placeRadius, List<Transform> wheels, List<float> speeds)
    {
        GameObject holder = root.CreateChild(name, at);
        ArtKit.Show(holder, MinigameModels.Axle(0.08f), MinigameModels.Metal);
        GameObject wheel = ArtKit.Part("Wheel", holder, MinigameModels.GearMesh(teeth, radius, 0.2f, colour), MinigameModels.Metal);
        wheels.Add(wheel.Transform);
        speeds.Add(-placeSpeed * placeRadius / radius);
    }

    private static Vector3 Polar(float r, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0);
    }

    // The fitted gear's turn: its wheel goes round steadily, a full turn every 360 / |speed| seconds.
    private static AnimatorController TurningController(float degreesPerSecond)
    {
        float length = 360f / MathF.Abs(degreesPerSecond);
        float sign = MathF.Sign(degreesPerSecond);
        var clip = new AnimationClip("gear turn", length, isLooping: true,
            (p, t) => p.Rotate("Wheel", new Vector3(0, 0, sign * 360f * t / length)));
        return new AnimatorController("gear").AddState("turn", clip);
    }
}
