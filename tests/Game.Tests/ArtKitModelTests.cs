/*
 * Builds cars, characters, props and tools and checks the structure that animation and game code
 * lean on: child names, pivots, sizes, draw counts and colours. Tests that need objects build them
 * on a headless host and look parts up by path; tests of colour or wear mostly read the meshes
 * directly. Vertex colours act as evidence of what a model shows, such as rust, a badge or a
 * striped shirt. Theory rows are drawn from the models' own lists or from the prop table here, so
 * a model added to one of those is tested without further change.
 */
using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;
using static Kerbside.Game.Tests.ArtKitMeshChecks;

namespace Kerbside.Game.Tests;

/// <summary>The built models: their parts, pivots, draw counts and looks.</summary>
public sealed class ArtKitModelTests
{
    public static TheoryData<CarCategory, bool> EveryCar()
    {
        // Gives two rows for a category, clean and broken, so the structural tests hold both
        // versions to the same rules.
        var data = new TheoryData<CarCategory, bool>();
        foreach (var c in CarModels.Categories)
        {
            data.Add(c, false);
            data.Add(c, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryCar))]
    public void Car_has_its_named_parts_valid_meshes_and_at_most_three_draws(CarCategory category, bool broken)
    {
        using var host = new HeadlessHost();
        var car = CarModels.Build(host.Engine, category, broken);

        Assert.Equal($"Car_{category}", car.Name);
        var body = At(car, "Body");
        var door = At(car, "Body/Door");
        // The result is dropped on purpose: At throws when a step of the path is missing, so the
        // call is itself the assertion.
        At(car, "Exhaust");
        At(car, "Seat");
        Assert.InRange(ArtKit.CountDraws(car), 1, 3);
        foreach (var r in Renderers(car)) AssertValid(r.Mesh!);
        Assert.Equal(Vector3.Zero, body.Transform.LocalPosition);
        Assert.True(body.GetComponent<MeshRenderer>()!.CastsBlobShadow);
        // The wear shows in the material as well as in the mesh, so both versions have to pick the
        // matching paint.
        Assert.Equal(broken ? Materials.DullPaint : Materials.GlossyPaint, body.GetComponent<MeshRenderer>()!.Material);
        Assert.NotNull(door.GetComponent<MeshRenderer>());
    }

    [Theory]
    [MemberData(nameof(EveryCar))]
    public void Car_body_stands_on_its_pivot_so_bobbing_keeps_the_wheels_on_the_ground(CarCategory category, bool broken)
    {
        using var host = new HeadlessHost();
        var car = CarModels.Build(host.Engine, category, broken);
        var body = At(car, "Body").Transform;
        var rest = ArtKit.LocalBounds(car);
        Assert.InRange(rest.Min.Y, -0.005f, 0.005f);

        // Scaling works about the body's origin, so a lowest point at y = 0 stays there, while one
        // at 0.3 would drop to 0.27. The top must fall by over 5 cm, which at 0.9 needs a body
        // more than 0.5 m high.
        body.LocalScale = new Vector3(1f, 0.9f, 1f);
        var squashed = ArtKit.LocalBounds(car);

        Assert.InRange(squashed.Min.Y, -0.005f, 0.005f);
        Assert.True(squashed.Max.Y < rest.Max.Y - 0.05f, "the body's top should come down when it squashes");
    }

