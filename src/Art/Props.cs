using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Art;

/// <summary>
/// The scenery and small objects of the game, each an object tree built in the engine it is given (metres, standing on
/// y = 0, facing +Z unless noted). Big pieces are several children, one per material or part, so a scene can move or
/// drop one; <see cref="StaticBatcher.Batch"/> then merges a view's still scenery into a few draws.
/// <list type="bullet">
/// <item><see cref="Lot"/>: asphalt 16 × 11 m centred on the origin with painted bays, a kerb along its +Z edge, flag poles
/// with bunting at the back, a price-tag sign at the front ("Ground", "Kerb", "Flags", "Bunting", "PriceTag").</item>
/// <item><see cref="ShopFront"/>: a shop 10 m wide whose glass front stands on z = 0 facing +Z ("Building", "Window",
/// "Sign": the board for "KERBSIDE MOTORS", pivot at the middle of its face, which the UI letters).</item>
/// <item><see cref="Counter"/>: a desk 2.2 m wide with a till ("Desk", "Till").</item>
/// <item><see cref="Road"/>: a road along X with dashes and a raised pavement on each side ("Road").</item>
/// <item><see cref="Workshop"/>: floor 14 × 12 m centred on the origin, walls on −Z, −X and +X, lamps and a tool wall
/// ("Floor", "Walls", "Lights" (emissive), "ToolWall").</item>
/// <item><see cref="Podium"/>: a turntable 5.6 m across whose top is at y = 0, so a car put at its origin stands on it
/// ("Turntable", "RimLight" (emissive)).</item>
/// <item><see cref="Tool"/>: hammer, drill or screwdriver: root → "Travel" → "Grip" (the drill adds "Grip/Bit"); see the
/// method for the pivots.</item>
/// <item><see cref="Coin"/>, <see cref="TrafficCone"/>, <see cref="TyreStack"/>, <see cref="Tree"/>.</item>
/// </list>
/// </summary>
public static class Props
{
    private static readonly Dictionary<string, Mesh> s_meshes = new();
    private static readonly Lock s_lock = new();

    /// <summary>A mesh built once per key and shared (read-only).</summary>
    private static Mesh Shared(string key, Func<MeshBuilder, MeshBuilder> build)
    {
        lock (s_lock)
        {
            if (!s_meshes.TryGetValue(key, out var m)) s_meshes[key] = m = build(new MeshBuilder()).ToMesh(key);
            return m;
        }
    }

    // ---- the lot --------------------------------------------------------------------------------

