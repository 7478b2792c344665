using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>One ball's tuning: its orbit speed (× 90 degrees a second) and its window on the folded 0–180 scale.</summary>
public readonly record struct BallTuning(float RotateSpeed, float MinAngle, float MaxAngle);

/// <summary>Designer values of the engine game.</summary>
public sealed class EngineGameOptions
{
    /// <summary>Where the game stands, well apart from the workshop.</summary>
    public Vector3 Origin { get; init; } = new(0, -400, 0);

    /// <summary>The render layer of the game's objects, canvas and camera.</summary>
    public int Layer { get; init; } = 8;

    public float FillSpeed { get; init; } = 2f;

    /// <summary>The balls in play order. A ball starts at the bottom of its bore; the window near 180 is the top,
    /// where a seated ball rests.</summary>
    public IReadOnlyList<BallTuning> Balls { get; init; } =
    [
        new(1.1f, 146f, 180f),
        new(1.35f, 150f, 180f),
        new(1.6f, 154f, 180f),
        new(1.9f, 157f, 180f),
    ];
}

/// <summary>The engine game as built.</summary>
public sealed record EngineGameObjects(
    GameObject Root, Camera Camera, EngineMinigame Game, IReadOnlyList<RotateBall> Balls, IReadOnlyList<Image> Bars, Label Caption);

/// <summary>
/// Builds the engine game: an engine block seen side-on through an orthographic camera, a bore per ball with the
/// ball's window drawn as a green arc where its tilt is accepted, the balls (the one in play lit by a halo), a bar
/// per ball that fills as it seats, and the caption. Everything is on its own layer under one root, placed apart
/// from the rest of the scene; the root starts hidden. The tuning is checked as it is built.
/// </summary>
public static class EngineGameBuilder
{
    public const string RootName = "EngineGame";
    public const string CameraName = "EngineGameCamera";
    public const string CaptionText = "Tap when the piston hits the green zone";

    /// <summary>Metres between two bores.</summary>
    public const float Pitch = 1.15f;

    /// <summary>Scale of each bore's holder: the seat line at local y 0.3 is the top of an orbit 0.3 × this wide.</summary>
    public const float BoreScale = 1.4f;

    /// <summary>Half the height the camera sees, in metres.</summary>
    public const float ViewHalfHeight = 4.8f;

    private static readonly Material s_BallNormal = new("engine ball", MinigameModels.BallDim, gloss: 0.6f, emission: 0.35f);
    private static readonly Material s_BallSeated = new("engine ball seated", MinigameModels.WindowGreen, gloss: 0.6f, emission: 0.7f);
    private static readonly Material s_BallMissed = new("engine ball missed", Color.FromHex("#FF3B30"), gloss: 0.6f, emission: 0.75f);

    /// <summary>Builds the game under a new root in the engine's active scene (in the caller's construction scope, or its own).</summary>
    public static EngineGameObjects Build(EngineCore engine, EngineGameOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new EngineGameOptions();
        using (engine.BeginConstruction())
        {
            int layer = options.Layer;
            var root = new GameObject(RootName, engine);
            root.Transform.Position = options.Origin;
            float orbit = 0.3f * BoreScale;
            int n = options.Balls.Count;

            GameObject block = MinigameModels.EngineBlock(engine, Math.Clamp(n, 1, 8), Pitch, orbit);
            block.Transform.SetParent(root.Transform, keepWorldPlacement: false);

            var balls = new List<RotateBall>();
            for (int k = 0; k < n; k++)
            {
                BallTuning tuning = options.Balls[k];
                float x = (k - (n - 1) * 0.5f) * Pitch;
                GameObject bore = root.CreateChild($"Cylinder {k + 1}", new Vector3(x, 0, 0.05f));
                bore.Transform.LocalScale = new Vector3(BoreScale);
                GameObject crank = bore.CreateChild("Crank");
                GameObject ballObject = bore.CreateChild($"Ball {k + 1}", new Vector3(0, -0.3f, 0.06f));
                MeshRenderer look = ArtKit.Show(ballObject, MinigameModels.Ball(0.1f), s_BallNormal);
                GameObject glow = ArtKit.Part("Glow", ballObject, MinigameModels.BallGlow(0.17f), MinigameModels.Glow, new Vector3(0, 0, -0.05f));
                glow.SetActive(false);
                RotateBall ball = ballObject.AddComponent<RotateBall>(b =>
                {
                    b.rotateSpeed = tuning.RotateSpeed;
                    b.angleStruct = new AngleStruct(tuning.MinAngle, tuning.MaxAngle);
                    b.target = crank;
                    b.connectedObject = look;
                    b.connectedMAT = s_BallSeated;
                    b.normalMAT = s_BallNormal;
                    b.missMAT = s_BallMissed;
                    b.snapRotation = 180f;
                });
                ballObject.AddComponent<BallGlowSwitch>(g =>
                {
                    g.ball = ball;
                    g.glow = glow;
                });
                // The window: where the folded tilt lies inside (min, max), turning from the start.
                var ranges = new List<(float, float)>
                {
                    (Math.Max(tuning.MinAngle, 0f), Math.Min(tuning.MaxAngle, 180f)),
                    (360f - Math.Min(tuning.MaxAngle, 180f), 360f - Math.Max(tuning.MinAngle, 0f)),
                };
                ArtKit.Part("Window", bore, MinigameModels.ArcBand($"engine window {k + 1}", new Vector2(0, -1), 0.3f, 0.075f, ranges,
                    MinigameModels.WindowGreen), MinigameModels.Glow, new Vector3(0, 0, 0.02f));
                balls.Add(ball);
            }

            Camera camera = MinigameCamera.Build(root, CameraName, new Vector3(0, -0.6f, 20f), layer, ViewHalfHeight, "#1C2636", "#3E4F68");

            GameObject canvas = MinigameUi.Canvas(root, "EngineGameCanvas", layer);
            (_, Label caption) = MinigameUi.CaptionCard(canvas, "Engine tune-up", CaptionText);
            MinigameUi.Box(canvas, "BarCard", new Vector2(0.5f, 0f), new Vector2(0, 430), new Vector2(980, 500), MinigameUi.Card, 48, shadow: true);
            var bars = new List<Image>();
            float pixelsPerMetre = 1920f / (2f * ViewHalfHeight);
            for (int k = 0; k < n; k++)
            {
                float x = (k - (n - 1) * 0.5f) * Pitch * pixelsPerMetre;
                bars.Add(MinigameUi.VerticalBar(canvas, $"Bar {k + 1}", new Vector2(x, -440), new Vector2(120, 300), $"CYL {k + 1}"));
            }

            GameObject code = root.CreateChild("EngineMinigame");
            AudioSource audio = code.AddComponent<AudioSource>();
            EngineMinigame game = code.AddComponent<EngineMinigame>(g =>
            {
                g.fillSpeed = options.FillSpeed;
                g.rotateBallList = balls;
                g.barImageList = bars;
                g.audioSource = audio;
                g.seatClip = WorkshopSounds.Clank;
                g.missClip = WorkshopSounds.MissBuzz;
            });

            SetLayer(root, layer);
            MinigameTuning.CheckEngine(game);
            root.SetActive(false);
            return new EngineGameObjects(root, camera, game, balls, bars, caption);
        }
    }

    /// <summary>Puts a whole tree on one layer.</summary>
    internal static void SetLayer(GameObject root, int layer)
    {
        root.Layer = layer;
        foreach (Transform child in root.Transform.Children)
        {
            SetLayer(child.GameObject, layer);
        }
    }
}