    [Theory]
    [MemberData(nameof(EveryCar))]
    public void Car_door_swings_about_its_front_edge_and_outwards(CarCategory category, bool broken)
    {
        using var host = new HeadlessHost();
        var car = CarModels.Build(host.Engine, category, broken);
        var door = At(car, "Body/Door");
        // Bounds in the door's own space, where the origin is the hinge; the limits on Z and X
        // below therefore measure from the hinge.
        var own = OwnBounds(door);
        var carBounds = ArtKit.LocalBounds(car);

        // The pivot is on the door's front edge at its outer face: the door reaches back from it, not forward.
        Assert.InRange(own.Max.Z, -0.02f, 0.02f);
        Assert.True(own.Min.Z < -0.7f, $"door only {-own.Min.Z} m long");
        Assert.InRange(own.Min.X, -0.08f, 0f);
        Assert.True(door.Transform.LocalPosition.X < carBounds.Min.X + 0.2f, "the door is on the car's −X side");

        var rearEdgeShut = door.Transform.TransformPoint(new Vector3(0, 0.2f, own.Min.Z));
        var hingeShut = door.Transform.Position;
        door.Transform.LocalEulerAngles = new Vector3(0, CarModels.DoorOpenYaw, 0);
        // The same local point is transformed again after the turn. The rear edge moves sideways
        // by the door's length times the sine of the yaw, so a door of 0.7 m needs about 46
        // degrees to pass 0.5 m, and one of 1 m needs 30. Towards −X is outwards, since the door
        // is on that side.
        var rearEdgeOpen = door.Transform.TransformPoint(new Vector3(0, 0.2f, own.Min.Z));

        // The hinge is the origin of the turn and must not shift; a changed position would mean
        // that the door slides as it opens.
        AssertClose(hingeShut, door.Transform.Position);
        Assert.True(rearEdgeOpen.X < rearEdgeShut.X - 0.5f, $"open door's rear edge at x {rearEdgeOpen.X}, shut at {rearEdgeShut.X}");
    }

    [Theory]
    [MemberData(nameof(EveryCar))]
    public void Car_markers_sit_inside_the_car_with_the_exhaust_at_the_tail(CarCategory category, bool broken)
    {
        using var host = new HeadlessHost();
        var car = CarModels.Build(host.Engine, category, broken);
        var b = ArtKit.LocalBounds(car);
        var seat = At(car, "Seat").Transform.LocalPosition;
        var exhaust = At(car, "Exhaust").Transform.LocalPosition;

        // Between the car's −X side and its middle, the same side as the door.
        Assert.InRange(seat.X, b.Min.X, 0f);
        // At least 1 m from either end, which leaves room for the legs a seated character
        // stretches forward.
        Assert.InRange(seat.Z, b.Min.Z + 1f, b.Max.Z - 1f);
        // A seated character's hips go SeatHeight above the marker: above the floor, below the roof line.
        Assert.InRange(seat.Y + CharacterClips.SeatHeight, 0.25f, b.Max.Y - 0.6f);
        // The marker may lie behind the tail, or at most 5 cm ahead of it.
        Assert.True(exhaust.Z < b.Min.Z + 0.05f, $"exhaust at z {exhaust.Z}, tail at {b.Min.Z}");
        Assert.InRange(exhaust.Y, 0.1f, 0.5f);
    }

    [Fact]
    public void Each_category_has_its_own_silhouette()
    {
        using var host = new HeadlessHost();
        var size = CarModels.Categories.ToDictionary(c => c, c => ArtKit.LocalBounds(CarModels.Build(host.Engine, c, broken: false)).Size);

        // Comparing the enum values visits a pair once and leaves out a category paired with
        // itself, whose distance of zero would fail.
        foreach (var a in CarModels.Categories)
        foreach (var b in CarModels.Categories.Where(b => b > a))
            Assert.True(Vector3.Distance(size[a], size[b]) > 0.05f, $"{a} {size[a]} and {b} {size[b]} have the same bounds");
        // These tie the extremes to named categories, so changing the size of one car can break
        // the line for another: a sedan made longer than the muscle car fails here.
        Assert.Equal(CarCategory.MUSCLE, size.MaxBy(p => p.Value.Z).Key);   // the long hood
        Assert.Equal(CarCategory.NONE, size.MinBy(p => p.Value.Z).Key);     // the small hatchback
        Assert.Equal(CarCategory.SPORTS, size.MinBy(p => p.Value.Y).Key);   // the low wedge
        Assert.True(size[CarCategory.CONVERTIBLE].Y < size[CarCategory.SEDAN].Y - 0.05f, "a convertible has no roof");
    }