    /// <summary>The car lot (see the class notes).</summary>
    public static GameObject Lot(EngineCore engine)
    {
        var root = new GameObject("Lot", engine);
        ArtKit.Part("Ground", root, Shared("lot ground", b =>
        {
            b.Box(new Vector3(16f, 0.1f, 11f), Palette.Asphalt, ArtKit.At(0, -0.05f, 0));
            // Four bays, painted lines on the asphalt.
            var line = new Vector2(0.12f, 0.012f);
            for (var k = 0; k <= 4; k++)
            {
                var x = -6.4f + 3.2f * k;
                b.Beam(new Vector3(x, 0.006f, -3.2f), new Vector3(x, 0.006f, 2.0f), line, Palette.LinePaint);
            }
            b.Beam(new Vector3(-6.46f, 0.006f, -3.2f), new Vector3(6.46f, 0.006f, -3.2f), line, Palette.LinePaint);
            // Patches of darker asphalt.
            b.Box(new Vector3(2.4f, 0.01f, 1.6f), Palette.AsphaltDark, ArtKit.At(new Vector3(-4.5f, 0.004f, 3.4f), new Vector3(0, 12f, 0)));
            b.Box(new Vector3(1.5f, 0.01f, 1.1f), Palette.AsphaltDark, ArtKit.At(new Vector3(5.2f, 0.004f, -4.3f), new Vector3(0, -20f, 0)));
            return b;
        }), Materials.Matte);
        ArtKit.Part("Kerb", root, Shared("lot kerb", b =>
        {
            for (var k = 0; k < 32; k++)
                b.RoundedBox(new Vector3(0.48f, 0.16f, 0.3f), 0.03f, k % 2 == 0 ? Palette.KerbRed : Palette.Kerb,
                    ArtKit.At(-7.75f + 0.5f * k, 0.08f, 5.35f));
            return b;
        }), Materials.Matte);
        ArtKit.Part("Flags", root, Shared("lot flags", b =>
        {
            var k = 0;
            foreach (var x in new[] { -7.5f, -2.5f, 2.5f, 7.5f })
            {
                b.Cylinder(0.06f, 5f, 6, Palette.StripeWhite, at: ArtKit.At(x, 2.5f, -5.2f));
                b.Sphere(0.1f, 6, 3, Palette.Badge, at: ArtKit.At(x, 5.05f, -5.2f));
                Pennant(b, new Vector3(x + 0.06f, 4.9f, -5.2f), 1.1f, 0.7f, Palette.Flags[k++ % Palette.Flags.Count]);
            }
            return b;
        }), Materials.Matte);
        ArtKit.Part("Bunting", root, Shared("lot bunting", b =>
        {
            var xs = new[] { -7.5f, -2.5f, 2.5f, 7.5f };
            var k = 0;
            for (var i = 0; i + 1 < xs.Length; i++)
            {
                const int pieces = 8;
                for (var j = 0; j < pieces; j++)
                {
                    // A sagging string with a pennant hung from each stretch.
                    Vector3 P(float u) => new(xs[i] + (xs[i + 1] - xs[i]) * u, 4.3f - 0.6f * 4f * u * (1f - u), -5.2f);
                    var a = P((float)j / pieces);
                    var c = P((float)(j + 1) / pieces);
                    b.Beam(a, c, new Vector2(0.025f, 0.025f), Palette.StripeWhite);
                    var m = (a + c) * 0.5f;
                    var half = new Vector3(0.2f, 0, 0);
                    var tip = m - new Vector3(0, 0.45f, 0);
                    var col = Palette.Flags[k++ % Palette.Flags.Count];
                    b.Triangle(m - half, m + half, tip, col, Vector3.UnitZ);
                    b.Triangle(m - half, m + half, tip, col, -Vector3.UnitZ);
                }
            }
            return b;
        }), Materials.Matte);
        var tag = PriceTagSign(engine);
        tag.Transform.SetParent(root.Transform, keepWorldPlacement: false);
        tag.Transform.LocalPosition = new Vector3(6.2f, 0, 4.2f);
        tag.Transform.LocalEulerAngles = new Vector3(0, -20f, 0);
        return root;
    }

    private static void Pennant(MeshBuilder b, Vector3 hoist, float length, float height, Color color)
    {
        var top = hoist;
        var bottom = hoist - new Vector3(0, height, 0);
        var tip = hoist + new Vector3(length, -height * 0.5f, 0);
        b.Triangle(top, bottom, tip, color, Vector3.UnitZ);
        b.Triangle(top, bottom, tip, color, -Vector3.UnitZ);
    }

    /// <summary>A price-tag sign on a post: a yellow tag 1.2 m wide with a red border, facing +Z ("PriceTag").</summary>
    public static GameObject PriceTagSign(EngineCore engine) => ArtKit.Part("PriceTag", engine, Shared("price tag", b =>
    {
        b.Cylinder(0.05f, 1.6f, 6, Palette.Steel, at: ArtKit.At(0, 0.8f, 0));
        // A tag: a rectangle with a pointed left end, a hole near the point.
        Vector2[] tag = [new(-0.6f, 0f), new(-0.35f, 0.35f), new(0.6f, 0.35f), new(0.6f, -0.35f), new(-0.35f, -0.35f)];
        var face = Matrix4x4.CreateRotationY(MathF.PI / 2f);
        b.Extrude(tag.Select(p => p * 1.1f).ToArray(), 0.06f, 0f, Palette.KerbRed, at: face * ArtKit.At(0, 1.9f, 0));
        b.Extrude(tag, 0.08f, 0.01f, Palette.SportsYellow, at: face * ArtKit.At(0, 1.9f, 0));
        b.Cylinder(0.06f, 0.1f, 8, Palette.Asphalt, at: ArtKit.At(new Vector3(-0.42f, 1.9f, 0), new Vector3(90f, 0, 0)));
        return b;
    }), Materials.Matte);

    // ---- the shop ------------------------------------------------------------------------------------

