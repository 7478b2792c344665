/*
 * Plays the customer, officer and tool controllers on a headless host and judges the poses by
 * where chosen points of the rigs end up. Most customer tests go through the nested Customer,
 * which owns a host, builds a rig, attaches the animator and runs one tick. A test then fires a
 * trigger, lets host time pass and reads state names and points; frames must run between the
 * trigger and the reading. The car seat, officer and tool tests set up a host of their own.
 */
using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;
using static Kerbside.Game.Tests.ArtKitMeshChecks;

namespace Kerbside.Game.Tests;

/// <summary>The rigs' clips and controllers, played by real animators on the headless host.</summary>
public sealed class ArtKitClipTests
{
    /// <summary>A customer with the customer controller at the scripts' double speed.</summary>
    private sealed class Customer : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly GameObject Root;
        public readonly Animator Animator;

        /// <summary>
        /// The tick at the end lets the default state pose the rig, so a test that reads a resting
        /// height or point before its first trigger gets the standing pose as its baseline. Waits
        /// in the tests are host seconds: at Speed 2, 0.3 s plays about 0.6 s of clip.
        /// </summary>
        public Customer(CharacterLook? look = null)
        {
            Root = CharacterModels.Build(Host.Engine, look ?? CharacterLook.Businessman);
            Animator = Root.AddComponent<Animator>(a => a.Controller = CharacterClips.Customer);
            Animator.Speed = 2f;
            Host.Tick();
        }

        public Transform Part(string path) => At(Root, path).Transform;

        /// <summary>Where a point of a part (in its own space) is, in the character's space.</summary>
        public Vector3 Point(string path, Vector3 local) => Root.Transform.InverseTransformPoint(Part(path).TransformPoint(local));

        /// <summary>
        /// The offset is fixed, not scaled by the look's height, so it marks a place along the
        /// arm's axis rather than the exact hand of a given look.
        /// </summary>
        public Vector3 Hand(string arm) => Point("Hips/Torso/" + arm, new Vector3(0, -0.6f, 0));
        public Vector3 Foot(string leg) => Point("Hips/" + leg, new Vector3(0, -0.8f, 0));

