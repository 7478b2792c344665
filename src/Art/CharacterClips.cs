using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Art;

/// <summary>
/// Procedural animation for the character rig of <see cref="CharacterModels"/> and the tools of <see cref="Props"/>.
/// <code>
/// character.AddComponent&lt;Animator&gt;(a => a.Controller = CharacterClips.Customer);
/// animator.SetTrigger("walk");
/// </code>
/// Controllers (shared, read-only; every animator keeps its own state):
/// <list type="bullet">
/// <item><see cref="Customer"/>: triggers "idle" (seated in a car), "exit" (gets out, then stands), "entry" (gets in, then
/// sits), "walk", "wait" (stands), "thief" (looks around, shifty), "accept" (cheers), "reject" (sulks), "arrest" (walks
/// with the hands behind the back). Starts standing.</item>
/// <item><see cref="OfficerController"/>: "police" walks for the given time, then stands.</item>
/// <item><see cref="ToolController"/>: "hammer" starts a tool's working motion, which loops.</item>
/// <item><see cref="ToolTravelController"/>: "entry", "moveright", "moveleft", "exit" move a tool in, along and out.</item>
/// </list>
/// Clip lengths are chosen for the double playback speed the customer and officer scripts set.
/// </summary>
public static class CharacterClips
{
    /// <summary>Height of the hip joints above the character's root while sitting: a seated character's root goes this far
    /// below the hips (a car's "Seat" marker is placed so).</summary>
    public const float SeatHeight = 0.45f;

    private const float Tau = MathF.Tau;

    // ---- character clips --------------------------------------------------------------------------

    /// <summary>Standing: breathing, a slow sway, a glance to the side.</summary>
    public static AnimationClip Idle { get; } = new("idle", 4f, isLooping: true, static (p, t) =>
    {
        var a = Tau * t / 4f;
        p.Scale("Torso", new Vector3(1f, 1f + 0.014f * MathF.Sin(2 * a), 1f + 0.01f * MathF.Sin(2 * a)));
        p.Rotate("Hips", new Vector3(0, 0, 1.5f * MathF.Sin(a)));
        p.Rotate("Head", new Vector3(3f * MathF.Sin(2 * a + 1f), 8f * MathF.Sin(a + 0.6f), 0));
        p.Rotate("ArmL", new Vector3(2f * MathF.Sin(a), 0, 4f + 1.5f * MathF.Sin(2 * a)));
        p.Rotate("ArmR", new Vector3(-2f * MathF.Sin(a), 0, -4f - 1.5f * MathF.Sin(2 * a)));
    });

    /// <summary>A walk cycle: legs and arms swing in opposition, the hips bob twice a cycle.</summary>
    public static AnimationClip Walk { get; } = new("walk", 1.2f, isLooping: true, static (p, t) =>
    {
        var s = MathF.Sin(Tau * t / 1.2f);
        WalkLegs(p, t);
        p.Rotate("ArmL", new Vector3(-24f * s, 0, 5f));
        p.Rotate("ArmR", new Vector3(24f * s, 0, -5f));
        p.Rotate("Torso", new Vector3(3f, 6f * s, 0));
        p.Rotate("Head", new Vector3(-2f, -4f * s, 0));
    });

    /// <summary>Seated (riding in a car): hips lowered to <see cref="SeatHeight"/>, leaning back, legs forward,
    /// hands towards the wheel.</summary>
    public static AnimationClip Sit { get; } = new("sit", 3f, isLooping: true, static (p, t) =>
    {
        Seated(p, 1f);
        p.Rotate("Head", new Vector3(22f, 6f * MathF.Sin(Tau * t / 3f), 0));
    });

    /// <summary>Getting out of a car: from seated to standing in 0.6 s.</summary>
    public static AnimationClip GetOut { get; } = new("getout", 0.6f, isLooping: false, static (p, t) =>
        Seated(p, 1f - Smooth(t / 0.6f)));

    /// <summary>Getting into a car: from standing to seated in 0.6 s.</summary>
    public static AnimationClip GetIn { get; } = new("getin", 0.6f, isLooping: false, static (p, t) =>
        Seated(p, Smooth(t / 0.6f)));