    [Theory]
    [InlineData(CarCategory.SEDAN)]
    [InlineData(CarCategory.MUSCLE)]
    [InlineData(CarCategory.CONVERTIBLE)]
    [InlineData(CarCategory.SPORTS)]
    [InlineData(CarCategory.NONE)]
    public void Broken_and_clean_looks_differ_in_paint_wear_glass_and_trim(CarCategory category)
    {
        var broken = CarModels.Meshes(category, broken: true);
        var clean = CarModels.Meshes(category, broken: false);
        // Body and door are pooled, so a colour counts wherever it appears. The broken car must
        // not show the clean paint on either of them.
        var bc = broken.Body.Colors.Concat(broken.Door.Colors).ToHashSet();
        var cc = clean.Body.Colors.Concat(clean.Door.Colors).ToHashSet();

        Assert.Contains(Palette.Rust, bc);
        Assert.Contains(Palette.CrackedGlass, bc);
        Assert.Contains(Palette.DullPaint(category), bc);
        Assert.DoesNotContain(Palette.Paint(category), bc);
        Assert.Contains(Palette.Paint(category), cc);
        Assert.Contains(Palette.Chrome, cc);
        Assert.DoesNotContain(Palette.Rust, cc);
        Assert.True(Materials.GlossyPaint.Gloss > Materials.DullPaint.Gloss + 0.5f);
        // Both bodies start with the same sheet metal; the broken one's is dented in places and untouched elsewhere.
        var sheet = Enumerable.Range(0, 600).Select(i => Vector3.Distance(broken.Body.Positions[i], clean.Body.Positions[i])).ToList();
        // Distances are taken index by index, so both bodies must add the same sheet metal first
        // and in the same order; a vertex put in earlier for only one of them would pair unrelated
        // points. The three limits ask for at least 10 clear dents over 2 cm, more than 300
        // vertices exactly equal, and no shift of 0.2 m or more.
        Assert.True(sheet.Count(d => d > 0.02f) >= 10, $"only {sheet.Count(d => d > 0.02f)} vertices dented");
        Assert.True(sheet.Count(d => d == 0f) > 300, $"only {sheet.Count(d => d == 0f)} vertices left alone");
        Assert.True(sheet.Max() < 0.2f, $"a dent of {sheet.Max()} m tears the body");
    }

    [Fact]
    public void Copies_of_a_car_are_separate_objects_drawing_the_same_shared_meshes()
    {
        using var host = new HeadlessHost();
        var a = CarModels.Build(host.Engine, CarCategory.SEDAN, broken: true);
        var b = CarModels.Build(host.Engine, CarCategory.SEDAN, broken: true);

        Assert.NotSame(a, b);
        // The same mesh instance, not an equal one, so a change made to the mesh through one car
        // would show in the other.
        Assert.Same(At(a, "Body").GetComponent<MeshRenderer>()!.Mesh, At(b, "Body").GetComponent<MeshRenderer>()!.Mesh);
        // Opening a door changes only that car's transform, which is why sharing the meshes does
        // not tie the doors together.
        At(a, "Body/Door").Transform.LocalEulerAngles = new Vector3(0, 40f, 0);
        Assert.Equal(Quaternion.Identity, At(b, "Body/Door").Transform.LocalRotation);
    }

    [Fact]
    public void An_unknown_category_is_refused_by_name()
    {
        using var host = new HeadlessHost();
        // The cast makes a value that the enum does not define, which C# allows, so the builder
        // has to catch it itself.
        var e = Assert.Throws<ArgumentException>(() => CarModels.Build(host.Engine, (CarCategory)42, broken: false));
        Assert.Equal("category", e.ParamName);
        Assert.Contains("42", e.Message);
    }

    // ---- characters -------------------------------------------------------------------------------------

    public static TheoryData<string> EveryLook() => new(CharacterModels.All.Select(l => l.Name));

    /// <summary>
    /// Theory rows carry only the name, and the look is found again here. Single throws on a
    /// missing or a repeated name, so names must be unique among the looks.
    /// </summary>
    private static CharacterLook Look(string name) => CharacterModels.All.Single(l => l.Name == name);

