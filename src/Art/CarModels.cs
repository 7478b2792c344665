using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Art;

/// <summary>
/// Cars, one silhouette per category, each in a broken and a clean look.
/// <code>
/// GameObject car = CarModels.Build(engine, CarCategory.SEDAN, broken: true);
/// </code>
/// The tree (metres, standing on y = 0, nose towards +Z):
/// <list type="bullet">
/// <item>"Car_&lt;CATEGORY&gt;": the root, at ground level under the middle of the car; no mesh.</item>
/// <item>"Body": body, cabin, wheels, glass, lights and trim in one mesh; its pivot is on the ground, so tweening its
/// local Y scale bobs the car on its wheels.</item>
/// <item>"Body/Door": the driver's door on the car's −X side, pivot on its hinge line at the front edge; a positive
/// local yaw swings it open (<see cref="DoorOpenYaw"/> looks right), zero is shut. It is under the body so it bobs with it.</item>
/// <item>"Exhaust": an empty marker at the tail pipe's mouth, for smoke.</item>
/// <item>"Seat": an empty marker where a seated character's root goes (see <see cref="CharacterClips.SeatHeight"/>).</item>
/// </list>
/// Broken cars: faded paint with little gloss, rust patches, dents, a cracked windscreen, a dead headlight, a crooked
/// bumper and rusty rims. Clean cars: glossy paint, chrome bumpers and rims, bright glass. Two mesh draws per car.
/// Meshes are built once per category and look and shared by every copy; treat them as read-only.
/// <c>NONE</c> gets a plain hatchback.
/// </summary>
public static class CarModels
{
    /// <summary>A door yaw in degrees that shows the door wide open.</summary>
    public const float DoorOpenYaw = 65f;

    /// <summary>The categories that have a model, in enum order.</summary>
    public static IReadOnlyList<CarCategory> Categories { get; } =
        [CarCategory.SEDAN, CarCategory.MUSCLE, CarCategory.CONVERTIBLE, CarCategory.SPORTS, CarCategory.NONE];

    private static readonly Dictionary<(CarCategory, bool), CarMeshes> s_cache = new();
    private static readonly Lock s_lock = new();

    /// <summary>Builds a car object tree in <paramref name="engine"/> (see the class notes for its parts).</summary>
    public static GameObject Build(EngineCore engine, CarCategory category, bool broken)
    {
        var meshes = Meshes(category, broken);
        var root = new GameObject($"Car_{category}", engine);
        var body = ArtKit.Part("Body", root, meshes.Body, broken ? Materials.DullPaint : Materials.GlossyPaint, castsShadow: true);
        ArtKit.Part("Door", body, meshes.Door, broken ? Materials.DullPaint : Materials.GlossyPaint, meshes.DoorHinge);
        ArtKit.Node("Exhaust", root, meshes.Exhaust);
        ArtKit.Node("Seat", root, meshes.Seat);
        return root;
    }

    /// <summary>The shared meshes and marker places of one model (built on first use).</summary>
    public static CarMeshes Meshes(CarCategory category, bool broken)
    {
        CheckCategory(category);
        lock (s_lock)
        {
            if (!s_cache.TryGetValue((category, broken), out var m))
                s_cache[(category, broken)] = m = BuildMeshes(category, broken);
            return m;
        }
    }

    /// <summary>Works out a fresh set of meshes for one model, bypassing the shared cache (what a first use costs).</summary>
    public static CarMeshes BuildMeshes(CarCategory category, bool broken)
    {
        CheckCategory(category);
        return new CarDraft(category, broken).Finish();
    }

    private static void CheckCategory(CarCategory category)
    {
        if (!Enum.IsDefined(category))
            throw new ArgumentException($"Car category {(int)category} is not one of {string.Join(", ", Categories)}.", nameof(category));
    }
}

/// <summary>The meshes of one car model and where its door hinge and markers sit in the body's space.</summary>
public sealed record CarMeshes(Mesh Body, Mesh Door, Vector3 DoorHinge, Vector3 Exhaust, Vector3 Seat);

/// <summary>Works out one car: the category's dimensions and the shared recipe for body, cabin, door and wear.</summary>
internal sealed class CarDraft
{
    private readonly CarCategory _category;
    private readonly bool _broken;
    private readonly Random _rng;
    private readonly MeshBuilder _body = new();
    private readonly MeshBuilder _door = new();

    // Dimensions, set per category.
    private float _length, _width, _sill;
    private float _frontZ, _rearZ, _frontR, _rearR, _frontW, _rearW;
    private Vector2[] _topLine = [];
    private Vector2[]? _cabin;
    private float _cabinWidth;
    private float _pillarZ;
    private float _doorFront, _doorRear, _belt;
    private float _seatZ, _seatHipY;
    private float _openingTop = float.NaN;
    private Vector3 _exhaust;