    /// <summary>Delight: arms up and two hops.</summary>
    public static AnimationClip Happy { get; } = new("happy", 2.4f, isLooping: false, static (p, t) =>
    {
        var raise = Smooth(Math.Clamp(t / 0.25f, 0f, 1f)) * (1f - Smooth(Math.Clamp((t - 2.0f) / 0.4f, 0f, 1f)));
        var hop = t < 2f ? MathF.Max(0f, MathF.Sin(Tau * t / 1f)) : 0f;
        p.Offset("Hips", new Vector3(0, 0.12f * hop, 0));
        p.Rotate("LegL", new Vector3(-14f * hop, 0, 0));
        p.Rotate("LegR", new Vector3(-14f * hop, 0, 0));
        p.Rotate("ArmL", new Vector3(0, 0, 150f * raise + 10f * hop));
        p.Rotate("ArmR", new Vector3(0, 0, -150f * raise - 10f * hop));
        p.Rotate("Head", new Vector3(-12f * raise, 0, 0));
        p.Rotate("Torso", new Vector3(-4f * raise, 0, 0));
    });

    /// <summary>Disappointment: a hunch, the head hangs and shakes, the shoulders droop.</summary>
    public static AnimationClip Sad { get; } = new("sad", 2.4f, isLooping: false, static (p, t) =>
    {
        var u = Smooth(Math.Clamp(t / 0.4f, 0f, 1f));
        var shake = 16f * MathF.Sin(Tau * t / 0.8f) * (1f - Math.Clamp(t / 2.4f, 0f, 1f));
        p.Rotate("Torso", new Vector3(12f * u, 0, 0));
        p.Rotate("Head", new Vector3(24f * u, shake, 0));
        p.Rotate("ArmL", new Vector3(-6f * u, 0, -5f * u));
        p.Rotate("ArmR", new Vector3(-6f * u, 0, 5f * u));
        p.Offset("Hips", new Vector3(0, -0.02f * u, 0));
    });

    /// <summary>The thief at the counter: looks left and right, shifts weight, a hand rubbing the other.</summary>
    public static AnimationClip Nervous { get; } = new("nervous", 2.4f, isLooping: true, static (p, t) =>
    {
        var a = Tau * t / 2.4f;
        p.Rotate("Head", new Vector3(4f, 38f * MathF.Sin(a), 0));
        p.Rotate("Torso", new Vector3(6f, 8f * MathF.Sin(a), 0));
        p.Rotate("Hips", new Vector3(0, 0, 3f * MathF.Sin(2 * a)));
        p.Rotate("ArmL", new Vector3(-35f + 6f * MathF.Sin(4 * a), 0, -14f));
        p.Rotate("ArmR", new Vector3(-35f - 6f * MathF.Sin(4 * a), 0, 14f));
    });

    /// <summary>Led away: walking with both hands behind the back and the head down.</summary>
    public static AnimationClip Arrested { get; } = new("arrest", 1.2f, isLooping: true, static (p, t) =>
    {
        WalkLegs(p, t);
        p.Rotate("ArmL", new Vector3(32f, 0, -14f));
        p.Rotate("ArmR", new Vector3(32f, 0, 14f));
        p.Rotate("Torso", new Vector3(8f, 0, 0));
        p.Rotate("Head", new Vector3(18f, 0, 0));
    });

    // ---- tool clips (parts "Grip" and "Bit" of the tools from Props) ------------------------------------------

    /// <summary>A tool held still.</summary>
    public static AnimationClip ToolRest { get; } = new("rest", 1f, isLooping: true, static (p, _) => p.Rotate("Grip", Vector3.Zero));

    /// <summary>The hammer winds back slowly and strikes fast, twice a second.</summary>
    public static AnimationClip HammerSwing { get; } = new("hammer swing", 0.5f, isLooping: true, static (p, t) =>
    {
        var u = t / 0.5f;
        var angle = u < 0.6f ? Lerp(30f, -45f, Smooth(u / 0.6f)) : Lerp(-45f, 30f, Sq((u - 0.6f) / 0.4f));
        p.Rotate("Grip", new Vector3(angle, 0, 0));
    });