    [Theory]
    [MemberData(nameof(EveryLook))]
    public void Character_rig_has_its_parts_with_one_mesh_each_and_at_most_seven_draws(string name)
    {
        using var host = new HeadlessHost();
        var look = Look(name);
        var person = CharacterModels.Build(host.Engine, look);

        Assert.Equal(name, person.Name);
        foreach (var path in new[] { "Hips", "Hips/Torso", "Hips/Torso/Head", "Hips/Torso/ArmL", "Hips/Torso/ArmR", "Hips/LegL", "Hips/LegR" })
        {
            var part = At(person, path);
            // Exactly one renderer on a part; with seven parts and none on the root, this fits the
            // limit of seven draws below.
            Assert.Single(part.Components.OfType<MeshRenderer>());
        }
        Assert.Null(person.GetComponent<MeshRenderer>());
        Assert.InRange(ArtKit.CountDraws(person), 1, 7);
        foreach (var r in Renderers(person)) AssertValid(r.Mesh!);
    }

    [Theory]
    [MemberData(nameof(EveryLook))]
    public void Character_stands_on_the_ground_at_its_height_with_limbs_hanging_from_their_joints(string name)
    {
        using var host = new HeadlessHost();
        var look = Look(name);
        var person = CharacterModels.Build(host.Engine, look);
        var b = ArtKit.LocalBounds(person);

        Assert.InRange(b.Min.Y, -0.01f, 0.01f);
        // The upper limit leaves room above the nominal height: a look of 1.75 m may measure from
        // about 1.66 to 2.10 m.
        Assert.InRange(b.Max.Y, look.Height * 0.95f, look.Height * 1.2f);
        // Scale against the reference height of 1.75 m, at which the hips stand at HipHeight
        // itself; a look of 1.575 m has a scale of 0.9.
        var s = look.Height / 1.75f;
        Assert.InRange(At(person, "Hips").Transform.LocalPosition.Y, CharacterModels.HipHeight * s - 1e-4f, CharacterModels.HipHeight * s + 1e-4f);
        foreach (var limb in new[] { "Hips/Torso/ArmL", "Hips/Torso/ArmR", "Hips/LegL", "Hips/LegR" })
        {
            // In the limb's own space the joint is at y = 0, so a mesh that hangs lies almost
            // wholly below zero. One centred on its origin would swing about its middle when
            // animated.
            var own = OwnBounds(At(person, limb));
            Assert.True(own.Max.Y < 0.08f, $"{limb} rises {own.Max.Y} above its joint");
            Assert.True(own.Min.Y < -0.5f, $"{limb} hangs only {-own.Min.Y}");
        }
        // Left is the character's own left: +X when facing +Z.
        Assert.True(At(person, "Hips/Torso/ArmL").Transform.Position.X > 0);
        Assert.True(At(person, "Hips/LegL").Transform.Position.X > 0);
        Assert.True(At(person, "Hips/Torso/ArmR").Transform.Position.X < 0);
    }

    [Fact]
    public void The_customers_are_at_least_five_distinct_people()
    {
        using var host = new HeadlessHost();
        var customers = CharacterModels.Customers;
        Assert.True(customers.Count >= 5);
        var signatures = customers.Select(look =>
        {
            var person = CharacterModels.Build(host.Engine, look);
            // A set of colours ignores how much of each is used, so two people count as alike only
            // if they use exactly the same ones.
            var colours = Renderers(person).SelectMany(r => r.Mesh!.Colors).ToHashSet();
            return (look.Name, Size: ArtKit.LocalBounds(person).Size, colours);
        }).ToList();

        // Starting at i + 1 compares a pair once. Both tests must hold: different colours do not
        // excuse the same build, nor the other way round.
        for (var i = 0; i < signatures.Count; i++)
        for (var j = i + 1; j < signatures.Count; j++)
        {
            var (a, b) = (signatures[i], signatures[j]);
            Assert.True(Vector3.Distance(a.Size, b.Size) > 0.03f, $"{a.Name} and {b.Name} have the same build");
            Assert.False(a.colours.SetEquals(b.colours), $"{a.Name} and {b.Name} wear the same colours");
        }
    }

