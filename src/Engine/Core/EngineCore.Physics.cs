namespace Kerbside.Engine;

public sealed partial class EngineCore
{
    private PhysicsWorld? _physicsWorld;

    /// <summary>The colliders of this engine and the ray, point and circle queries over them.</summary>
    public PhysicsWorld PhysicsWorld => _physicsWorld ??= new PhysicsWorld(this);

    /// <summary>The collider the current press began on and that still hears the drag and release, or null.</summary>
    public Collider? PointerTarget => PointerRouter.Colliders?.Target;

    /// <summary>Pointer delivery to the UI and to colliders: the first listener of the input step, made with the
    /// engine (each delivery is made the first time a canvas or a collider is enabled).</summary>
    internal PointerRouter PointerRouter { get; }
}
