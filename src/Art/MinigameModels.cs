using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Art;

/// <summary>
/// The pieces of the three performance games. They are flat-ish models in the XY plane facing +Z, the side the
/// games' cameras look from (metres, centred on the origin unless noted):
/// <list type="bullet">
/// <item><see cref="EngineBlock"/>: an engine block seen side-on, one bore per cylinder ("Block", "Head");</item>
/// <item><see cref="Ball"/>, <see cref="BallGlow"/>, <see cref="ArcBand"/> (the green window of a bore);</item>
/// <item><see cref="GearMesh"/>, <see cref="GearOutline"/> (the ghost of a missing gear), <see cref="Axle"/>,
/// <see cref="GearPlate"/>;</item>
/// <item><see cref="WireBoard"/>, <see cref="Terminal"/>, <see cref="Plug"/>, <see cref="Socket"/>, <see cref="Lamp"/>.</item>
/// </list>
/// The faces towards the camera get little of the sun, which shines from behind the row, so these parts use
/// <see cref="Face"/> and <see cref="Glow"/>, lit partly from within.
/// </summary>
public static class MinigameModels
{
    public static readonly Color BlockSlate = Color.FromHex("#3C4B61");
    public static readonly Color BlockDark = Color.FromHex("#263244");
    public static readonly Color ValveCover = Color.FromHex("#D9462E");
    public static readonly Color Bore = Color.FromHex("#151C27");
    public static readonly Color WindowGreen = Color.FromHex("#3DDB76");
    public static readonly Color BallSteel = Color.FromHex("#C9D3E0");
    public static readonly Color BallDim = Color.FromHex("#6E7A8C");
    public static readonly Color PlateBlue = Color.FromHex("#2E3D55");
    public static readonly Color Brass = Color.FromHex("#E0A93B");
    public static readonly Color GearSteel = Color.FromHex("#9AA8BA");
    public static readonly Color GearRed = Color.FromHex("#E0533A");
    public static readonly Color Ghost = Color.FromHex("#F2F6FF");
    public static readonly Color BoardDark = Color.FromHex("#273345");
    public static readonly Color BoardInset = Color.FromHex("#33435A");
    public static readonly Color LampOff = Color.FromHex("#5A2A2A");
    public static readonly Color LampOn = Color.FromHex("#46F08A");

    /// <summary>The four wire colours, one per group.</summary>
    public static readonly IReadOnlyList<Color> WireColours =
    [
        Color.FromHex("#E8483A"),
        Color.FromHex("#3D82E6"),
        Color.FromHex("#F5C733"),
        Color.FromHex("#A062E8"),
    ];

    /// <summary>Flat parts facing the camera: lit half from within so they keep their colour.</summary>
    public static Material Face { get; } = new("minigame face", Color.White, gloss: 0.3f, emission: 0.55f);

    /// <summary>Rounded metal parts (balls, gears): some sheen, a little inner light.</summary>
    public static Material Metal { get; } = new("minigame metal", Color.White, gloss: 0.6f, emission: 0.35f);

    /// <summary>Lamps, windows and outlines: full colour whatever the light.</summary>
    public static Material Glow { get; } = new("minigame glow", Color.White, gloss: 0f, emission: 1f);

    private static readonly Dictionary<string, Mesh> s_Meshes = new();
    private static readonly Lock s_Lock = new();

    private static Mesh Shared(string key, Func<MeshBuilder, MeshBuilder> build)
    {
        lock (s_Lock)
        {
            if (!s_Meshes.TryGetValue(key, out Mesh? mesh))
            {
                s_Meshes[key] = mesh = build(new MeshBuilder()).ToMesh(key);
            }
            return mesh;
        }
    }

    // A turn that stands a Y-axis shape (cylinder, ring) along Z, facing the camera.
    private static readonly Matrix4x4 s_FaceZ = Matrix4x4.CreateRotationX(MathF.PI / 2f);

    // ---- engine -------------------------------------------------------------------------------------