    /// <summary>The shop front (see the class notes).</summary>
    public static GameObject ShopFront(EngineCore engine)
    {
        var root = new GameObject("ShopFront", engine);
        ArtKit.Part("Building", root, Shared("shop building", b =>
        {
            // Walls around a 6 × 2.4 m window and a door, leaving the openings for the glass.
            b.Box(new Vector3(10f, 4.2f, 4f), Palette.ShopWall, ArtKit.At(0, 2.1f, -2.05f));
            b.Box(new Vector3(10.2f, 0.4f, 4.2f), Palette.ShopTrim, ArtKit.At(0, 4.3f, -2.05f));
            b.Box(new Vector3(10.1f, 0.3f, 4.1f), Palette.Kerb, ArtKit.At(0, 0.15f, -2.05f));
            // Window and door frames.
            var frame = Palette.StripeWhite;
            b.Box(new Vector3(6.2f, 0.12f, 0.12f), frame, ArtKit.At(-1.2f, 3.0f, 0.0f));
            b.Box(new Vector3(6.2f, 0.12f, 0.12f), frame, ArtKit.At(-1.2f, 0.55f, 0.0f));
            foreach (var x in new[] { -4.25f, -2.2f, -0.2f, 1.85f })
                b.Box(new Vector3(0.12f, 2.5f, 0.12f), frame, ArtKit.At(x, 1.78f, 0.0f));
            b.Box(new Vector3(1.5f, 0.12f, 0.12f), frame, ArtKit.At(3.3f, 2.7f, 0f));
            b.Box(new Vector3(0.12f, 2.45f, 0.12f), frame, ArtKit.At(2.55f, 1.47f, 0f));
            b.Box(new Vector3(0.12f, 2.45f, 0.12f), frame, ArtKit.At(4.05f, 1.47f, 0f));
            b.Box(new Vector3(0.08f, 0.3f, 0.08f), Palette.Chrome, ArtKit.At(3.85f, 1.4f, 0.08f));
            // A striped awning over the window.
            for (var k = 0; k < 12; k++)
                b.Box(new Vector3(0.52f, 0.06f, 1.0f), k % 2 == 0 ? Palette.Awning : Palette.StripeWhite,
                    ArtKit.At(new Vector3(-4.05f + 0.52f * k, 3.15f, 0.45f), new Vector3(18f, 0, 0)));
            // Planters either side of the door.
            foreach (var x in new[] { -4.7f, 4.6f })
            {
                b.RoundedBox(new Vector3(0.6f, 0.5f, 0.6f), 0.06f, Palette.WoodDark, ArtKit.At(x, 0.25f, 0.4f));
                b.Sphere(0.38f, 7, 4, Palette.Leaf, at: ArtKit.At(x, 0.75f, 0.4f));
            }
            return b;
        }), Materials.Matte);
        ArtKit.Part("Window", root, Shared("shop window", b =>
        {
            b.Box(new Vector3(6.1f, 2.35f, 0.05f), Palette.Glass, ArtKit.At(-1.2f, 1.78f, 0.0f));
            b.Box(new Vector3(1.45f, 2.4f, 0.05f), Palette.Glass, ArtKit.At(3.3f, 1.45f, 0.0f));
            // A highlight streak across each pane.
            for (var k = 0; k < 3; k++)
                b.Beam(new Vector3(-3.9f + 2f * k, 0.8f, 0.04f), new Vector3(-3.0f + 2f * k, 2.8f, 0.04f), new Vector2(0.18f, 0.01f),
                    Palette.Mix(Palette.Glass, Color.White, 0.6f));
            return b;
        }), Materials.ShopGlass);
        var sign = ArtKit.Part("Sign", root, Shared("shop sign", b =>
        {
            b.RoundedBox(new Vector3(6.4f, 1.3f, 0.16f), 0.05f, Palette.Badge, ArtKit.At(0, 0, -0.1f));
            b.RoundedBox(new Vector3(6.1f, 1.05f, 0.1f), 0.04f, Palette.SignBoard, ArtKit.At(0, 0, -0.04f));
            return b;
        }), Materials.Matte, new Vector3(0, 4.0f, 0.2f));
        sign.Tag = "ShopSign";
        return root;
    }

