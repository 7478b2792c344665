using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Art;

/// <summary>How a customer stands while waiting.</summary>
public enum WaitStyle
{
    /// <summary>Breathing, a slow sway and a glance aside.</summary>
    Calm,
    /// <summary>Raises the wrist to look at the watch, now and then, tapping a foot.</summary>
    CheckWatch,
    /// <summary>Thumbs hooked in the belt, elbows out a little, weight shifting from foot to foot.</summary>
    ThumbsInBelt,
    /// <summary>Nods along to a tune only they can hear.</summary>
    NodAlong,
}

/// <summary>How a customer shows delight.</summary>
public enum CheerStyle
{
    /// <summary>Both arms up and two hops.</summary>
    ArmsUp,
    /// <summary>Three pumps of the right fist.</summary>
    FistPump,
    /// <summary>Quick claps in front of the chest.</summary>
    Clap,
}

/// <summary>How a customer shows disappointment.</summary>
public enum SulkStyle
{
    /// <summary>A hunch, the head hangs and shakes.</summary>
    HeadShake,
    /// <summary>Arms out, shoulders up: a shrug, twice.</summary>
    Shrug,
    /// <summary>Stamps a foot, arms stiff at the sides.</summary>
    Stamp,
}

/// <summary>
/// A customer's way of moving: the walk's tempo, stride, arm swing, bounce and lean, and the styles of waiting, delight
/// and disappointment. Five customers with different manners look different doing the same thing.
/// </summary>
public sealed record CustomerManner(string Name, float WalkCycle = 1.2f, float Stride = 28f, float ArmSwing = 24f, float Bounce = 0.025f,
    float Lean = 3f, WaitStyle Wait = WaitStyle.Calm, CheerStyle Cheer = CheerStyle.ArmsUp, SulkStyle Sulk = SulkStyle.HeadShake)
{
    public static CustomerManner Plain { get; } = new("plain");

    /// <summary>Short, careful steps; claps with delight; shakes her head.</summary>
    public static CustomerManner Grandma { get; } = new("grandma", WalkCycle: 1.5f, Stride: 16f, ArmSwing: 10f, Bounce: 0.012f, Lean: 8f,
        Wait: WaitStyle.Calm, Cheer: CheerStyle.Clap, Sulk: SulkStyle.HeadShake);

    /// <summary>A long rolling stride; thumbs in the belt; a fist pump; stamps when crossed.</summary>
    public static CustomerManner Rancher { get; } = new("rancher", WalkCycle: 1.4f, Stride: 32f, ArmSwing: 18f, Bounce: 0.035f, Lean: 0f,
        Wait: WaitStyle.ThumbsInBelt, Cheer: CheerStyle.FistPump, Sulk: SulkStyle.Stamp);

    /// <summary>A quick hunched slink; the thief's own shifty wait comes from the "thief" trigger.</summary>
    public static CustomerManner Thief { get; } = new("thief", WalkCycle: 0.9f, Stride: 22f, ArmSwing: 8f, Bounce: 0.01f, Lean: 14f,
        Wait: WaitStyle.Calm, Cheer: CheerStyle.FistPump, Sulk: SulkStyle.Shrug);

    /// <summary>A bouncy lope; nods along while waiting; arms up; shrugs.</summary>
    public static CustomerManner Hipster { get; } = new("hipster", WalkCycle: 1.1f, Stride: 30f, ArmSwing: 30f, Bounce: 0.05f, Lean: -2f,
        Wait: WaitStyle.NodAlong, Cheer: CheerStyle.ArmsUp, Sulk: SulkStyle.Shrug);

    /// <summary>A brisk upright walk; checks the watch; a fist pump; shakes the head.</summary>
    public static CustomerManner Businessman { get; } = new("businessman", WalkCycle: 1.0f, Stride: 26f, ArmSwing: 14f, Bounce: 0.015f, Lean: 1f,
        Wait: WaitStyle.CheckWatch, Cheer: CheerStyle.FistPump, Sulk: SulkStyle.HeadShake);

    internal void Validate()
    {
        if (!float.IsFinite(WalkCycle) || WalkCycle <= 0)
            throw new ArgumentException($"Manner '{Name}': the walk cycle must last a positive number of seconds, not {WalkCycle}.");
        if (!float.IsFinite(Stride) || !float.IsFinite(ArmSwing) || !float.IsFinite(Bounce) || !float.IsFinite(Lean))
            throw new ArgumentException($"Manner '{Name}': stride, arm swing, bounce and lean must be finite numbers.");
    }
}