    public CarDraft(CarCategory category, bool broken)
    {
        _category = category;
        _broken = broken;
        _rng = new Random(1009 + 31 * (int)category);
    }

    private Color Paint => _broken ? Palette.DullPaint(_category) : Palette.Paint(_category);
    private Color Trim => _broken ? Palette.DullMetal : Palette.Chrome;
    private Color Glass => _broken ? Palette.CrackedGlass : Palette.Glass;
    private Color RimColor => _broken ? Palette.RustyRim : Palette.Rim;
    private float HalfW => _width * 0.5f;

    public CarMeshes Finish()
    {
        switch (_category)
        {
            case CarCategory.SEDAN: Sedan(); break;
            case CarCategory.MUSCLE: Muscle(); break;
            case CarCategory.CONVERTIBLE: Convertible(); break;
            case CarCategory.SPORTS: Sports(); break;
            default: Hatchback(); break;
        }
        var hinge = new Vector3(-HalfW - 0.004f, _sill, _doorFront);
        var name = $"Car_{_category}_{(_broken ? "broken" : "clean")}";
        var door = new MeshBuilder().Append(_door, ArtKit.At(-hinge));
        var seat = new Vector3(-_cabinWidth * 0.22f, _seatHipY - CharacterClips.SeatHeight, _seatZ);
        return new CarMeshes(_body.ToMesh(name + "_body"), door.ToMesh(name + "_door"), hinge, _exhaust, seat);
    }

    // ---- the five models ------------------------------------------------------------------------

    private void Sedan()
    {
        Size(length: 4.4f, width: 1.8f, sill: 0.3f);
        Wheels(frontZ: 1.38f, rearZ: -1.38f, frontR: 0.36f, rearR: 0.36f, frontW: 0.26f, rearW: 0.26f);
        _topLine = [new(-2.18f, 0.34f), new(-2.22f, 0.74f), new(-2.1f, 0.93f), new(-1.35f, 0.97f), new(1.0f, 0.97f),
            new(1.9f, 0.86f), new(2.2f, 0.72f), new(2.22f, 0.36f)];
        _cabin = [new(-1.35f, 0.97f), new(-0.8f, 1.44f), new(0.3f, 1.46f), new(1.0f, 0.97f)];
        _cabinWidth = 1.56f;
        Doors(front: 0.98f, rear: -0.1f, belt: 0.97f);
        _pillarZ = -0.1f;
        (_seatZ, _seatHipY) = (0.2f, _sill + 0.1f);
        LowerBody();
        Cabin();
        // The rear doors: seams, handles and the window split that make it a four-door.
        for (var side = -1; side <= 1; side += 2)
        {
            Seam(side, -0.12f);
            Seam(side, -1.1f);
            Handle(side, -0.35f);
            if (side > 0) { Seam(side, 0.98f); Handle(side, 0.72f); }
        }
        Bumpers(frontZ: 2.22f, rearZ: -2.2f, y: 0.42f);
        Lights(frontZ: 2.2f, rearZ: -2.2f, frontY: 0.66f, rearY: 0.7f, headWidth: 0.36f, round: false);
        Grille(2.22f, 0.56f, 0.7f, 0.14f);
        TailPipe(-2.2f, x: 0.55f);
        AllWheels();
        Mirrors(0.95f, 1.0f);
        Wear();
    }