    [Theory]
    [InlineData("Thief", "#18181C", "#F2F2EE")]        // striped shirt: black and white bands
    [InlineData("Hipster", "#2F8F5B", "#1D5C3A")]      // flannel checks
    [InlineData("Rancher", "#C8302F", "#6E1B1B")]      // plaid
    public void Patterned_tops_show_both_colours_in_good_share(string name, string first, string second)
    {
        var torso = CharacterModels.Meshes(Look(name)).Torso;
        var a = Color.FromHex(first);
        var b = Color.FromHex(second);
        // A share of vertices, not of surface area; the cast avoids integer division, which would
        // give 0. The two shares need not add up to 1, since a torso may carry other colours too.
        var share = (double)torso.Colors.Count(c => c == a) / torso.VertexCount;
        var other = (double)torso.Colors.Count(c => c == b) / torso.VertexCount;

        Assert.InRange(share, 0.25, 0.75);
        Assert.InRange(other, 0.25, 0.75);
    }

    [Fact]
    public void The_thief_and_the_officer_wear_their_give_aways()
    {
        var thief = CharacterModels.Meshes(CharacterLook.Thief);
        var police = CharacterModels.Meshes(CharacterLook.Police);

        // The mask band round the head and the eyes showing white through it; a sack in one hand.
        Assert.True(thief.Head.Colors.Count(c => c == Palette.ThiefBlack) > thief.Head.Colors.Count(c => c == CharacterLook.Thief.Skin) / 4);
        Assert.Contains(Palette.ShirtWhite, thief.Head.Colors);
        Assert.True(thief.ArmR.VertexCount > thief.ArmL.VertexCount);
        Assert.Contains(Palette.Badge, police.Head.Colors);
        Assert.Contains(Palette.Badge, police.Torso.Colors);
        Assert.Contains(Palette.PoliceBlue, police.Torso.Colors);
    }

    [Theory]
    [InlineData(1.2f, 1f, "Height")]
    [InlineData(2.5f, 1f, "Height")]
    [InlineData(float.NaN, 1f, "Height")]
    [InlineData(1.7f, 0.2f, "Girth")]
    [InlineData(1.7f, 3f, "Girth")]
    public void A_look_out_of_proportion_is_refused_by_name(float height, float girth, string param)
    {
        // Copies a valid look and puts one value out of range, so the refusal can have only one
        // cause. The NaN row matters because NaN fails every ordered comparison: a plain test for
        // too small or too large would let it through.
        var look = CharacterLook.Hipster with { Name = "Odd", Height = height, Girth = girth };
        var e = Assert.Throws<ArgumentException>(() => CharacterModels.Meshes(look));
        // The name reported is that of the look's property, not of the method's parameter.
        Assert.Equal(param, e.ParamName);
        Assert.Contains("Odd", e.Message);
    }

    // ---- props --------------------------------------------------------------------------------------------

    public static TheoryData<string> EveryProp() => new(s_props.Keys);

    /// <summary>Props centred on their origin rather than standing on it.</summary>
    private static readonly HashSet<string> s_centred = ["Coin", "Drill", "Screwdriver"];

    /// <summary>
    /// A key is both the theory row and the name expected on the built object, so it must match
    /// exactly. The trees need lambdas to fix their kind, as the delegate passes only the engine.
    /// </summary>
    private static readonly Dictionary<string, Func<EngineCore, GameObject>> s_props = new()
    {
        ["Lot"] = Props.Lot,
        ["ShopFront"] = Props.ShopFront,
        ["Counter"] = Props.Counter,
        ["Road"] = e => Props.Road(e),
        ["Workshop"] = Props.Workshop,
        ["Podium"] = Props.Podium,
        ["Hammer"] = Props.Hammer,
        ["Drill"] = Props.Drill,
        ["Screwdriver"] = Props.Screwdriver,
        ["Coin"] = Props.Coin,
        ["TrafficCone"] = Props.TrafficCone,
        ["TyreStack"] = e => Props.TyreStack(e),
        ["PalmTree"] = e => Props.Tree(e, TreeKind.Palm),
        ["RoundTree"] = e => Props.Tree(e, TreeKind.Round),
    };

