using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>Designer values of the wire game.</summary>
public sealed class WireGameOptions
{
    /// <summary>Where the game stands, well apart from the workshop. Its z must be 0: the wires follow the pointer on
    /// the plane z = 0.</summary>
    public Vector3 Origin { get; init; } = new(0, -600, 0);

    public int Layer { get; init; } = 10;

    /// <summary>Connections that end the game; the template has one pair per colour group.</summary>
    public int WireCount { get; init; } = 4;

    /// <summary>The first shuffle's seed; each copy shuffles the sockets afresh from the next one.</summary>
    public int Seed { get; init; } = 1;
}

/// <summary>The wire game as built: its holder (hidden), camera and caption, and the template the workshop copies for
/// every game.</summary>
public sealed record WireGameObjects(GameObject Root, Camera Camera, ObjectTemplate Template, Label Caption);

/// <summary>
/// Builds the wire game: a holder with the orthographic camera and the caption, and the template of one game: a
/// board ("Board"), four coloured wires hanging from terminals on the left ("Wires", each group named by its colour),
/// four sockets of the same colours shuffled on the right ("Sockets"), and the manager as the fourth child
/// ("WireManager"). Every wire end and socket has a lamp that turns green when it is connected. The template is
/// copied once while building, hidden, to check that its <c>wireCount</c> matches its pairs.
/// </summary>
public static class WireGameBuilder
{
    public const string RootName = "WireGame";
    public const string CameraName = "WireGameCamera";
    public const string CaptionText = "Drag each wire to the socket of its colour";
    public const float ViewHalfHeight = 4.4f;

    /// <summary>The colour groups, in the order their anchors stand from the top.</summary>
    public static readonly string[] Groups = ["Red", "Blue", "Yellow", "Purple"];

    private const float AnchorX = -1.95f;
    private const float SocketX = 1.75f;
    private static readonly float[] s_Rows = [1.95f, 0.75f, -0.45f, -1.65f];

    public static WireGameObjects Build(EngineCore engine, WireGameOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new WireGameOptions();
        if (options.Origin.Z != 0f)
        {
            throw new ArgumentException($"The wire game must stand on the plane z = 0, not at z = {options.Origin.Z}.", nameof(options));
        }
        using (engine.BeginConstruction())
        {
            int layer = options.Layer;
            var root = new GameObject(RootName, engine);
            root.Transform.Position = options.Origin;

            Camera camera = MinigameCamera.Build(root, CameraName, new Vector3(0, 0.55f, 20f), layer, ViewHalfHeight, "#2A2440", "#4A3F66");
            GameObject canvas = MinigameUi.Canvas(root, "WireGameCanvas", layer);
            (_, Label caption) = MinigameUi.CaptionCard(canvas, "Wiring", CaptionText);
            EngineGameBuilder.SetLayer(root, layer);

            int seed = options.Seed;
            var template = new ObjectTemplate("WireGameCopy", e => BuildCopy(e, layer, options.WireCount, seed++));

            root.SetActive(false);
            GameObject trial = template.Instantiate(root.Transform);
            try
            {
                MinigameTuning.CheckWire(trial);
            }
            finally
            {
                trial.Destroy();
            }
            return new WireGameObjects(root, camera, template, caption);
        }
    }

    /// <summary>One game: board, wires, shuffled sockets, manager (the fourth child).</summary>
    private static GameObject BuildCopy(EngineCore engine, int layer, int wireCount, int seed)
    {
        var copy = new GameObject("WireGameCopy", engine);
        ArtKit.Part("Board", copy, MinigameModels.WireBoard(new Vector2(4.75f, 5.6f)), MinigameModels.Face, new Vector3(0, 0.15f, 0));
        GameObject wires = copy.CreateChild("Wires");
        GameObject sockets = copy.CreateChild("Sockets");
        GameObject managerObject = copy.CreateChild("WireManager");

        int[] order = Shuffle(Groups.Length, seed);
        for (int g = 0; g < Groups.Length; g++)
        {
            Color colour = MinigameModels.WireColours[g];

            GameObject anchor = wires.CreateChild(Groups[g], new Vector3(AnchorX, s_Rows[g], 0));
            ArtKit.Show(anchor, MinigameModels.Terminal(colour), MinigameModels.Face);
            ArtKit.Part("LampOff", anchor, MinigameModels.Lamp(MinigameModels.LampOff), MinigameModels.Face, new Vector3(-0.33f, 0, 0.02f));
            GameObject wireLight = ArtKit.Part("Light", anchor, MinigameModels.Lamp(MinigameModels.LampOn), MinigameModels.Glow, new Vector3(-0.33f, 0, 0.06f));
            wireLight.SetActive(false);

            GameObject end = anchor.CreateChild("WireEnd");
            ArtKit.Part("Plug", end, MinigameModels.Plug(colour), MinigameModels.Face, new Vector3(0, 0, 0.05f));
            GameObject bodyObject = end.CreateChild("Body", new Vector3(-0.1f, 0, 0.01f));
            WorldSprite body = bodyObject.AddComponent<WorldSprite>(s =>
            {
                s.Facing = SpriteFacing.Fixed;
                s.Pivot = new Vector2(1f, 0.5f);
                s.Height = 0.13f;
                s.Width = 0.2f;
                s.Color = Palette.Shade(colour, 0.9f);
            });
            end.AddComponent<CircleCollider2D>(c => c.Radius = 0.22f);
            end.AddComponent<Wire>(w =>
            {
                w.wireEnd = body;
                w.lightOn = wireLight;
            });

            GameObject group = sockets.CreateChild(Groups[g], new Vector3(SocketX, s_Rows[order[g]], 0));
            ArtKit.Part("LampOff", group, MinigameModels.Lamp(MinigameModels.LampOff), MinigameModels.Face, new Vector3(0.42f, 0, 0.02f));
            GameObject socketLight = ArtKit.Part("Light", group, MinigameModels.Lamp(MinigameModels.LampOn), MinigameModels.Glow, new Vector3(0.42f, 0, 0.06f));
            socketLight.SetActive(false);
            GameObject socket = group.CreateChild("Socket");
            ArtKit.Show(socket, MinigameModels.Socket(colour), MinigameModels.Face);
            socket.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.5f, 0.44f));
            socket.AddComponent<Place>(p => p.light = socketLight);
        }

        AudioSource audio = managerObject.AddComponent<AudioSource>();
        managerObject.AddComponent<WireManager>(m =>
        {
            m.wireCount = wireCount;
            m.audioSource = audio;
            m.connectClip = WorkshopSounds.WireConnect;
        });
        copy.AddComponent<WireKeys>();
        EngineGameBuilder.SetLayer(copy, layer);
        return copy;
    }

    /// <summary>A shuffle of 0..n−1 in which no group keeps its own row (so no wire is already lined up).</summary>
    private static int[] Shuffle(int n, int seed)
    {
        var random = new Random(seed);
        int[] order = Enumerable.Range(0, n).ToArray();
        do
        {
            for (int i = n - 1; i > 0; i--)
            {
                int j = random.Next(i + 1);
                (order[i], order[j]) = (order[j], order[i]);
            }
        }
        while (n > 1 && order.Where((row, g) => row == g).Any());
        return order;
    }
}