    /// <summary>
    /// An engine block seen side-on with <paramref name="cylinders"/> bores <paramref name="pitch"/> apart, centred
    /// on the origin, each bore a dark disc of <paramref name="boreRadius"/> with a chrome ring: a slate block
    /// ("Block") under a red valve cover ("Head").
    /// </summary>
    public static GameObject EngineBlock(EngineCore engine, int cylinders, float pitch, float boreRadius)
    {
        if (cylinders is < 1 or > 8)
        {
            throw new ArgumentException($"An engine block has 1 to 8 cylinders, not {cylinders}.", nameof(cylinders));
        }
        MeshBuilder.CheckPositive(pitch, nameof(pitch));
        MeshBuilder.CheckPositive(boreRadius, nameof(boreRadius));
        float width = cylinders * pitch + 0.5f;
        float height = boreRadius * 2f + 1.1f;
        var root = new GameObject("EngineBlock", engine);
        ArtKit.Part("Block", root, Shared($"engine block {cylinders} {pitch:0.###} {boreRadius:0.###}", b =>
        {
            b.RoundedBox(new Vector3(width, height, 0.5f), 0.12f, BlockSlate, ArtKit.At(0, 0, -0.3f));
            // The sump below and the mounting lugs either side.
            b.RoundedBox(new Vector3(width * 0.82f, 0.45f, 0.4f), 0.1f, BlockDark, ArtKit.At(0, -height * 0.5f - 0.15f, -0.3f));
            foreach (float side in new[] { -1f, 1f })
            {
                b.RoundedBox(new Vector3(0.3f, 0.55f, 0.3f), 0.06f, BlockDark, ArtKit.At(side * (width * 0.5f + 0.1f), -0.2f, -0.3f));
            }
            for (int k = 0; k < cylinders; k++)
            {
                float x = (k - (cylinders - 1) * 0.5f) * pitch;
                b.Cylinder(boreRadius + 0.1f, 0.04f, 28, Bore, at: s_FaceZ * ArtKit.At(x, 0, -0.04f));
                b.Ring(boreRadius + 0.1f, 0.045f, 28, 6, Palette.Chrome, s_FaceZ * ArtKit.At(x, 0, -0.02f));
                // The crank's hub in the middle of the bore.
                b.Cylinder(0.09f, 0.06f, 12, BlockDark, at: s_FaceZ * ArtKit.At(x, 0, -0.01f));
                // Bolts between the bores.
                if (k < cylinders - 1)
                {
                    for (int j = -1; j <= 1; j += 2)
                    {
                        b.Cylinder(0.05f, 0.05f, 8, Palette.Chrome, at: s_FaceZ * ArtKit.At(x + pitch * 0.5f, j * (boreRadius + 0.05f), -0.03f));
                    }
                }
            }
            return b;
        }), Face);
        ArtKit.Part("Head", root, Shared($"engine head {cylinders} {pitch:0.###}", b =>
        {
            b.RoundedBox(new Vector3(width - 0.2f, 0.42f, 0.5f), 0.12f, ValveCover, ArtKit.At(0, 0, -0.25f));
            for (int k = 0; k < cylinders; k++)
            {
                float x = (k - (cylinders - 1) * 0.5f) * pitch;
                b.Box(new Vector3(0.32f, 0.08f, 0.05f), Palette.Shade(ValveCover, 0.75f), ArtKit.At(x, 0, 0.02f));
            }
            return b;
        }), Face, new Vector3(0, height * 0.5f + 0.12f, 0));
        return root;
    }

    /// <summary>A steel ball of <paramref name="radius"/> (white vertices: its material gives its colour).</summary>
    public static Mesh Ball(float radius) => Shared($"engine ball {radius:0.###}", b =>
        b.Sphere(radius, 14, 8, Color.White, smooth: true));

    /// <summary>A soft halo disc behind a ball in play.</summary>
    public static Mesh BallGlow(float radius) => Shared($"engine ball glow {radius:0.###}", b =>
    {
        b.Cylinder(radius, 0.01f, 20, Color.FromHex("#FFE27A"), at: s_FaceZ);
        b.Ring(radius * 0.92f, radius * 0.07f, 20, 4, Color.FromHex("#FFF4C2"), s_FaceZ * ArtKit.At(0, 0, 0.01f));
        return b;
    });