/// <summary>The clips of a <see cref="CustomerManner"/>: walk, waiting, delight and disappointment.</summary>
internal static class MannerClips
{
    private const float Tau = MathF.Tau;

    public static AnimationClip Walk(CustomerManner m) => new($"walk ({m.Name})", m.WalkCycle, isLooping: true, (p, t) =>
    {
        var a = Tau * t / m.WalkCycle;
        var s = MathF.Sin(a);
        p.Rotate("LegL", new Vector3(m.Stride * s, 0, 0));
        p.Rotate("LegR", new Vector3(-m.Stride * s, 0, 0));
        p.Offset("Hips", new Vector3(0, m.Bounce * (1f - MathF.Cos(2 * a)) * 0.5f, 0));
        p.Rotate("ArmL", new Vector3(-m.ArmSwing * s, 0, 5f));
        p.Rotate("ArmR", new Vector3(m.ArmSwing * s, 0, -5f));
        p.Rotate("Torso", new Vector3(m.Lean, 6f * s, 0));
        p.Rotate("Head", new Vector3(-m.Lean * 0.6f, -4f * s, 0));
    });

    public static AnimationClip Wait(CustomerManner m) => m.Wait switch
    {
        WaitStyle.CheckWatch => new($"wait ({m.Name})", 4f, isLooping: true, static (p, t) =>
        {
            // Every four seconds the left wrist comes up and the head dips to it; a foot taps meanwhile.
            var look = Bump(t, 1.2f, 2.6f, 0.3f);
            p.Rotate("ArmL", new Vector3(-75f * look, 0, 35f * look + 4f));
            p.Rotate("ArmR", new Vector3(0, 0, -4f));
            p.Rotate("Head", new Vector3(20f * look, 12f * look, 0));
            p.Rotate("LegR", new Vector3(-8f * MathF.Max(0f, MathF.Sin(Tau * t / 0.5f)), 0, 0));
        }),
        WaitStyle.ThumbsInBelt => new($"wait ({m.Name})", 3f, isLooping: true, static (p, t) =>
        {
            var a = Tau * t / 3f;
            p.Rotate("ArmL", new Vector3(-8f, 0, 16f));
            p.Rotate("ArmR", new Vector3(-8f, 0, -16f));
            p.Offset("Hips", new Vector3(0.03f * MathF.Sin(a), 0, 0));
            p.Rotate("Hips", new Vector3(0, 0, 3f * MathF.Sin(a)));
            p.Rotate("Torso", new Vector3(-3f, 0, -3f * MathF.Sin(a)));
            p.Rotate("Head", new Vector3(-4f, 6f * MathF.Sin(a * 0.5f), 0));
        }),
        WaitStyle.NodAlong => new($"wait ({m.Name})", 2f, isLooping: true, static (p, t) =>
        {
            var beat = MathF.Sin(Tau * t / 0.5f);
            p.Rotate("Head", new Vector3(10f * beat, 0, 0));
            p.Rotate("Hips", new Vector3(0, 0, 2.5f * MathF.Sin(Tau * t / 1f)));
            p.Rotate("ArmL", new Vector3(4f * beat, 0, 6f));
            p.Rotate("ArmR", new Vector3(-4f * beat, 0, -6f));
            p.Offset("Hips", new Vector3(0, -0.01f * MathF.Abs(beat), 0));
        }),
        _ => CharacterClips.Idle,
    };