    /// <summary>The counter: a wooden desk 2.2 × 0.8 × 1.0 m (front at +Z) with a till on it (see the class notes).</summary>
    public static GameObject Counter(EngineCore engine)
    {
        var root = new GameObject("Counter", engine);
        ArtKit.Part("Desk", root, Shared("counter desk", b =>
        {
            b.RoundedBox(new Vector3(2.2f, 0.95f, 0.8f), 0.03f, Palette.Wood, ArtKit.At(0, 0.475f, 0));
            b.RoundedBox(new Vector3(2.35f, 0.06f, 0.92f), 0.02f, Palette.WoodDark, ArtKit.At(0, 0.98f, 0));
            for (var k = 0; k < 3; k++)
                b.Box(new Vector3(0.62f, 0.62f, 0.02f), Palette.Shade(Palette.Wood, 0.88f), ArtKit.At(-0.72f + 0.72f * k, 0.5f, 0.41f));
            return b;
        }), Materials.Matte);
        ArtKit.Part("Till", root, Shared("counter till", b =>
        {
            b.RoundedBox(new Vector3(0.45f, 0.16f, 0.42f), 0.03f, Palette.Till, ArtKit.At(0, 0.08f, 0));
            b.RoundedBox(new Vector3(0.4f, 0.06f, 0.38f), 0.02f, Palette.Shade(Palette.Till, 0.8f), ArtKit.At(0, 0.03f, 0.02f));
            for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
                b.Box(new Vector3(0.05f, 0.02f, 0.05f), i == 2 && j == 2 ? Palette.TieRed : Palette.StripeWhite,
                    ArtKit.At(-0.12f + 0.07f * i, 0.165f, 0.02f + 0.07f * j));
            b.Box(new Vector3(0.05f, 0.22f, 0.05f), Palette.Till, ArtKit.At(0.1f, 0.26f, -0.12f));
            b.RoundedBox(new Vector3(0.3f, 0.18f, 0.04f), 0.015f, Palette.Till, ArtKit.At(new Vector3(0.1f, 0.42f, -0.1f), new Vector3(-15f, 0, 0)));
            b.Box(new Vector3(0.25f, 0.13f, 0.01f), Palette.Screen, ArtKit.At(new Vector3(0.1f, 0.42f, -0.075f), new Vector3(-15f, 0, 0)));
            return b;
        }), Materials.Satin, new Vector3(0.5f, 1.01f, 0));
        return root;
    }

    /// <summary>A road along X, <paramref name="length"/> metres long: 7 m of asphalt with a dashed centre line and edge
    /// lines, and a pavement 2 m wide, 15 cm high, on each side. The asphalt's top is at y = 0.</summary>
    public static GameObject Road(EngineCore engine, float length = 40f)
    {
        MeshBuilder.CheckPositive(length, nameof(length));
        return ArtKit.Part("Road", engine, Shared($"road {length:0.###}", b =>
        {
            b.Box(new Vector3(length, 0.1f, 7f), Palette.AsphaltDark, ArtKit.At(0, -0.05f, 0));
            var line = new Vector2(0.14f, 0.01f);
            for (var x = -length * 0.5f + 0.75f; x + 1.5f <= length * 0.5f; x += 3f)
                b.Beam(new Vector3(x, 0.005f, 0), new Vector3(x + 1.5f, 0.005f, 0), line, Palette.LineYellow);
            foreach (var z in new[] { -3.2f, 3.2f })
            {
                b.Beam(new Vector3(-length * 0.5f, 0.005f, z), new Vector3(length * 0.5f, 0.005f, z), line, Palette.LinePaint);
                var side = MathF.Sign(z);
                b.Box(new Vector3(length, 0.25f, 2f), Palette.Pavement, ArtKit.At(0, 0.025f, z + side * 1.3f));
                b.Box(new Vector3(length, 0.27f, 0.2f), Palette.Kerb, ArtKit.At(0, 0.035f, z + side * 0.4f));
            }
            return b;
        }), Materials.Matte);
    }

    // ---- the workshop -------------------------------------------------------------------------------------