    [Theory]
    [MemberData(nameof(EveryProp))]
    public void Props_are_named_draw_valid_meshes_and_stay_within_a_few_draws(string name)
    {
        using var host = new HeadlessHost();
        var prop = s_props[name](host.Engine);

        Assert.Equal(name, prop.Name);
        Assert.InRange(ArtKit.CountDraws(prop), 1, 6);
        foreach (var r in Renderers(prop)) AssertValid(r.Mesh!);
        var b = ArtKit.LocalBounds(prop);
        // A prop on the centred list must reach both below and above its origin. The others must
        // have their lowest point between 0.3 m below the ground and 1 cm above it, which leaves
        // room for a base sunk under y = 0, like the podium's.
        if (s_centred.Contains(name)) Assert.True(b.Min.Y < 0 && b.Max.Y > 0, $"{name} spans {b.Min.Y}..{b.Max.Y}");
        else Assert.InRange(b.Min.Y, -0.3f, 0.01f);
    }

    [Fact]
    public void A_car_put_at_a_podiums_origin_stands_on_its_top()
    {
        using var host = new HeadlessHost();
        var podium = Props.Podium(host.Engine);
        // The top has to be at y = 0, so a car placed at the origin needs no lift; the podium's
        // body hangs below.
        var top = Renderers(podium).Max(r => r.Mesh!.Bounds.Max.Y);
        var radius = ArtKit.LocalBounds(podium).Max.X;

        Assert.InRange(top, -0.002f, 0.002f);
        foreach (var c in CarModels.Categories)
        {
            var b = ArtKit.LocalBounds(CarModels.Build(host.Engine, c, broken: false));
            // Half the diagonal, rather than half the length, keeps the corners on the podium at
            // whatever angle the car is turned. A car of 1.8 by 4.5 m gives about 2.42 m.
            var halfDiagonal = new Vector2(b.Size.X, b.Size.Z).Length() * 0.5f;
            Assert.True(halfDiagonal < radius, $"{c} ({halfDiagonal} m from centre to corner) overhangs the podium ({radius} m)");
        }
    }

    [Theory]
    [InlineData(ToolKind.Hammer, "Hammer")]
    [InlineData(ToolKind.Drill, "Drill")]
    [InlineData(ToolKind.Screwdriver, "Screwdriver")]
    public void Tools_have_travel_and_grip_parts_with_their_work_end_forward(ToolKind kind, string name)
    {
        using var host = new HeadlessHost();
        var tool = Props.Tool(host.Engine, kind);

        Assert.Equal(name, tool.Name);
        // Both levels are needed: Travel is moved by the travel clips and Grip by the working
        // motion, so the two do not overwrite each other.
        var grip = At(tool, "Travel/Grip");
        var b = ArtKit.LocalBounds(grip);
        switch (kind)
        {
            case ToolKind.Hammer:
                // Pivot at the handle's end; the head on top, its face forward.
                Assert.InRange(b.Min.Y, -0.02f, 0.001f);
                Assert.True(b.Max.Y > 0.3f);
                Assert.True(b.Max.Z > 0.08f);
                break;
            case ToolKind.Drill:
                var bit = At(tool, "Travel/Grip/Bit");
                // The bit has to start ahead of the grip's pivot, towards +Z, where the tool's
                // work end points.
                Assert.True(bit.Transform.LocalPosition.Z > 0.1f);
                var bitBounds = OwnBounds(bit);
                // The bit runs along its own Z axis, so spinning about Z turns it in place.
                Assert.InRange(bitBounds.Center.X, -0.001f, 0.001f);
                Assert.InRange(bitBounds.Center.Y, -0.001f, 0.001f);
                Assert.True(bitBounds.Max.Z > 0.08f);
                break;
            default:
                // The shaft along Z through the pivot: rolling twists it in place.
                Assert.True(b.Max.Z > 0.2f);
                // Being centred in Y here and in X below keeps the shaft on the axis of the roll;
                // a handle off to one side would wobble instead of twisting.
                Assert.InRange(b.Center.Y, -0.005f, 0.005f);
                Assert.True(MathF.Abs(b.Min.X + b.Max.X) < 0.01f);
                break;
        }
    }
}