    public static AnimationClip Cheer(CustomerManner m) => m.Cheer switch
    {
        CheerStyle.FistPump => new($"cheer ({m.Name})", 2.4f, isLooping: false, static (p, t) =>
        {
            var up = Envelope(t, 2.4f);
            var pump = 0.5f + 0.5f * MathF.Sin(Tau * t / 0.6f);
            p.Rotate("ArmR", new Vector3(-20f * up, 0, (-120f - 40f * pump) * up));
            p.Rotate("ArmL", new Vector3(-10f * up, 0, 8f));
            p.Offset("Hips", new Vector3(0, 0.04f * up * pump, 0));
            p.Rotate("Head", new Vector3(-10f * up, -10f * up, 0));
            p.Rotate("Torso", new Vector3(-3f * up, -8f * up, 0));
        }),
        CheerStyle.Clap => new($"cheer ({m.Name})", 2.4f, isLooping: false, static (p, t) =>
        {
            var up = Envelope(t, 2.4f);
            var clap = MathF.Abs(MathF.Sin(Tau * t / 0.5f));
            p.Rotate("ArmL", new Vector3(-70f * up, 0, (10f + 22f * clap) * up));
            p.Rotate("ArmR", new Vector3(-70f * up, 0, (-10f - 22f * clap) * up));
            p.Rotate("Head", new Vector3(-8f * up, 0, 6f * MathF.Sin(Tau * t / 1.2f) * up));
            p.Offset("Hips", new Vector3(0, 0.015f * clap * up, 0));
        }),
        _ => CharacterClips.Happy,
    };

    public static AnimationClip Sulk(CustomerManner m) => m.Sulk switch
    {
        SulkStyle.Shrug => new($"sulk ({m.Name})", 2.4f, isLooping: false, static (p, t) =>
        {
            var u = Envelope(t, 2.4f);
            var shrug = MathF.Max(0f, MathF.Sin(Tau * t / 1.2f));
            p.Rotate("ArmL", new Vector3(-30f * u, 0, (20f + 25f * shrug) * u));
            p.Rotate("ArmR", new Vector3(-30f * u, 0, (-20f - 25f * shrug) * u));
            p.Scale("Torso", new Vector3(1f, 1f + 0.04f * shrug * u, 1f));
            p.Rotate("Head", new Vector3(0, 0, 14f * shrug * u));
        }),
        SulkStyle.Stamp => new($"sulk ({m.Name})", 2.4f, isLooping: false, static (p, t) =>
        {
            var u = Envelope(t, 2.4f);
            var lift = MathF.Max(0f, MathF.Sin(Tau * t / 0.8f));
            p.Rotate("LegR", new Vector3(-35f * lift * lift * u, 0, 0));
            p.Rotate("ArmL", new Vector3(0, 0, -6f * u));
            p.Rotate("ArmR", new Vector3(0, 0, 6f * u));
            p.Rotate("Torso", new Vector3(10f * u, 0, 0));
            p.Rotate("Head", new Vector3(16f * u, 0, 0));
        }),
        _ => CharacterClips.Sad,
    };

    /// <summary>0 before <paramref name="from"/>, rising over <paramref name="ease"/> to 1, back to 0 by <paramref name="to"/>.</summary>
    private static float Bump(float t, float from, float to, float ease) =>
        Smooth((t - from) / ease) * (1f - Smooth((t - (to - ease)) / ease));

    /// <summary>Up over the first 0.25 s, down over the last 0.4 s of a clip <paramref name="length"/> long.</summary>
    private static float Envelope(float t, float length) => Smooth(t / 0.25f) * (1f - Smooth((t - (length - 0.4f)) / 0.4f));

    private static float Smooth(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return u * u * (3f - 2f * u);
    }
}