    /// <summary>The workshop room (see the class notes).</summary>
    public static GameObject Workshop(EngineCore engine)
    {
        var root = new GameObject("Workshop", engine);
        ArtKit.Part("Floor", root, Shared("workshop floor", b =>
        {
            b.Box(new Vector3(14f, 0.1f, 12f), Palette.WorkshopFloor, ArtKit.At(0, -0.05f, 0));
            var line = new Vector2(0.18f, 0.01f);
            foreach (var x in new[] { -3.6f, 3.6f })
                b.Beam(new Vector3(x, 0.005f, -5.5f), new Vector3(x, 0.005f, 5.5f), line, Palette.WorkshopFloorLine);
            // Hazard chevrons by the back wall.
            for (var k = 0; k < 14; k++)
                b.Box(new Vector3(0.5f, 0.01f, 0.5f), k % 2 == 0 ? Palette.WorkshopFloorLine : Palette.StripeBlack,
                    ArtKit.At(-3.25f + 0.5f * k, 0.006f, -5.6f));
            // Oil stains.
            b.Cylinder(0.5f, 0.01f, 9, Palette.Shade(Palette.WorkshopFloor, 0.8f), at: ArtKit.At(-5f, 0.004f, 2.5f));
            b.Cylinder(0.35f, 0.01f, 8, Palette.Shade(Palette.WorkshopFloor, 0.82f), at: ArtKit.At(5.2f, 0.004f, -1.5f));
            return b;
        }), Materials.Matte);
        ArtKit.Part("Walls", root, Shared("workshop walls", b =>
        {
            b.Box(new Vector3(14f, 3.6f, 0.2f), Palette.WorkshopWall, ArtKit.At(0, 3.2f, -6.1f));
            b.Box(new Vector3(14f, 1.4f, 0.2f), Palette.WorkshopWallLow, ArtKit.At(0, 0.7f, -6.1f));
            foreach (var x in new[] { -7.1f, 7.1f })
            {
                b.Box(new Vector3(0.2f, 3.6f, 12f), Palette.WorkshopWall, ArtKit.At(x, 3.2f, 0));
                b.Box(new Vector3(0.2f, 1.4f, 12f), Palette.WorkshopWallLow, ArtKit.At(x, 0.7f, 0));
            }
            // A roller door in the right wall.
            for (var k = 0; k < 10; k++)
                b.Box(new Vector3(0.06f, 0.3f, 3.6f), k % 2 == 0 ? Palette.Steel : Palette.Shade(Palette.Steel, 0.85f),
                    ArtKit.At(6.98f, 0.15f + 0.32f * k, 1.5f));
            // Lamp housings on the ceiling line.
            foreach (var z in new[] { -3.5f, 0.5f, 4.5f })
                b.Box(new Vector3(4.2f, 0.14f, 0.5f), Palette.Till, ArtKit.At(0, 4.74f, z));
            return b;
        }), Materials.Matte);
        ArtKit.Part("Lights", root, Shared("workshop lights", b =>
        {
            foreach (var z in new[] { -3.5f, 0.5f, 4.5f })
                b.Box(new Vector3(4f, 0.06f, 0.36f), Palette.Lamp, ArtKit.At(0, 4.64f, z));
            return b;
        }), Materials.Lamp);
        ArtKit.Part("ToolWall", root, Shared("workshop tool wall", b =>
        {
            b.Box(new Vector3(4.4f, 1.8f, 0.05f), Palette.Pegboard, ArtKit.At(-4.2f, 2.5f, -5.98f));
            // Spanners in a row, a hammer, a saw and a red cabinet below.
            for (var k = 0; k < 7; k++)
            {
                var x = -5.9f + 0.28f * k;
                var len = 0.3f + 0.06f * k;
                b.Box(new Vector3(0.05f, len, 0.03f), Palette.Steel, ArtKit.At(x, 2.9f - len * 0.5f, -5.93f));
                b.Ring(0.05f, 0.015f, 8, 4, Palette.Steel, ArtKit.At(new Vector3(x, 2.95f, -5.93f), new Vector3(90f, 0, 0)));
            }
            b.Box(new Vector3(0.06f, 0.5f, 0.04f), Palette.Wood, ArtKit.At(-3.4f, 2.5f, -5.93f));
            b.Box(new Vector3(0.26f, 0.08f, 0.05f), Palette.Steel, ArtKit.At(-3.4f, 2.78f, -5.93f));
            b.Extrude([new(0f, 0f), new(0.8f, 0.1f), new(0.8f, 0.35f), new(0f, 0.25f)], 0.03f, 0f, Palette.Steel,
                at: Matrix4x4.CreateRotationY(MathF.PI / 2f) * ArtKit.At(-2.8f, 2.1f, -5.93f));
            b.RoundedBox(new Vector3(1.8f, 1.0f, 0.6f), 0.04f, Palette.ToolRed, ArtKit.At(-4.2f, 0.5f, -5.6f));
            for (var k = 0; k < 3; k++)
            {
                b.Box(new Vector3(1.7f, 0.02f, 0.02f), Palette.Shade(Palette.ToolRed, 0.7f), ArtKit.At(-4.2f, 0.3f + 0.3f * k, -5.29f));
                b.Box(new Vector3(0.4f, 0.04f, 0.04f), Palette.Chrome, ArtKit.At(-4.2f, 0.2f + 0.3f * k, -5.28f));
            }
            return b;
        }), Materials.Satin);
        var tyres = TyreStack(engine, 4);
        tyres.Transform.SetParent(root.Transform, keepWorldPlacement: false);
        tyres.Transform.LocalPosition = new Vector3(5.6f, 0, -4.8f);
        return root;
    }