    /// <summary>
    /// A flat band of <paramref name="width"/> along a circle of <paramref name="radius"/> about the origin, over each
    /// range of turning angles (degrees, counter-clockwise) from <paramref name="start"/>, the direction of angle 0.
    /// Built for each window's tuning, so it is not cached.
    /// </summary>
    public static Mesh ArcBand(string name, Vector2 start, float radius, float width, IReadOnlyList<(float From, float To)> ranges, Color colour)
    {
        MeshBuilder.CheckPositive(radius, nameof(radius));
        MeshBuilder.CheckPositive(width, nameof(width));
        var b = new MeshBuilder();
        Vector2 dir = Vector2.Normalize(start);
        foreach ((float from, float to) in ranges)
        {
            if (!(to > from))
            {
                continue;
            }
            int steps = Math.Max(2, (int)MathF.Ceiling((to - from) / 4f));
            for (int i = 0; i < steps; i++)
            {
                Vector2 a0 = Turn(dir, from + (to - from) * i / steps);
                Vector2 a1 = Turn(dir, from + (to - from) * (i + 1) / steps);
                float inner = radius - width * 0.5f;
                float outer = radius + width * 0.5f;
                b.Quad(new Vector3(a0 * inner, 0), new Vector3(a1 * inner, 0), new Vector3(a1 * outer, 0), new Vector3(a0 * outer, 0),
                    colour, Vector3.UnitZ);
            }
        }
        return b.ToMesh(name);

        static Vector2 Turn(Vector2 v, float degrees)
        {
            float a = degrees * MathF.PI / 180f;
            return new Vector2(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
        }
    }

    // ---- gears --------------------------------------------------------------------------------------

    /// <summary>The outline of a gear with <paramref name="teeth"/> teeth reaching to <paramref name="radius"/>, in XY.</summary>
    public static Vector2[] GearProfile(int teeth, float radius)
    {
        if (teeth is < 5 or > 60)
        {
            throw new ArgumentException($"A gear has 5 to 60 teeth, not {teeth}.", nameof(teeth));
        }
        MeshBuilder.CheckPositive(radius, nameof(radius));
        float root = radius - Math.Min(0.22f, radius * 0.22f);
        var points = new Vector2[teeth * 4];
        for (int k = 0; k < teeth; k++)
        {
            float a = MathF.Tau * k / teeth;
            float step = MathF.Tau / teeth;
            points[k * 4] = Polar(root, a);
            points[k * 4 + 1] = Polar(radius, a + step * 0.18f);
            points[k * 4 + 2] = Polar(radius, a + step * 0.45f);
            points[k * 4 + 3] = Polar(root, a + step * 0.63f);
        }
        return points;

        static Vector2 Polar(float r, float a) => new(r * MathF.Cos(a), r * MathF.Sin(a));
    }

    /// <summary>A toothed gear facing +Z, <paramref name="thickness"/> deep, with a hub and spoke holes drawn on its face.</summary>
    public static Mesh GearMesh(int teeth, float radius, float thickness, Color colour) =>
        Shared($"gear {teeth} {radius:0.###} {thickness:0.###} {colour}", b =>
        {
            Vector2[] outline = GearProfile(teeth, radius);
            // The extrusion runs across X with the profile in (z, y); turned a quarter about Y it faces Z.
            b.Extrude(outline, thickness, Math.Min(0.03f, thickness * 0.2f), colour, at: Matrix4x4.CreateRotationY(MathF.PI / 2f));
            Color dark = Palette.Shade(colour, 0.6f);
            b.Cylinder(radius * 0.3f, thickness + 0.04f, 16, Palette.Shade(colour, 0.8f), at: s_FaceZ);
            b.Cylinder(radius * 0.12f, thickness + 0.08f, 10, Palette.Chrome, at: s_FaceZ);
            for (int k = 0; k < 5; k++)
            {
                float a = MathF.Tau * k / 5f + 0.3f;
                var at = new Vector3(radius * 0.56f * MathF.Cos(a), radius * 0.56f * MathF.Sin(a), thickness * 0.5f + 0.002f);
                b.Cylinder(radius * 0.13f, 0.01f, 10, dark, at: s_FaceZ * ArtKit.At(at));
            }
            return b;
        });

    /// <summary>The ghost of a gear: its outline as a thin glowing line, flat in XY.</summary>
    public static Mesh GearOutline(int teeth, float radius, float line) =>
        Shared($"gear outline {teeth} {radius:0.###} {line:0.###}", b =>
        {
            Vector2[] outline = GearProfile(teeth, radius);
            for (int i = 0; i < outline.Length; i++)
            {
                Vector2 a = outline[i];
                Vector2 c = outline[(i + 1) % outline.Length];
                b.Beam(new Vector3(a, 0), new Vector3(c, 0), new Vector2(line, line * 0.5f), Ghost);
            }
            b.Ring(radius * 0.3f, line * 0.5f, 16, 4, Ghost, s_FaceZ);
            return b;
        });

    /// <summary>A steel axle peg sticking out of the plate towards the camera.</summary>
    public static Mesh Axle(float radius) => Shared($"axle {radius:0.###}", b =>
    {
        b.Cylinder(radius, 0.5f, 12, Palette.Chrome, at: s_FaceZ * ArtKit.At(0, 0, 0.05f));
        b.Cylinder(radius * 1.8f, 0.06f, 14, Palette.Steel, at: s_FaceZ * ArtKit.At(0, 0, -0.18f));
        return b;
    });

    /// <summary>The back plate of the gear mechanism: a rounded plate with rivets, <paramref name="size"/> wide and high.</summary>
    public static Mesh GearPlate(Vector2 size) => Shared($"gear plate {size.X:0.###} {size.Y:0.###}", b =>
    {
        b.RoundedBox(new Vector3(size.X, size.Y, 0.2f), 0.08f, PlateBlue, ArtKit.At(0, 0, -0.4f));
        b.RoundedBox(new Vector3(size.X - 0.4f, size.Y - 0.4f, 0.05f), 0.02f, Palette.Shade(PlateBlue, 1.2f), ArtKit.At(0, 0, -0.29f));
        foreach (float x in new[] { -1f, 1f })
        {
            foreach (float y in new[] { -1f, 1f })
            {
                b.Cylinder(0.08f, 0.06f, 8, Palette.Chrome, at: s_FaceZ * ArtKit.At(x * (size.X * 0.5f - 0.22f), y * (size.Y * 0.5f - 0.22f), -0.28f));
            }
        }
        return b;
    });

    // ---- wires --------------------------------------------------------------------------------------

    /// <summary>The panel the wires run across: a dark board with an inset, <paramref name="size"/> wide and high.</summary>
    public static Mesh WireBoard(Vector2 size) => Shared($"wire board {size.X:0.###} {size.Y:0.###}", b =>
    {
        b.RoundedBox(new Vector3(size.X, size.Y, 0.2f), 0.08f, BoardDark, ArtKit.At(0, 0, -0.35f));
        b.RoundedBox(new Vector3(size.X - 0.3f, size.Y - 0.3f, 0.05f), 0.02f, BoardInset, ArtKit.At(0, 0, -0.24f));
        // Hazard stripes along the top edge.
        for (int k = 0; k < 12; k++)
        {
            float x = -size.X * 0.5f + 0.35f + (size.X - 0.7f) * k / 11f;
            b.Box(new Vector3(0.16f, 0.1f, 0.02f), k % 2 == 0 ? Palette.ToolYellow : Palette.StripeBlack,
                ArtKit.At(new Vector3(x, size.Y * 0.5f - 0.3f, -0.2f), new Vector3(0, 0, 35f)));
        }
        return b;
    });

    /// <summary>A terminal a wire is fixed to: a block with a coloured band.</summary>
    public static Mesh Terminal(Color colour) => Shared($"terminal {colour}", b =>
    {
        b.RoundedBox(new Vector3(0.42f, 0.36f, 0.2f), 0.05f, Palette.Shade(BoardDark, 0.8f), ArtKit.At(0, 0, -0.1f));
        b.RoundedBox(new Vector3(0.3f, 0.12f, 0.05f), 0.02f, colour, ArtKit.At(0, 0, 0.02f));
        b.Cylinder(0.05f, 0.06f, 8, Palette.Chrome, at: s_FaceZ * ArtKit.At(0.12f, 0, 0.03f));
        return b;
    });

    /// <summary>The plug on a wire's end, pointing along +X.</summary>
    public static Mesh Plug(Color colour) => Shared($"plug {colour}", b =>
    {
        b.RoundedBox(new Vector3(0.28f, 0.2f, 0.16f), 0.05f, colour, ArtKit.At(-0.06f, 0, 0.02f));
        b.Box(new Vector3(0.12f, 0.05f, 0.05f), Palette.Chrome, ArtKit.At(0.12f, 0.04f, 0.02f));
        b.Box(new Vector3(0.12f, 0.05f, 0.05f), Palette.Chrome, ArtKit.At(0.12f, -0.04f, 0.02f));
        return b;
    });

    /// <summary>A socket: a dark hole in a coloured rim.</summary>
    public static Mesh Socket(Color colour) => Shared($"socket {colour}", b =>
    {
        b.RoundedBox(new Vector3(0.5f, 0.44f, 0.16f), 0.06f, colour, ArtKit.At(0, 0, -0.1f));
        b.RoundedBox(new Vector3(0.3f, 0.26f, 0.05f), 0.02f, Bore, ArtKit.At(0, 0, -0.01f));
        return b;
    });

    /// <summary>A round lamp facing the camera in <paramref name="colour"/>.</summary>
    public static Mesh Lamp(Color colour, float radius = 0.1f) => Shared($"lamp {colour} {radius:0.###}", b =>
    {
        b.Cylinder(radius * 1.3f, 0.04f, 14, Palette.Steel, at: s_FaceZ * ArtKit.At(0, 0, -0.02f));
        b.Sphere(radius, 12, 6, colour, smooth: true, at: ArtKit.At(0, 0, 0.02f));
        return b;
    });
}