    /// <summary>The drill's bit spins (three turns a loop) while the body shakes and leans in.</summary>
    public static AnimationClip DrillSpin { get; } = new("drill spin", 0.4f, isLooping: true, static (p, t) =>
    {
        var u = t / 0.4f;
        p.Rotate("Bit", new Vector3(0, 0, 360f * 3f * u));
        p.Offset("Grip", new Vector3(0.004f * MathF.Sin(Tau * 5 * u), 0.003f * MathF.Sin(Tau * 7 * u), 0.01f * MathF.Sin(Tau * u)));
        p.Rotate("Grip", new Vector3(1.2f * MathF.Sin(Tau * 6 * u), 0, 0));
    });

    /// <summary>The screwdriver twists a third of a turn, slips back and twists again.</summary>
    public static AnimationClip ScrewTwist { get; } = new("screw twist", 0.8f, isLooping: true, static (p, t) =>
    {
        var u = t / 0.8f;
        const float turn = 0.625f;
        var roll = u < turn ? 120f * Smooth(u / turn) : 120f * (1f - (u - turn) / (1f - turn));
        p.Rotate("Grip", new Vector3(0, 0, roll));
        p.Offset("Grip", new Vector3(0, 0, u < turn ? 0.012f * MathF.Sin(MathF.PI * u / turn) : 0f));
    });

    // ---- controllers -------------------------------------------------------------------------------

    /// <summary>Cross-fade between character states, in (animator) seconds.</summary>
    public const float Blend = 0.15f;

    /// <summary>The customers' state machine (see the class notes for its triggers).</summary>
    public static AnimatorController Customer { get; } =
        CustomerMachine("customer", Idle, Sit, GetOut, GetIn, Walk, Happy, Sad, climbOutBlend: Blend);

    /// <summary>
    /// A customer's state machine fitted to the car the customer rides in: the triggers of <see cref="Customer"/>, with
    /// the seated pose placed at <paramref name="seat"/>'s hips position and turn (the character's root stands beside the
    /// car while the body sits inside), "exit" waiting for the door before climbing out to the root, and "entry" waiting
    /// for the door before climbing in. Waiting, walking, delight and disappointment follow the customer's
    /// <paramref name="manner"/> (<see cref="CustomerManner.Plain"/> plays them as <see cref="Customer"/> does).
    /// </summary>
    public static AnimatorController CustomerController(CustomerSeat seat, CustomerManner? manner = null)
    {
        ArgumentNullException.ThrowIfNull(seat);
        seat.Validate();
        manner ??= CustomerManner.Plain;
        manner.Validate();
        var speed = seat.PlaybackSpeed;
        var outLength = (seat.GetOutDelay + seat.SlideSeconds) * speed;
        var inLength = (seat.GetInDelay + seat.SlideSeconds) * speed;
        var sit = new AnimationClip("sit in car", 3f, isLooping: true, (p, t) =>
        {
            SeatedAt(p, 1f, seat);
            p.Rotate("Head", new Vector3(22f, 6f * MathF.Sin(Tau * t / 3f), 0));
        });
        var getOut = new AnimationClip("climb out", outLength, isLooping: false, (p, t) =>
            SeatedAt(p, 1f - Smooth((t / speed - seat.GetOutDelay) / seat.SlideSeconds), seat));
        var getIn = new AnimationClip("climb in", inLength, isLooping: false, (p, t) =>
            SeatedAt(p, Smooth((t / speed - seat.GetInDelay) / seat.SlideSeconds), seat));
        // Climbing out of this seat is not blended: its clip itself carries the body from the seat to the root.
        return CustomerMachine($"customer {seat.Name}", MannerClips.Wait(manner), sit, getOut, getIn,
            MannerClips.Walk(manner), MannerClips.Cheer(manner), MannerClips.Sulk(manner), climbOutBlend: 0f);
    }

