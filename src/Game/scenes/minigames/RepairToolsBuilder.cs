using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>Designer values of the repair tools.</summary>
public sealed class RepairToolsOptions
{
    /// <summary>The side of the car (its local x, +1 or −1) the tools work on: the side the camera sees.</summary>
    public float Side { get; init; } = 1f;

    /// <summary>How much larger than life the tools are drawn, so they read next to a car.</summary>
    public float ToolScale { get; init; } = 4.2f;

    /// <summary>The scale the car is drawn at (the workshop's podium row shrinks its cars): the tools' places, their
    /// size and the smoke follow it, so the root itself stays unscaled.</summary>
    public float CarScale { get; init; } = 1f;

    /// <summary>The render layer of the tools and the smoke.</summary>
    public int Layer { get; init; }
}

/// <summary>The tools as built.</summary>
public sealed record RepairToolsObjects(GameObject Root, WorkshopController Controller, Hammer Hammer, Drill Drill, Screw Screw,
    ParticleEffect Smoke);

/// <summary>
/// Builds the workshop controller with its three tools and the big smoke around a car standing at the root's origin
/// (facing +z, as the art kit's cars do; place and turn the root with the car, and give the car's scale as
/// <see cref="RepairToolsOptions.CarScale"/>). The hammer works the front door,
/// the drill the sill, the screwdriver the rear wing, each sweeping along the car's length; at rest they wait high above
/// and away from the car, off-frame. The controller sits on the root, which is never hidden.
/// </summary>
public static class RepairToolsBuilder
{
    public const string RootName = "RepairTools";

    public static RepairToolsObjects Build(EngineCore engine, RepairToolsOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new RepairToolsOptions();
        float side = options.Side >= 0 ? 1f : -1f;
        float k = options.CarScale;
        if (!(k > 0f && float.IsFinite(k)))
        {
            throw new ArgumentOutOfRangeException(nameof(options), k, $"The car's scale {k} must be a positive number.");
        }
        float toolScale = options.ToolScale * k;
        using (engine.BeginConstruction())
        {
            var root = new GameObject(RootName, engine);
            Hammer hammer = Tool<Hammer>(root, ToolKind.Hammer, new Vector3(side * 1.45f, 0.95f, 1.2f) * k, side, toolScale,
                WorkshopSounds.Hammering);
            Drill drill = Tool<Drill>(root, ToolKind.Drill, new Vector3(side * 1.55f, 0.6f, -0.05f) * k, side, toolScale,
                WorkshopSounds.Drilling);
            Screw screw = Tool<Screw>(root, ToolKind.Screwdriver, new Vector3(side * 1.45f, 0.95f, -0.85f) * k, side, toolScale, null);

            GameObject smokeObject = root.CreateChild("BigSmoke", new Vector3(side * 0.4f, 0.7f, 0) * k);
            ParticleEffect smoke = smokeObject.AddComponent<ParticleEffect>(p =>
            {
                p.MaxParticles = 160;
                p.Looping = false;
                p.Duration = 0.6f;
                p.RateOverTime = 60f;
                p.Bursts = [new ParticleBurst(0f, 45)];
                p.StartLifetime = new FloatRange(0.9f, 1.6f);
                p.StartSpeed = new FloatRange(0.6f * k, 1.8f * k);
                p.StartSize = new FloatRange(0.6f * k, 1.1f * k);
                p.EndSizeFactor = 2.6f;
                p.StartColor = new Color(0.96f, 0.96f, 0.98f, 0.95f);
                p.EndColor = new Color(0.75f, 0.78f, 0.82f, 0f);
                p.Gravity = new Vector3(0, 0.6f * k, 0);
                p.Shape = ParticleShape.Sphere;
                p.Radius = 1.4f * k;
                p.SimulationSpace = ParticleSpace.World;
                p.Seed = 404;
            });

            WorkshopController controller = root.AddComponent<WorkshopController>(c =>
            {
                c.hammerTool = hammer;
                c.drillTool = drill;
                c.scerwTool = screw;
                c.smokeParticleBig = smoke;
            });
            EngineGameBuilder.SetLayer(root, options.Layer);
            return new RepairToolsObjects(root, controller, hammer, drill, screw, smoke);
        }
    }

    // A tool facing the car's side, its travel sweeping along the car towards its rear and resting high up and out.
    private static T Tool<T>(GameObject root, ToolKind kind, Vector3 at, float side, float scale, AudioClip? sound) where T : ToolsBase, new()
    {
        GameObject tool = Props.Tool(root.Engine, kind);
        tool.Transform.SetParent(root.Transform, keepWorldPlacement: false);
        tool.Transform.LocalPosition = at;
        // The tool's work end (+z) turned towards the car.
        tool.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side > 0 ? -MathF.PI / 2f : MathF.PI / 2f);
        tool.Transform.LocalScale = new Vector3(scale);
        // In the tool's own axes: the car's length runs along x (rear at −x on the +x side), away is up and back.
        var sweep = new Vector3(-0.26f * side, 0, 0);
        var away = new Vector3(0.4f * side, 1.9f, -0.9f);
        Animator move = tool.AddComponent<Animator>(a => a.Controller = CharacterClips.ToolTravelController(away, sweep));
        Animator work = tool.AddComponent<Animator>(a => a.Controller = CharacterClips.ToolController(kind));
        AudioSource? audio = sound is null ? null : tool.AddComponent<AudioSource>(s =>
        {
            s.Clip = sound;
            s.Loop = true;
            s.Volume = 0.6f;
        });
        return tool.AddComponent<T>(t =>
        {
            t.moveAnimator = move;
            t.hammingAnimator = work;
            t.workSound = audio;
        });
    }
}