    /// <summary>A showroom turntable 5.6 m across and 0.25 m tall, top at y = 0 (see the class notes).</summary>
    public static GameObject Podium(EngineCore engine)
    {
        var root = new GameObject("Podium", engine);
        ArtKit.Part("Turntable", root, Shared("podium turntable", b =>
        {
            b.Cylinder(2.8f, 0.2f, 24, Palette.PodiumSide, at: ArtKit.At(0, -0.15f, 0));
            b.Cylinder(2.65f, 0.05f, 24, Palette.PodiumTop, at: ArtKit.At(0, -0.025f, 0));
            // Radial seams on the top so its turning shows.
            for (var k = 0; k < 8; k++)
            {
                var a = MathF.Tau * k / 8f;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                b.Beam(dir * 0.5f - new Vector3(0, 0.001f, 0), dir * 2.55f - new Vector3(0, 0.001f, 0), new Vector2(0.04f, 0.004f),
                    Palette.Shade(Palette.PodiumTop, 1.3f));
            }
            return b;
        }), Materials.Satin, castsShadow: false);
        ArtKit.Part("RimLight", root, Shared("podium rim light", b =>
        {
            LathePoint[] rim = [new(2.66f, -0.06f, Palette.PodiumLight), new(2.82f, -0.06f, Palette.PodiumLight),
                new(2.82f, -0.01f, Palette.PodiumLight), new(2.66f, -0.01f, Palette.PodiumLight)];
            return b.Lathe(rim, 24);
        }), Materials.Lamp);
        return root;
    }

    // ---- tools --------------------------------------------------------------------------------------

    /// <summary>The hammer: <see cref="Tool"/>(<see cref="ToolKind.Hammer"/>).</summary>
    public static GameObject Hammer(EngineCore engine) => Tool(engine, ToolKind.Hammer);

    /// <summary>The drill: <see cref="Tool"/>(<see cref="ToolKind.Drill"/>).</summary>
    public static GameObject Drill(EngineCore engine) => Tool(engine, ToolKind.Drill);

    /// <summary>The screwdriver: <see cref="Tool"/>(<see cref="ToolKind.Screwdriver"/>).</summary>
    public static GameObject Screwdriver(EngineCore engine) => Tool(engine, ToolKind.Screwdriver);