    private void Muscle()
    {
        Size(length: 4.8f, width: 1.94f, sill: 0.3f);
        Wheels(frontZ: 1.55f, rearZ: -1.45f, frontR: 0.36f, rearR: 0.42f, frontW: 0.26f, rearW: 0.38f);
        _topLine = [new(-2.36f, 0.36f), new(-2.42f, 0.78f), new(-2.35f, 0.97f), new(-1.9f, 1.0f), new(0.25f, 0.98f),
            new(2.15f, 0.9f), new(2.4f, 0.8f), new(2.42f, 0.38f)];
        // Fastback: the roof runs down to the tail in one slope.
        _cabin = [new(-1.9f, 0.98f), new(-0.9f, 1.36f), new(-0.35f, 1.4f), new(0.25f, 0.98f)];
        _cabinWidth = 1.6f;
        Doors(front: 0.24f, rear: -0.95f, belt: 0.98f);
        _pillarZ = -0.95f;
        (_seatZ, _seatHipY) = (-0.35f, _sill + 0.1f);
        LowerBody();
        Cabin();
        for (var side = -1; side <= 1; side += 2)
        {
            if (side > 0) { Seam(side, 0.24f); Handle(side, -0.75f); }
            Seam(side, -0.96f);
        }
        // Racing stripes over hood, roof and boot, and a scoop on the hood.
        var stripe = _broken ? Palette.Faded(Palette.StripeBlack) : Palette.StripeBlack;
        Vector2[] stripeLine = [new(-2.35f, 0.95f), new(-1.9f, 0.98f), new(-0.9f, 1.36f), new(-0.35f, 1.4f), new(0.25f, 0.98f),
            new(2.15f, 0.9f), new(2.4f, 0.8f)];
        StripeAlong(stripeLine, 0.17f, 0.14f, stripe);
        StripeAlong(stripeLine, -0.17f, 0.14f, stripe);
        _body.RoundedBox(new Vector3(0.5f, 0.12f, 0.7f), 0.04f, Paint, ArtKit.At(0, 0.98f, 1.1f));
        _body.Box(new Vector3(0.36f, 0.07f, 0.04f), Palette.StripeBlack, ArtKit.At(0, 0.99f, 1.46f));
        Bumpers(frontZ: 2.42f, rearZ: -2.4f, y: 0.44f);
        Lights(frontZ: 2.41f, rearZ: -2.4f, frontY: 0.66f, rearY: 0.76f, headWidth: 0.26f, round: true);
        Grille(2.42f, 0.62f, 1.2f, 0.2f);
        TailPipe(-2.38f, x: 0.5f);
        TailPipe(-2.38f, x: -0.5f);
        AllWheels();
        Mirrors(0.2f, 1.02f);
        Wear();
    }