        public void Trigger(string name, double seconds)
        {
            Animator.SetTrigger(name);
            Host.RunFor(seconds);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_customer_controller_answers_every_trigger_the_customer_scripts_fire()
    {
        foreach (var trigger in new[] { "idle", "exit", "entry", "walk", "wait", "thief", "accept", "reject", "arrest" })
            Assert.True(CharacterClips.Customer.TriggerIndex(trigger) >= 0, $"no trigger \"{trigger}\"");
        Assert.Equal("stand", CharacterClips.Customer.DefaultState);
    }

    [Theory]
    [InlineData("idle", "sit")]
    [InlineData("walk", "walk")]
    [InlineData("wait", "stand")]
    [InlineData("thief", "nervous")]
    [InlineData("accept", "happy")]
    [InlineData("reject", "sad")]
    [InlineData("arrest", "arrested")]
    [InlineData("exit", "getout")]
    [InlineData("entry", "getin")]
    public void Each_trigger_leads_to_its_state_from_any_state(string trigger, string state)
    {
        using var c = new Customer();
        // One customer serves both passes, so the second starts from whatever the first left
        // behind. The wait of 0.05 s is about 0.1 s of clip: enough to enter the new state, short
        // enough to catch getin, getout and happy before they move on to sit or stand by
        // themselves.
        foreach (var from in new[] { "walk", "idle" })
        {
            c.Trigger(from, 0.5);
            c.Trigger(trigger, 0.05);
            Assert.Equal(state, c.Animator.CurrentStateName);
        }
    }

    [Fact]
    public void Walking_swings_the_legs_against_each_other_and_each_arm_against_its_leg()
    {
        using var c = new Customer(CharacterLook.Rancher);
        c.Trigger("walk", 0.2);
        var leftAhead = 0;
        var rightAhead = 0;
        for (var f = 0; f < 40; f++)
        {
            c.Host.Tick();
            var (l, r) = (c.Foot("LegL").Z, c.Foot("LegR").Z);
            // The feet must be on opposite sides of z = 0, except near the crossing: 0.04 and 0.03
            // add up to 0.07 and pass, 0.1 and 0.05 add up to 0.15 and fail.
            Assert.True(MathF.Sign(l) != MathF.Sign(r) || MathF.Abs(l) + MathF.Abs(r) < 0.1f, $"feet both at {l}, {r}");
            // The arms are compared only while the left foot is well ahead, as they cross too when
            // the feet do. The final count proves that this check ran on at least four frames.
            if (l > 0.15f) { leftAhead++; Assert.True(c.Hand("ArmL").Z < c.Hand("ArmR").Z, "left arm swings back as the left leg steps"); }
            if (r > 0.15f) rightAhead++;
        }
        Assert.True(leftAhead > 3 && rightAhead > 3, $"a stride each way ({leftAhead}, {rightAhead})");
    }

    [Fact]
    public void Sitting_lowers_the_hips_to_the_seat_height_and_points_the_legs_forward_then_getting_out_stands_up()
    {
        using var c = new Customer(CharacterLook.Grandma);
        var standingHips = c.Part("Hips").LocalPosition.Y;

        c.Trigger("idle", 0.3);
        // The seated hips must meet the constant itself to 1 mm, with no scaling by the look,
        // whereas the standing height is this look's own.
        Assert.InRange(c.Part("Hips").LocalPosition.Y, CharacterClips.SeatHeight - 1e-3f, CharacterClips.SeatHeight + 1e-3f);
        Assert.True(c.Foot("LegL").Z > 0.6f && c.Foot("LegR").Z > 0.6f, "legs forward");
        Assert.True(c.Hand("ArmL").Z > 0.3f, "hands forward on the wheel");

        // No second trigger is needed: getout hands over to stand when it ends, and entry below
        // hands over to sit in the same way.
        c.Trigger("exit", 1.0);
        Assert.Equal("stand", c.Animator.CurrentStateName);
        Assert.InRange(c.Part("Hips").LocalPosition.Y, standingHips - 0.03f, standingHips + 0.03f);
        Assert.InRange(c.Foot("LegL").Z, -0.1f, 0.15f);

        c.Trigger("entry", 0.6);
        Assert.Equal("sit", c.Animator.CurrentStateName);
        Assert.InRange(c.Part("Hips").LocalPosition.Y, CharacterClips.SeatHeight - 1e-3f, CharacterClips.SeatHeight + 1e-3f);
    }

    public static TheoryData<CarCategory> EveryCategory() => new(CarModels.Categories);

    [Theory]
    [MemberData(nameof(EveryCategory))]
    public void Every_character_seated_at_a_cars_seat_keeps_its_head_under_the_roof_and_its_feet_above_the_floor(CarCategory category)
    {
        using var host = new HeadlessHost();
        var car = CarModels.Build(host.Engine, category, broken: false);
        // The person is put at this world position, not parented to the car, and the body mesh is
        // later searched with world coordinates. That holds while the car stays at the origin,
        // unturned and unscaled.
        var seat = At(car, "Seat").Transform.Position;
        var body = At(car, "Body").GetComponent<MeshRenderer>()!.Mesh!;
        var convertible = category == CarCategory.CONVERTIBLE;

        foreach (var look in CharacterModels.All)
        {
            var person = CharacterModels.Build(host.Engine, look);
            person.Transform.Position = seat;
            person.AddComponent<Animator>(a => a.Controller = CharacterClips.Customer).SetTrigger("idle");
            host.StepFrames(3);

            // The head itself (its skin); a hat may brush the headlining.
            var head = At(person, "Hips/Torso/Head");
            var headMesh = head.GetComponent<MeshRenderer>()!.Mesh!;
            // The highest vertex is kept whole because its X and Z say where to look for the roof.
            // A head with no skin-coloured vertex makes MaxBy throw on the empty sequence, so the
            // test can't pass on nothing.
            var top = headMesh.Positions.Where((_, i) => headMesh.Colors[i] == look.Skin).Select(head.Transform.TransformPoint).MaxBy(p => p.Y);
            var headTop = top.Y;
            // If no triangle covers the place this is negative infinity, and the roof comparison
            // below fails rather than passing by accident.
            var roof = HighestSurfaceAbove(body, top.X, top.Z);
            if (convertible) Assert.True(headTop > 1.2f, $"{look.Name} hidden in the {category}: head at {headTop}");
            else Assert.True(headTop < roof - 0.03f, $"{look.Name}'s head at {headTop} goes through the {category}'s roof at {roof}");
            foreach (var leg in new[] { "Hips/LegL", "Hips/LegR" })
            {
                // The foot offset follows the look's height: 0.8 m at 1.75 m, 0.72 m at 1.575 m.
                var foot = At(person, leg).Transform.TransformPoint(new Vector3(0, -0.8f * look.Height / 1.75f, 0));
                Assert.True(foot.Y > 0.2f, $"{look.Name}'s foot at {foot.Y} hangs under the {category}");
                Assert.True(foot.Z < body.Bounds.Max.Z - 0.5f, $"{look.Name}'s foot sticks out of the {category}'s nose");
            }
            person.Destroy();
        }
    }

    /// <summary>The highest point of a mesh straight above (or below) the place (x, z).</summary>
    private static float HighestSurfaceAbove(Mesh mesh, float x, float z)
    {
        var best = float.NegativeInfinity;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[3 * t]];
            var b = mesh.Positions[mesh.Indices[3 * t + 1]];
            var c = mesh.Positions[mesh.Indices[3 * t + 2]];
            // Weights of the corners in the XZ plane. den is twice the triangle's signed area seen
            // from above, so a vertical triangle gives about zero and is skipped instead of
            // divided by. For a (0, 1, 0), b (1, 1, 0), c (0, 2, 1) and x = z = 0.25, den is 1, u
            // 0.5, v 0.25, and the height is 0.5 + 0.25 + 0.5 = 1.25.
            var den = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(den) < 1e-9f) continue;
            var u = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / den;
            var v = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / den;
            // A place on an edge counts as inside, so one on the seam between two triangles is not
            // lost.
            if (u < 0 || v < 0 || u + v > 1) continue;
            best = MathF.Max(best, u * a.Y + v * b.Y + (1 - u - v) * c.Y);
        }
        return best;
    }

    [Fact]
    public void Cheering_raises_both_hands_over_the_head_and_ends_standing()
    {
        using var c = new Customer();
        // Measured at rest, before raised arms could enlarge the bounds.
        var headTop = ArtKit.LocalBounds(c.Root).Max.Y;

        c.Trigger("accept", 0.3);
        Assert.True(c.Hand("ArmL").Y > headTop - 0.2f && c.Hand("ArmR").Y > headTop - 0.2f, "hands up");
        Assert.True(c.Hand("ArmL").X > 0 && c.Hand("ArmR").X < 0, "each hand on its own side");

        c.Host.RunFor(1.2);
        Assert.Equal("stand", c.Animator.CurrentStateName);
        Assert.True(c.Hand("ArmL").Y < 1f, "arms down again");
    }

    [Fact]
    public void Sulking_hangs_the_head()
    {
        using var c = new Customer();
        var faceAtRest = c.Point("Hips/Torso/Head", new Vector3(0, 0.19f, 0.16f));

        c.Trigger("reject", 0.3);
        var face = c.Point("Hips/Torso/Head", new Vector3(0, 0.19f, 0.16f));

        Assert.True(face.Y < faceAtRest.Y - 0.03f, $"face at {face.Y}, was {faceAtRest.Y}");
    }

    [Fact]
    public void Under_arrest_the_hands_are_behind_the_back_while_the_legs_walk()
    {
        using var c = new Customer(CharacterLook.Thief);
        c.Trigger("arrest", 0.3);
        var spread = 0f;
        for (var f = 0; f < 30; f++)
        {
            c.Host.Tick();
            // Taken anew on each frame from the torso, so a lean of the body moves the reference
            // along with the hands.
            var back = c.Point("Hips/Torso", new Vector3(0, 0.2f, -0.1f)).Z;
            Assert.True(c.Hand("ArmL").Z < back && c.Hand("ArmR").Z < back, "both hands behind the back");
            // The largest gap is kept because the feet come together once in each stride, and a
            // single frame could catch them there.
            spread = MathF.Max(spread, MathF.Abs(c.Foot("LegL").Z - c.Foot("LegR").Z));
        }
        Assert.True(spread > 0.4f, $"the legs should stride, spread {spread}");
    }

    [Fact]
    public void The_officer_walks_for_the_given_time_at_double_speed_then_stands()
    {
        using var host = new HeadlessHost();
        var officer = CharacterModels.Build(host.Engine, CharacterLook.Police);
        var animator = officer.AddComponent<Animator>(a => a.Controller = CharacterClips.OfficerController(walkSeconds: 1.5f));
        animator.Speed = 2f;
        host.Tick();

        animator.SetTrigger("police");
        // The walk's length is in host time even though the animator runs at double speed: with
        // 1.5 s asked for, it still walks at 1.4 s and stands at 1.6 s.
        host.RunFor(1.4);
        Assert.Equal("walk", animator.CurrentStateName);
        host.RunFor(0.2);
        Assert.Equal("stand", animator.CurrentStateName);
        Assert.Throws<ArgumentOutOfRangeException>(() => CharacterClips.OfficerController(0f));
    }

    [Theory]
    [InlineData(ToolKind.Hammer)]
    [InlineData(ToolKind.Drill)]
    [InlineData(ToolKind.Screwdriver)]
    public void A_tools_working_motion_starts_on_hammer_and_moves_its_work_end(ToolKind kind)
    {
        using var host = new HeadlessHost();
        var tool = Props.Tool(host.Engine, kind);
        var animator = tool.AddComponent<Animator>(a => a.Controller = CharacterClips.ToolController(kind));
        var part = kind == ToolKind.Drill ? At(tool, "Travel/Grip/Bit").Transform : At(tool, "Travel/Grip").Transform;
        // A point off the part's working axis: the hammer's head, the edge of the bit, the rim of the screwdriver's handle.
        var probe = kind switch
        {
            ToolKind.Hammer => new Vector3(0, 0.33f, 0.08f),
            ToolKind.Drill => new Vector3(0.01f, 0, 0.05f),
            _ => new Vector3(0.03f, 0, 0),
        };
        Vector3 Probe() => tool.Transform.InverseTransformPoint(part.TransformPoint(probe));

        host.StepFrames(10);
        var still = Probe();
        host.StepFrames(10);
        AssertClose(still, Probe(), 1e-5f);

        animator.SetTrigger("hammer");
        var travel = 0f;
        var previous = Probe();
        for (var f = 0; f < 60; f++)
        {
            host.Tick();
            // Arguments are evaluated left to right, so the first is the old point and the second
            // stores and passes the new one. Summing the steps counts a motion that returns to its
            // start, which a start-to-end distance would miss.
            travel += Vector3.Distance(previous, previous = Probe());
        }
        Assert.Equal("work", animator.CurrentStateName);
        Assert.True(travel > 0.1f, $"{kind}'s work end moved only {travel} m in a second");
        // The working motion must leave Travel alone, since that part is moved by the travel
        // controller tested below.
        AssertClose(Vector3.Zero, At(tool, "Travel").Transform.LocalPosition, 1e-6f);
    }

    [Fact]
    public void A_tool_travels_in_along_and_out_on_the_move_triggers()
    {
        using var host = new HeadlessHost();
        var tool = Props.Tool(host.Engine, ToolKind.Hammer);
        var away = new Vector3(0, 2, -1);
        var sweep = new Vector3(1.5f, 0, 0);
        var animator = tool.AddComponent<Animator>(a => a.Controller = CharacterClips.ToolTravelController(away, sweep));
        var travel = At(tool, "Travel").Transform;
        host.Tick();
        AssertClose(away, travel.LocalPosition);

        (string trigger, double wait, Vector3 at)[] script =
            [("entry", 0.6, Vector3.Zero), ("moveright", 1.1, sweep), ("moveleft", 1.1, Vector3.Zero), ("exit", 0.6, away)];
        // The steps depend on their order: each starts where the last one ended, and moveleft is
        // expected back at zero only because moveright went out first.
        foreach (var (trigger, wait, at) in script)
        {
            animator.SetTrigger(trigger);
            host.RunFor(wait);
            AssertClose(at, travel.LocalPosition, 1e-4f);
        }
    }
}