    /// <summary>
    /// A repair tool, its work end towards +Z (the car). Root (named "Hammer", "Drill" or "Screwdriver") → "Travel" (moved by
    /// <see cref="CharacterClips.ToolTravelController"/>) → "Grip" (posed by <see cref="CharacterClips.ToolController"/>):
    /// the hammer's pivot is the end of its handle, which stands up +Y with the head on top, so pitching it strikes forward;
    /// the drill's is in its grip with the bit along +Z, and "Grip/Bit" spins about Z; the screwdriver's is on its axis
    /// in the middle of the handle, shaft along +Z, so rolling it twists. About 0.3 m long each; one or two mesh draws.
    /// </summary>
    public static GameObject Tool(EngineCore engine, ToolKind kind)
    {
        var name = kind switch
        {
            ToolKind.Hammer => "Hammer",
            ToolKind.Drill => "Drill",
            ToolKind.Screwdriver => "Screwdriver",
            _ => throw new ArgumentException($"Tool kind {(int)kind} is not a tool.", nameof(kind)),
        };
        var root = new GameObject(name, engine);
        var travel = ArtKit.Node("Travel", root);
        switch (kind)
        {
            case ToolKind.Hammer:
                ArtKit.Part("Grip", travel, Shared("hammer", b =>
                {
                    b.Cylinder(0.018f, 0.32f, 8, Palette.Wood, at: ArtKit.At(0, 0.16f, 0));
                    b.Cylinder(0.024f, 0.11f, 8, Palette.ToolBlack, at: ArtKit.At(0, 0.06f, 0));
                    b.RoundedBox(new Vector3(0.05f, 0.055f, 0.12f), 0.008f, Palette.Steel, ArtKit.At(0, 0.33f, 0.02f));
                    b.Cylinder(0.03f, 0.03f, 8, Palette.Steel, at: ArtKit.At(new Vector3(0, 0.33f, 0.09f), new Vector3(90f, 0, 0)));
                    // The claw, bent back and down.
                    for (var side = -1; side <= 1; side += 2)
                        b.Beam(new Vector3(side * 0.012f, 0.34f, -0.04f), new Vector3(side * 0.014f, 0.29f, -0.11f), new Vector2(0.016f, 0.02f),
                            Palette.Steel);
                    return b;
                }), Materials.Satin);
                break;
            case ToolKind.Drill:
                var grip = ArtKit.Part("Grip", travel, Shared("drill", b =>
                {
                    b.RoundedBox(new Vector3(0.07f, 0.09f, 0.2f), 0.02f, Palette.ToolYellow, ArtKit.At(0, 0.05f, 0.0f));
                    b.RoundedBox(new Vector3(0.05f, 0.15f, 0.06f), 0.015f, Palette.ToolBlack,
                        ArtKit.At(new Vector3(0, -0.05f, -0.05f), new Vector3(-12f, 0, 0)));
                    b.RoundedBox(new Vector3(0.08f, 0.05f, 0.1f), 0.01f, Palette.ToolBlack, ArtKit.At(0, -0.14f, -0.06f));
                    b.Box(new Vector3(0.015f, 0.03f, 0.015f), Palette.ToolRed, ArtKit.At(0, -0.005f, -0.015f));
                    b.Cylinder(0.024f, 0.05f, 8, Palette.ToolBlack, at: ArtKit.At(new Vector3(0, 0.05f, 0.12f), new Vector3(90f, 0, 0)));
                    return b;
                }), Materials.Satin);
                ArtKit.Part("Bit", grip, Shared("drill bit", b =>
                {
                    b.Cylinder(0.008f, 0.11f, 6, Palette.Steel, at: ArtKit.At(new Vector3(0, 0, 0.055f), new Vector3(90f, 0, 0)));
                    // A twisted flute so the spin shows.
                    for (var k = 0; k < 5; k++)
                        b.Box(new Vector3(0.024f, 0.004f, 0.018f), Palette.Chrome,
                            ArtKit.At(new Vector3(0, 0, 0.03f + 0.018f * k), new Vector3(0, 0, 36f * k)));
                    return b;
                }), Materials.Satin, new Vector3(0, 0.05f, 0.145f));
                break;
            default:
                ArtKit.Part("Grip", travel, Shared("screwdriver", b =>
                {
                    // Handle along Z: faceted, with a black band, so the twist shows.
                    LathePoint[] handle = [new(0, -0.07f, Palette.ToolRed), new(0.022f, -0.07f, Palette.ToolRed), new(0.026f, -0.03f, Palette.ToolBlack),
                        new(0.026f, 0.0f, Palette.ToolRed), new(0.022f, 0.05f, Palette.ToolRed), new(0.012f, 0.06f, Palette.ToolRed), new(0, 0.06f, Palette.ToolRed)];
                    var toZ = Matrix4x4.CreateRotationX(MathF.PI / 2f);
                    b.Lathe(handle, 6, at: toZ);
                    b.Box(new Vector3(0.006f, 0.012f, 0.08f), Palette.ToolYellow, ArtKit.At(0.024f, 0f, -0.01f));
                    b.Cylinder(0.006f, 0.16f, 6, Palette.Steel, at: toZ * ArtKit.At(0, 0, 0.14f));
                    b.Box(new Vector3(0.016f, 0.003f, 0.02f), Palette.Steel, ArtKit.At(0, 0, 0.225f));
                    return b;
                }), Materials.Satin);
                break;
        }
        return root;
    }

    // ---- small props -------------------------------------------------------------------------------------