    private void Convertible()
    {
        Size(length: 4.3f, width: 1.84f, sill: 0.3f);
        Wheels(frontZ: 1.35f, rearZ: -1.35f, frontR: 0.36f, rearR: 0.36f, frontW: 0.26f, rearW: 0.28f);
        // An open tub: the sides stop at the cabin's floor, which the door and two low walls close at the sides.
        const float tub = 0.62f;
        _topLine = [new(-2.13f, 0.34f), new(-2.17f, 0.72f), new(-2.05f, 0.9f), new(-0.95f, 0.92f), new(-0.95f, tub),
            new(0.62f, tub), new(0.62f, 0.92f), new(1.85f, 0.86f), new(2.15f, 0.7f), new(2.17f, 0.36f)];
        _cabin = null;
        _cabinWidth = 1.6f;
        Doors(front: 0.6f, rear: -0.45f, belt: 0.92f);
        (_seatZ, _seatHipY) = (-0.05f, 0.62f);
        _openingTop = tub;
        LowerBody();
        // Low side walls of the cabin (the driver's side only behind the door).
        for (var side = -1; side <= 1; side += 2)
        {
            var from = side < 0 ? -0.45f : 0.62f;
            var len = from + 0.95f;
            _body.Box(new Vector3(0.08f, 0.92f - tub, len), Paint, ArtKit.At(side * (HalfW - 0.04f), (tub + 0.92f) * 0.5f, from - len * 0.5f));
        }
        // Cabin: floor, dashboard, two seats, a steering wheel and the boot's rear bench.
        _body.Box(new Vector3(_width - 0.16f, 0.02f, 1.5f), Palette.Interior, ArtKit.At(0, tub + 0.011f, -0.17f));
        _body.RoundedBox(new Vector3(_width - 0.18f, 0.22f, 0.18f), 0.05f, Palette.Interior, ArtKit.At(0, 0.86f, 0.52f));
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * 0.4f;
            _body.RoundedBox(new Vector3(0.5f, 0.14f, 0.5f), 0.05f, Palette.Seat, ArtKit.At(x, tub + 0.09f, -0.12f));
            _body.RoundedBox(new Vector3(0.48f, 0.52f, 0.13f), 0.05f, Palette.Seat,
                ArtKit.At(new Vector3(x, tub + 0.34f, -0.42f), new Vector3(-12f, 0, 0)));
            _body.RoundedBox(new Vector3(0.26f, 0.14f, 0.1f), 0.04f, Palette.Seat, ArtKit.At(x, tub + 0.66f, -0.47f));
        }
        _body.Ring(0.17f, 0.025f, 10, 4, Palette.Interior, ArtKit.At(new Vector3(-0.4f, 0.98f, 0.38f), new Vector3(70f, 0, 0)));
        _body.Cylinder(0.03f, 0.3f, 6, Palette.Interior, at: ArtKit.At(new Vector3(-0.4f, 0.9f, 0.48f), new Vector3(70f, 0, 0)));
        // Windscreen in its frame.
        var frame = _broken ? Palette.DullMetal : Palette.Chrome;
        var lean = new Vector3(-28f, 0, 0);
        for (var side = -1; side <= 1; side += 2)
            _body.Box(new Vector3(0.05f, 0.42f, 0.05f), frame, ArtKit.At(new Vector3(side * 0.76f, 1.1f, 0.55f), lean));
        _body.Box(new Vector3(1.57f, 0.05f, 0.05f), frame, ArtKit.At(new Vector3(0, 1.285f, 0.45f), lean));
        _body.Box(new Vector3(1.5f, 0.36f, 0.02f), Glass, ArtKit.At(new Vector3(0, 1.1f, 0.55f), lean));
        if (_broken) Cracks(new Vector3(0.25f, 1.1f, 0.57f), new Vector3(-28f, 0, 0));
        Bumpers(frontZ: 2.17f, rearZ: -2.15f, y: 0.42f);
        Lights(frontZ: 2.15f, rearZ: -2.15f, frontY: 0.64f, rearY: 0.7f, headWidth: 0.22f, round: true);
        Grille(2.17f, 0.52f, 0.8f, 0.14f);
        TailPipe(-2.12f, x: 0.55f);
        AllWheels();
        Seam(1, 0.6f);
        Seam(1, -0.45f);
        Wear();
    }

    private void Sports()
    {
        Size(length: 4.3f, width: 1.94f, sill: 0.22f);
        Wheels(frontZ: 1.38f, rearZ: -1.3f, frontR: 0.33f, rearR: 0.35f, frontW: 0.28f, rearW: 0.34f);
        // A low wedge: the nose barely above the wheels, rising to the tail.
        _topLine = [new(-2.13f, 0.3f), new(-2.16f, 0.84f), new(-1.55f, 0.9f), new(0.55f, 0.8f), new(1.5f, 0.82f),
            new(2.0f, 0.6f), new(2.15f, 0.46f), new(2.17f, 0.26f)];
        _cabin = [new(-1.55f, 0.9f), new(-0.8f, 1.27f), new(-0.15f, 1.29f), new(0.55f, 0.8f)];
        _cabinWidth = 1.6f;
        Doors(front: 0.52f, rear: -0.72f, belt: 0.85f);
        _pillarZ = -0.72f;
        (_seatZ, _seatHipY) = (-0.1f, _sill + 0.1f);
        LowerBody();
        Cabin();
        for (var side = -1; side <= 1; side += 2)
        {
            if (side > 0) { Seam(side, 0.52f); Handle(side, -0.52f); }
            Seam(side, -0.73f);
            // Air intake behind the door, above the rear arch.
            _body.Box(new Vector3(0.03f, 0.12f, 0.3f), Palette.StripeBlack, ArtKit.At(side * (HalfW + 0.005f), 0.76f, -0.9f));
        }
        // Rear wing on two stands.
        var wing = _broken ? Palette.Faded(Palette.StripeBlack) : Palette.StripeBlack;
        _body.RoundedBox(new Vector3(1.7f, 0.05f, 0.36f), 0.02f, wing, ArtKit.At(new Vector3(0, 1.16f, -1.92f), new Vector3(-6f, 0, 0)));
        for (var side = -1; side <= 1; side += 2)
        {
            _body.Box(new Vector3(0.05f, 0.3f, 0.14f), wing, ArtKit.At(side * 0.55f, 1.0f, -1.9f));
            _body.Box(new Vector3(0.03f, 0.2f, 0.38f), wing, ArtKit.At(side * 0.86f, 1.2f, -1.92f));
        }
        Bumpers(frontZ: 2.17f, rearZ: -2.14f, y: 0.32f, low: true);
        Lights(frontZ: 2.1f, rearZ: -2.15f, frontY: 0.5f, rearY: 0.74f, headWidth: 0.4f, round: false);
        Grille(2.17f, 0.36f, 1.2f, 0.1f);
        TailPipe(-2.12f, x: 0.22f);
        TailPipe(-2.12f, x: -0.22f);
        AllWheels();
        Mirrors(0.45f, 0.86f);
        Wear();
    }

    private void Hatchback()
    {
        Size(length: 3.7f, width: 1.72f, sill: 0.3f);
        Wheels(frontZ: 1.15f, rearZ: -1.15f, frontR: 0.33f, rearR: 0.33f, frontW: 0.24f, rearW: 0.24f);
        _topLine = [new(-1.83f, 0.34f), new(-1.86f, 0.8f), new(-1.8f, 0.98f), new(0.8f, 0.98f), new(1.55f, 0.86f),
            new(1.83f, 0.7f), new(1.85f, 0.36f)];
        // Tall cabin with a short roof ending in a steep hatch.
        _cabin = [new(-1.78f, 0.98f), new(-1.45f, 1.5f), new(0.15f, 1.52f), new(0.8f, 0.98f)];
        _cabinWidth = 1.5f;
        Doors(front: 0.78f, rear: -0.4f, belt: 0.98f);
        _pillarZ = -0.4f;
        (_seatZ, _seatHipY) = (-0.1f, _sill + 0.1f);
        LowerBody();
        Cabin();
        for (var side = -1; side <= 1; side += 2)
        {
            if (side > 0) { Seam(side, 0.78f); Handle(side, -0.22f); }
            Seam(side, -0.41f);
        }
        Bumpers(frontZ: 1.86f, rearZ: -1.86f, y: 0.42f);
        Lights(frontZ: 1.83f, rearZ: -1.86f, frontY: 0.7f, rearY: 0.86f, headWidth: 0.28f, round: true);
        Grille(1.85f, 0.56f, 0.6f, 0.12f);
        TailPipe(-1.84f, x: 0.45f);
        AllWheels();
        Mirrors(0.75f, 1.02f);
        Wear();
    }

    // ---- shared recipe ---------------------------------------------------------------------------

    private void Size(float length, float width, float sill) => (_length, _width, _sill) = (length, width, sill);

    private void Wheels(float frontZ, float rearZ, float frontR, float rearR, float frontW, float rearW) =>
        (_frontZ, _rearZ, _frontR, _rearR, _frontW, _rearW) = (frontZ, rearZ, frontR, rearR, frontW, rearW);

    private void Doors(float front, float rear, float belt) => (_doorFront, _doorRear, _belt) = (front, rear, belt);

    /// <summary>The side silhouette below the cabin, with wheel arches, extruded across the width; broken cars get their
    /// dents before anything else is added, so only the sheet metal is pushed in.</summary>
    private void LowerBody()
    {
        var outline = new List<Vector2>();
        foreach (var p in _topLine) outline.Add(p);
        // Bottom edge from the nose back to the tail, cutting an arch over each wheel.
        Arch(outline, _frontZ, _frontR);
        Arch(outline, _rearZ, _rearR);
        var profile = Subdivide(outline, 0.34f);
        var sheet = new MeshBuilder();
        sheet.Extrude(profile.ToArray(), _width, Bevel, Paint, widthSegments: 6);
        if (_broken)
        {
            var top = _topLine.Max(p => p.Y);
            var hood = (_doorFront + _length * 0.5f) * 0.5f;
            // Crumpled corners and a dimpled hood and flank (clear of any stripes down the middle).
            var nose = _topLine.Max(p => p.X);
            var tail = _topLine.Min(p => p.X);
            sheet.Dent(new Vector3(HalfW, TopAt(nose - 0.15f) - 0.05f, nose), 0.45f, new Vector3(-0.1f, -0.05f, -0.08f));
            sheet.Dent(new Vector3(-HalfW, TopAt(tail + 0.15f) - 0.12f, tail), 0.4f, new Vector3(0.09f, -0.03f, 0.07f));
            sheet.Dent(new Vector3(-0.5f, top + 0.05f, hood), 0.35f, new Vector3(0, -0.06f, 0));
            sheet.Dent(new Vector3(HalfW, 0.6f, _rearZ + _rearR + 0.25f), 0.3f, new Vector3(-0.07f, 0, 0));
            // A primer-grey wing on the passenger side at the front, rust spots over the hood and the boot lid
            // (the sheet metal is finely divided there).
            sheet.Paint(new Vector3(HalfW, 0.6f, _frontZ), 0.32f, Palette.Primer);
            sheet.Paint(new Vector3(-0.3f, top, hood * 1.1f), 0.26f, Palette.Rust);
            sheet.Paint(new Vector3(0.35f, top, -_length * 0.42f), 0.22f, Palette.RustDark);
        }
        _body.Append(sheet);
        // Behind the driver's door: the dark opening that shows when it swings out.
        var doorLen = _doorFront - _doorRear;
        var openingTop = float.IsNaN(_openingTop) ? _belt - 0.05f : _openingTop;
        _body.Box(new Vector3(0.01f, openingTop - _sill - 0.05f, doorLen - 0.08f), Palette.Interior,
            ArtKit.At(-HalfW - 0.002f, (openingTop + _sill) * 0.5f, (_doorFront + _doorRear) * 0.5f));
        DoorPanel();
    }

    private const float Bevel = 0.035f;

    /// <summary>Cuts a wheel arch into the bottom edge; the sheet metal above it must stay thicker than both bevels.</summary>
    private void Arch(List<Vector2> outline, float z, float r)
    {
        var ar = r + 0.05f;
        var top = TopAt(z);
        if (top - (r + ar) < 2 * Bevel + 0.02f)
            throw new InvalidOperationException($"{_category}: the body over the wheel at z {z} is too thin ({top - r - ar} m).");
        var cy = r;
        var a0 = MathF.Asin(Math.Clamp((_sill - cy) / ar, -1f, 1f));
        const int steps = 6;
        for (var k = 0; k <= steps; k++)
        {
            var a = a0 + (MathF.PI - 2 * a0) * k / steps;
            outline.Add(new Vector2(z + ar * MathF.Cos(a), cy + ar * MathF.Sin(a)));
        }
    }

    /// <summary>Height of the top line at <paramref name="z"/>.</summary>
    private float TopAt(float z)
    {
        var best = float.MinValue;
        for (var i = 0; i + 1 < _topLine.Length; i++)
        {
            var (a, b) = (_topLine[i], _topLine[i + 1]);
            if (z < MathF.Min(a.X, b.X) || z > MathF.Max(a.X, b.X) || a.X == b.X) continue;
            best = MathF.Max(best, a.Y + (b.Y - a.Y) * (z - a.X) / (b.X - a.X));
        }
        return best;
    }

    private static List<Vector2> Subdivide(List<Vector2> outline, float maxEdge)
    {
        var result = new List<Vector2>();
        for (var i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / maxEdge));
            for (var k = 0; k < n; k++) result.Add(Vector2.Lerp(a, b, (float)k / n));
        }
        return result;
    }

    /// <summary>The painted cabin with its windscreen, rear window and side windows; the driver's front side window
    /// goes with the door.</summary>
    private void Cabin()
    {
        var cabin = _cabin!;
        _body.Extrude(cabin, _cabinWidth, 0.05f, Paint, widthSegments: 3);
        var halfCab = _cabinWidth * 0.5f;
        // Windscreen (last edge, front) and rear window (first edge) lie on the sloped faces.
        GlassOnSlope(cabin[^1], cabin[^2], halfCab, front: true);
        GlassOnSlope(cabin[0], cabin[1], halfCab, front: false);
        // Side windows: the cabin outline shrunk by the pillars, split at the middle pillar.
        var inner = Polygon2D.Inset(Polygon2D.CounterClockwise(cabin), 0.08f);
        var frontPane = ClipZ(ClipY(inner, _belt + 0.05f), _pillarZ + 0.05f, keepAbove: true);
        var rearPane = ClipZ(ClipY(inner, _belt + 0.05f), _pillarZ - 0.05f, keepAbove: false);
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * (halfCab + 0.01f);
            if (rearPane.Length >= 3) _body.Extrude(rearPane, 0.02f, 0f, Glass, at: ArtKit.At(x, 0, 0));
            if (frontPane.Length < 3) continue;
            if (side > 0) _body.Extrude(frontPane, 0.02f, 0f, Glass, at: ArtKit.At(x, 0, 0));
            else _door.Extrude(frontPane, 0.02f, 0f, Glass, at: ArtKit.At(x, 0, 0));
        }
        if (_broken)
        {
            var a = cabin[^1];
            var b = cabin[^2];
            var mid = (a + b) * 0.5f;
            var slope = Vector2.Normalize(b - a);
            var forward = new Vector2(-slope.Y, slope.X);
            if (forward.X < 0) forward = -forward;
            var pitch = MathF.Atan2(b.Y - a.Y, a.X - b.X) * 180f / MathF.PI;
            var at = mid + forward * 0.022f;
            Cracks(new Vector3(0.3f, at.Y, at.X), new Vector3(-(90f - pitch), 0, 0));
        }
    }

    private void GlassOnSlope(Vector2 low, Vector2 high, float halfWidth, bool front)
    {
        var along = high - low;
        var len = along.Length();
        var dir = along / len;
        // The face's outward normal in (z, y): away from the cabin, forwards for the windscreen.
        var n = new Vector2(dir.Y, -dir.X);
        if (front ? n.X < 0 : n.X > 0) n = -n;
        const float inset = 0.08f;
        var a = low + dir * inset + n * 0.012f;
        var b = high - dir * inset + n * 0.012f;
        var hw = halfWidth - inset;
        var outward = new Vector3(0, n.Y, n.X);
        _body.Quad(new Vector3(-hw, a.Y, a.X), new Vector3(hw, a.Y, a.X), new Vector3(hw, b.Y, b.X), new Vector3(-hw, b.Y, b.X),
            Glass, outward);
    }

    private static Vector2[] ClipY(Vector2[] poly, float minY) => ClipHalfPlane(poly, p => p.Y - minY);

    private static Vector2[] ClipZ(Vector2[] poly, float z, bool keepAbove) =>
        ClipHalfPlane(poly, p => keepAbove ? p.X - z : z - p.X);

    /// <summary>Keeps the part of a convex polygon where <paramref name="side"/> is zero or more.</summary>
    private static Vector2[] ClipHalfPlane(Vector2[] poly, Func<Vector2, float> side)
    {
        var result = new List<Vector2>();
        for (var i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            float sa = side(a), sb = side(b);
            if (sa >= 0) result.Add(a);
            if (sa >= 0 != sb >= 0) result.Add(Vector2.Lerp(a, b, sa / (sa - sb)));
        }
        return result.ToArray();
    }

    /// <summary>The driver's door panel with its handle (the window above it, if any, comes from the cabin).</summary>
    private void DoorPanel()
    {
        var len = _doorFront - _doorRear - 0.02f;
        var height = _belt - _sill - 0.04f;
        var x = -HalfW - 0.03f;
        var centre = new Vector3(x, _sill + 0.02f + height * 0.5f, _doorFront - 0.01f - len * 0.5f);
        _door.RoundedBox(new Vector3(0.05f, height, len), 0.02f, _broken ? Palette.Mix(Paint, Palette.Primer, 0.5f) : Paint,
            ArtKit.At(centre));
        _door.Box(new Vector3(0.03f, 0.04f, 0.16f), Trim, ArtKit.At(x - 0.035f, _belt - 0.16f, _doorRear + 0.2f));
        if (_broken)
        {
            // A rust patch low on the door and a scrape along it.
            Blotch(_door, -1, new Vector3(x - 0.026f, _sill + 0.16f, _doorRear + len * 0.35f), 0.13f, 0.03f);
            _door.Box(new Vector3(0.01f, 0.025f, len * 0.6f), Palette.Primer,
                ArtKit.At(new Vector3(x - 0.027f, _sill + height * 0.55f, centre.Z), new Vector3(4f, 0, 0)));
        }
    }

    private void Seam(int side, float z)
    {
        var h = _belt - _sill - 0.08f;
        _body.Box(new Vector3(0.012f, h, 0.015f), Palette.Underside, ArtKit.At(side * (HalfW + 0.003f), _sill + 0.04f + h * 0.5f, z));
    }

    private void Handle(int side, float z) =>
        _body.Box(new Vector3(0.03f, 0.04f, 0.16f), Trim, ArtKit.At(side * (HalfW + 0.012f), _belt - 0.16f, z));

    private void Mirrors(float z, float y)
    {
        for (var side = -1; side <= 1; side += 2)
            _body.RoundedBox(new Vector3(0.14f, 0.1f, 0.08f), 0.025f, Paint, ArtKit.At(side * (HalfW + 0.06f), y, z));
    }

    private void Bumpers(float frontZ, float rearZ, float y, bool low = false)
    {
        var size = new Vector3(_width + 0.04f, low ? 0.1f : 0.16f, 0.16f);
        _body.RoundedBox(size, 0.05f, Trim, ArtKit.At(0, y, frontZ));
        // A broken car's rear bumper hangs off one bracket.
        var rear = _broken
            ? ArtKit.At(new Vector3(0.05f, y - 0.05f, rearZ), new Vector3(0, 3f, -5f))
            : ArtKit.At(0, y, rearZ);
        _body.RoundedBox(size, 0.05f, _broken ? Palette.Mix(Trim, Palette.Rust, 0.35f) : Trim, rear);
    }

    private void Lights(float frontZ, float rearZ, float frontY, float rearY, float headWidth, bool round)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * (HalfW - 0.12f - headWidth * 0.5f);
            // One dead headlight on a broken car.
            var head = _broken && side > 0 ? Palette.DeadHeadlight : Palette.Headlight;
            if (round)
                _body.Cylinder(0.11f, 0.06f, 8, head, at: ArtKit.At(new Vector3(x, frontY, frontZ + 0.01f), new Vector3(90f, 0, 0)));
            else
                _body.RoundedBox(new Vector3(headWidth, 0.1f, 0.06f), 0.02f, head, ArtKit.At(x, frontY, frontZ));
            _body.RoundedBox(new Vector3(0.32f, 0.1f, 0.06f), 0.02f, Palette.Taillight, ArtKit.At(side * (HalfW - 0.26f), rearY, rearZ));
        }
    }

    private void Grille(float z, float y, float width, float height) =>
        _body.Box(new Vector3(width, height, 0.05f), _broken ? Palette.Soot : Palette.StripeBlack, ArtKit.At(0, y, z));

    private void TailPipe(float z, float x)
    {
        var pipe = _broken ? Palette.Soot : Palette.Chrome;
        _body.Cylinder(0.05f, 0.26f, 8, pipe, at: ArtKit.At(new Vector3(x, _sill + 0.05f, z - 0.05f), new Vector3(90f, 0, 0)));
        _exhaust = new Vector3(x, _sill + 0.05f, z - 0.19f);
    }

    private void AllWheels()
    {
        for (var side = -1; side <= 1; side += 2)
        {
            // The broken car has lost a hubcap: its front wheel on one side shows a bare hub.
            var hub = _broken && side > 0 ? Palette.Tyre : RimColor;
            Wheel(side, _frontZ, _frontR, _frontW, hub);
            Wheel(side, _rearZ, _rearR, _rearW, RimColor);
        }
    }

    private void Wheel(int side, float z, float r, float w, Color hub)
    {
        var x = side * (HalfW - w * 0.5f + 0.05f);
        _body.Wheel(r, w, 12, Palette.Tyre, RimColor, _broken ? Palette.Shade(hub, 0.7f) : Palette.Hub, ArtKit.At(x, r, z));
    }

    private void StripeAlong(Vector2[] line, float x, float width, Color color)
    {
        for (var i = 0; i + 1 < line.Length; i++)
        {
            var a = line[i];
            var b = line[i + 1];
            var d = b - a;
            var len = d.Length();
            var mid = (a + b) * 0.5f;
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
            if (n.Y < 0) n = -n;
            var angle = MathF.Atan2(-d.Y, d.X);
            var at = Matrix4x4.CreateRotationX(angle) * ArtKit.At(x, mid.Y + n.Y * 0.012f, mid.X + n.X * 0.012f);
            _body.Box(new Vector3(width, 0.012f, len + 0.02f), color, at);
        }
    }

    private void Cracks(Vector3 centre, Vector3 euler)
    {
        // Three thin white lines radiating from a chip.
        for (var k = 0; k < 3; k++)
        {
            var yaw = 40f + 110f * k + _rng.Next(-20, 20);
            var rot = Matrix4x4.CreateRotationZ(yaw * MathF.PI / 180f) * ArtKit.At(Vector3.Zero, euler);
            var len = 0.18f + 0.1f * (float)_rng.NextDouble();
            var offset = Vector3.TransformNormal(new Vector3(len * 0.5f, 0, 0), rot);
            _body.Box(new Vector3(len, 0.012f, 0.01f), Palette.Crack, rot * ArtKit.At(centre + offset));
        }
    }

    /// <summary>A flat irregular rust patch on a side face (x facing <paramref name="side"/>).</summary>
    private void Blotch(MeshBuilder into, int side, Vector3 centre, float radius, float depth)
    {
        const int corners = 7;
        var poly = new Vector2[corners];
        for (var k = 0; k < corners; k++)
        {
            var a = MathF.Tau * k / corners;
            var r = radius * (0.65f + 0.35f * (float)_rng.NextDouble());
            poly[k] = new Vector2(centre.Z + r * MathF.Cos(a), centre.Y + r * MathF.Sin(a) * 0.8f);
        }
        into.Extrude(poly, depth, 0f, Palette.Rust, at: ArtKit.At(centre.X - side * depth * 0.3f, 0, 0));
        into.Extrude(poly.Select(p => centre.AsZy() + (p - centre.AsZy()) * 0.45f).ToArray(), depth, 0f, Palette.RustDark,
            at: ArtKit.At(centre.X + side * depth * 0.25f, 0, 0));
    }

    /// <summary>Rust on both flanks and on the top surfaces; broken cars only.</summary>
    private void Wear()
    {
        if (!_broken) return;
        for (var side = -1; side <= 1; side += 2)
        {
            foreach (var (z, y, r) in new[] { (_rearZ + _rearR + 0.35f, _sill + 0.16f, 0.16f), (_frontZ - _frontR - 0.3f, _sill + 0.22f, 0.11f) })
            {
                // The driver's door covers that part of the flank; its own patch is on the door.
                if (side < 0 && z < _doorFront + r && z > _doorRear - r) continue;
                Blotch(_body, side, new Vector3(side * (HalfW + 0.01f), y, z), r, 0.03f);
            }
        }
    }
}

internal static class VectorArt
{
    /// <summary>The (z, y) side-view coordinates of a point.</summary>
    public static Vector2 AsZy(this Vector3 v) => new(v.Z, v.Y);
}