    // The customer's states and triggers over the clips it is played with; only climbing out differs in its blends.
    private static AnimatorController CustomerMachine(string name, AnimationClip stand, AnimationClip sit,
        AnimationClip getOut, AnimationClip getIn, AnimationClip walk, AnimationClip happy, AnimationClip sad,
        float climbOutBlend) => new AnimatorController(name)
        .AddState("stand", stand)
        .AddState("sit", sit)
        .AddState("getout", getOut)
        .AddState("getin", getIn)
        .AddState("walk", walk)
        .AddState("happy", happy)
        .AddState("sad", sad)
        .AddState("nervous", Nervous)
        .AddState("arrested", Arrested)
        .AddTransition("getout", "stand", exitTime: 1f, duration: climbOutBlend)
        .AddTransition("getin", "sit", exitTime: 1f)
        .AddTransition("happy", "stand", exitTime: 1f, duration: Blend)
        .AddTransition("sad", "stand", exitTime: 1f, duration: Blend)
        .AddAnyStateTransition("sit", "idle")
        .AddAnyStateTransition("getout", "exit", climbOutBlend)
        .AddAnyStateTransition("getin", "entry", Blend)
        .AddAnyStateTransition("walk", "walk", Blend)
        .AddAnyStateTransition("stand", "wait", Blend)
        .AddAnyStateTransition("nervous", "thief", Blend)
        .AddAnyStateTransition("happy", "accept", Blend)
        .AddAnyStateTransition("sad", "reject", Blend)
        .AddAnyStateTransition("arrested", "arrest", Blend);

    /// <summary>
    /// The police officer: stands; "police" walks for <paramref name="walkSeconds"/> of real time at the animator's
    /// <paramref name="playbackSpeed"/> (the officer's script sets 2), then stands again.
    /// </summary>
    public static AnimatorController OfficerController(float walkSeconds, float playbackSpeed = 2f)
    {
        if (!float.IsFinite(walkSeconds) || walkSeconds <= 0)
            throw new ArgumentOutOfRangeException(nameof(walkSeconds), walkSeconds, "The officer's walk must last a positive number of seconds.");
        if (!float.IsFinite(playbackSpeed) || playbackSpeed <= 0)
            throw new ArgumentOutOfRangeException(nameof(playbackSpeed), playbackSpeed, "The playback speed must be positive.");
        return new AnimatorController("police officer")
            .AddState("stand", Idle)
            .AddState("walk", Walk)
            .AddAnyStateTransition("walk", "police", Blend)
            .AddTransition("walk", "stand", exitTime: walkSeconds * playbackSpeed / Walk.Length, duration: Blend);
    }

    /// <summary>A tool's working motion: at rest until "hammer", then the tool's clip loops (each "hammer" restarts it).</summary>
    public static AnimatorController ToolController(ToolKind kind)
    {
        var work = kind switch
        {
            ToolKind.Hammer => HammerSwing,
            ToolKind.Drill => DrillSpin,
            ToolKind.Screwdriver => ScrewTwist,
            _ => throw new ArgumentException($"Tool kind {(int)kind} is not a tool.", nameof(kind)),
        };
        return new AnimatorController($"{kind} work")
            .AddState("rest", ToolRest)
            .AddState("work", work)
            .AddAnyStateTransition("work", "hammer", 0.05f);
    }

    /// <summary>
    /// A tool's travel, posing its "Travel" part relative to where the scene put it: away at <paramref name="awayOffset"/>
    /// (the default state), "entry" comes in to the rest place in 0.5 s, "moveright" slides to <paramref name="sweep"/> and
    /// "moveleft" back to the rest place in 1 s each, "exit" leaves for the away place in 0.5 s.
    /// </summary>
    public static AnimatorController ToolTravelController(Vector3 awayOffset, Vector3 sweep)
    {
        AnimationClip Move(string name, float length, Vector3 from, Vector3 to) =>
            new(name, length, isLooping: false, (p, t) => p.Offset("Travel", Vector3.Lerp(from, to, Smooth(t / length))));
        return new AnimatorController("tool travel")
            .AddState("away", Move("away", 1f, awayOffset, awayOffset))
            .AddState("in", Move("in", 0.5f, awayOffset, Vector3.Zero))
            .AddState("right", Move("right", 1f, Vector3.Zero, sweep))
            .AddState("left", Move("left", 1f, sweep, Vector3.Zero))
            .AddState("out", Move("out", 0.5f, Vector3.Zero, awayOffset))
            .AddAnyStateTransition("in", "entry", 0.1f)
            .AddAnyStateTransition("right", "moveright", 0.1f)
            .AddAnyStateTransition("left", "moveleft", 0.1f)
            .AddAnyStateTransition("out", "exit", 0.1f);
    }