    /// <summary>A gold coin 1 m across (scale it to taste), faces towards ±Z, with a raised rim and a star ("Coin").</summary>
    public static GameObject Coin(EngineCore engine) => ArtKit.Part("Coin", engine, Shared("coin", b =>
    {
        var toZ = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        LathePoint[] coin = [new(0, -0.03f, Palette.CoinDark), new(0.38f, -0.03f, Palette.Coin), new(0.4f, -0.045f, Palette.Coin),
            new(0.5f, -0.045f, Palette.Coin), new(0.5f, 0.045f, Palette.Coin), new(0.4f, 0.045f, Palette.Coin),
            new(0.38f, 0.03f, Palette.CoinDark), new(0, 0.03f, Palette.CoinDark)];
        b.Lathe(coin, 20, at: toZ);
        var star = new Vector2[10];
        for (var k = 0; k < 10; k++)
        {
            var a = MathF.PI / 2f + MathF.Tau * k / 10f;
            var r = k % 2 == 0 ? 0.26f : 0.11f;
            star[k] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        // Extrusions run across X; turned a quarter about Y they stand out of both faces.
        b.Extrude(star, 0.09f, 0f, Palette.Coin, at: Matrix4x4.CreateRotationY(MathF.PI / 2f));
        return b;
    }), Materials.GlossyPaint);

    /// <summary>A traffic cone 0.7 m tall with a white band, on a square foot ("TrafficCone").</summary>
    public static GameObject TrafficCone(EngineCore engine) => ArtKit.Part("TrafficCone", engine, Shared("traffic cone", b =>
    {
        var dark = Palette.Shade(Palette.ConeOrange, 0.8f);
        b.RoundedBox(new Vector3(0.46f, 0.04f, 0.46f), 0.012f, dark, ArtKit.At(0, 0.02f, 0));
        LathePoint[] cone = [new(0, 0.04f, Palette.ConeOrange), new(0.19f, 0.04f, Palette.ConeOrange), new(0.14f, 0.3f, Palette.StripeWhite),
            new(0.11f, 0.45f, Palette.ConeOrange), new(0.035f, 0.7f, Palette.ConeOrange), new(0, 0.7f, Palette.ConeOrange)];
        return b.Lathe(cone, 10);
    }), Materials.Matte);

    /// <summary>Old tyres lying in a slightly untidy stack of <paramref name="count"/> (1 to 8) ("TyreStack").</summary>
    public static GameObject TyreStack(EngineCore engine, int count = 3)
    {
        if (count is < 1 or > 8) throw new ArgumentException($"A tyre stack holds 1 to 8 tyres, not {count}.", nameof(count));
        return ArtKit.Part("TyreStack", engine, Shared($"tyre stack {count}", b =>
        {
            var rng = new Random(77 + count);
            for (var k = 0; k < count; k++)
            {
                var shift = new Vector3((float)rng.NextDouble() * 0.08f - 0.04f, 0.125f + 0.25f * k, (float)rng.NextDouble() * 0.08f - 0.04f);
                b.Ring(0.3f, 0.125f, 14, 8, Palette.Tyre, ArtKit.At(shift, new Vector3(0, 25f * k, 0)));
            }
            return b;
        }), Materials.Matte);
    }

    /// <summary>A palm (5 m) or a round tree (3.2 m) ("PalmTree" / "RoundTree").</summary>
    public static GameObject Tree(EngineCore engine, TreeKind kind) => kind switch
    {
        TreeKind.Palm => ArtKit.Part("PalmTree", engine, Shared("palm tree", PalmTree), Materials.Matte),
        TreeKind.Round => ArtKit.Part("RoundTree", engine, Shared("round tree", b =>
        {
            b.Cylinder(0.14f, 1.6f, 7, Palette.Bark, at: ArtKit.At(0, 0.8f, 0));
            b.Sphere(1.05f, 8, 5, Palette.Leaf, at: ArtKit.At(0, 2.15f, 0));
            b.Sphere(0.65f, 7, 4, Palette.LeafDark, at: ArtKit.At(0.7f, 1.85f, 0.3f));
            b.Sphere(0.55f, 7, 4, Palette.LeafDark, at: ArtKit.At(-0.6f, 2.5f, -0.35f));
            return b;
        }), Materials.Matte),
        _ => throw new ArgumentException($"Tree kind {(int)kind} is not a tree.", nameof(kind)),
    };

    private static MeshBuilder PalmTree(MeshBuilder b)
    {
        // A trunk of tapering rings, leaning more as it rises.
        var p = Vector3.Zero;
        var lean = 0f;
        for (var k = 0; k < 8; k++)
        {
            lean += 2.2f;
            var dir = Vector3.Transform(Vector3.UnitY, Matrix4x4.CreateRotationZ(-lean * MathF.PI / 180f));
            var next = p + dir * 0.58f;
            var r = 0.17f - 0.01f * k;
            b.Cylinder(r, 0.6f, 7, k % 2 == 0 ? Palette.Bark : Palette.Shade(Palette.Bark, 0.85f),
                at: Matrix4x4.CreateRotationX(MathF.PI / 2f) * MeshBuilder.Along(p, next));
            p = next;
        }
        // Fronds: each a folded leaf that rises and droops.
        for (var k = 0; k < 7; k++)
        {
            var a = MathF.Tau * k / 7f;
            var outDir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var mid = p + outDir * 0.9f + new Vector3(0, 0.25f, 0);
            var tip = p + outDir * 1.8f - new Vector3(0, 0.45f, 0);
            var col = k % 2 == 0 ? Palette.Leaf : Palette.LeafDark;
            b.Beam(p, mid, new Vector2(0.38f, 0.03f), col);
            b.Beam(mid, tip, new Vector2(0.3f, 0.03f), col);
        }
        for (var k = 0; k < 3; k++)
        {
            var a = MathF.Tau * k / 3f + 0.4f;
            b.Sphere(0.1f, 6, 3, Palette.WoodDark, at: ArtKit.At(p + new Vector3(0.15f * MathF.Cos(a), -0.12f, 0.15f * MathF.Sin(a))));
        }
        return b;
    }
}

/// <summary>The two kinds of tree.</summary>
public enum TreeKind { Palm, Round }