    // ---- helpers -------------------------------------------------------------------------------------

    private static void WalkLegs(AnimationPose p, float t)
    {
        var a = Tau * t / 1.2f;
        var s = MathF.Sin(a);
        p.Rotate("LegL", new Vector3(28f * s, 0, 0));
        p.Rotate("LegR", new Vector3(-28f * s, 0, 0));
        p.Offset("Hips", new Vector3(0, 0.025f * (1f - MathF.Cos(2 * a)) * 0.5f, 0));
    }

    /// <summary>Blends the standing rest pose (0) into the seated pose (1) over the character's own root.</summary>
    private static void Seated(AnimationPose p, float w)
    {
        var rest = p.RestPosition("Hips");
        p.SetLocalPosition("Hips", new Vector3(rest.X, Lerp(rest.Y, SeatHeight, w), rest.Z));
        SeatedLimbs(p, w);
    }

    /// <summary>Blends the standing rest pose (0) into the seated pose (1) in a car seat away from the root.</summary>
    private static void SeatedAt(AnimationPose p, float w, CustomerSeat seat)
    {
        w = Math.Clamp(w, 0f, 1f);
        p.SetLocalPosition("Hips", Vector3.Lerp(p.RestPosition("Hips"), seat.Hips, w));
        p.Rotate("Hips", new Vector3(0, seat.Yaw * w, 0));
        SeatedLimbs(p, w);
    }

    private static void SeatedLimbs(AnimationPose p, float w)
    {
        // Leaning well back with the legs almost level keeps the head under a low roof and the feet above the floor.
        p.Rotate("Torso", new Vector3(-28f * w, 0, 0));
        p.Rotate("LegL", new Vector3(-84f * w, 0, 2f * w));
        p.Rotate("LegR", new Vector3(-84f * w, 0, -2f * w));
        p.Rotate("ArmL", new Vector3(-40f * w, 0, -4f * w));
        p.Rotate("ArmR", new Vector3(-40f * w, 0, 4f * w));
        p.Rotate("Head", new Vector3(22f * w, 0, 0));
    }

    private static float Smooth(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return u * u * (3f - 2f * u);
    }

    private static float Sq(float u) => u * u;
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>
/// Where a customer's body sits in a car, seen from the customer's root (which stands beside the car's door while
/// the car drives): the hips' local position and turn when seated, and the timing of climbing out and in: the
/// seconds to wait for the door after the "exit" or "entry" trigger, the seconds of the climb, and the animator's
/// playback speed the customer's script sets.
/// </summary>
public sealed record CustomerSeat(string Name, Vector3 Hips, float Yaw, float GetOutDelay, float GetInDelay, float SlideSeconds,
    float PlaybackSpeed = 2f)
{
    internal void Validate()
    {
        if (!float.IsFinite(Hips.X) || !float.IsFinite(Hips.Y) || !float.IsFinite(Hips.Z) || !float.IsFinite(Yaw))
            throw new ArgumentException($"Seat '{Name}': the hips' place and turn must be finite numbers.");
        if (!float.IsFinite(GetOutDelay) || GetOutDelay < 0 || !float.IsFinite(GetInDelay) || GetInDelay < 0)
            throw new ArgumentException($"Seat '{Name}': the waits for the door must be zero or more seconds.");
        if (!float.IsFinite(SlideSeconds) || SlideSeconds <= 0)
            throw new ArgumentException($"Seat '{Name}': the climb must last a positive number of seconds, not {SlideSeconds}.");
        if (!float.IsFinite(PlaybackSpeed) || PlaybackSpeed <= 0)
            throw new ArgumentException($"Seat '{Name}': the playback speed must be positive, not {PlaybackSpeed}.");
    }
}

/// <summary>The three repair tools.</summary>
public enum ToolKind { Hammer, Drill, Screwdriver }
