namespace Kerbside.Engine;

public sealed partial class EngineCore
{
    private PhysicsWorld? _physicsWorld;
    private PointerRouter? _pointerRouter;

    /// <summary>The colliders of this engine and the ray, point and circle queries over them.</summary>
    public PhysicsWorld PhysicsWorld => _physicsWorld ??= new PhysicsWorld(this);

    /// <summary>The collider the current press began on and that still hears the drag and release, or null.</summary>
    public Collider? PointerTarget => _pointerRouter?.Colliders?.Target;

    /// <summary>Pointer delivery to the UI and to colliders; made and registered in the input step the first time a
    /// canvas or a collider is enabled.</summary>
    internal PointerRouter PointerRouter
    {
        get
        {
            if (_pointerRouter is null)
            {
                _pointerRouter = new PointerRouter(this);
                AddPointerListener(_pointerRouter);
            }
            return _pointerRouter;
        }
    }
}

/// <summary>
/// The one pointer listener of the UI and the colliders, so their order within the input step is fixed: first
/// the UI (buttons), then the colliders. Neither consumes the pointer: both see every press, and so does any
/// component that reads <see cref="EngineCore.Pointer"/> later in the frame.
/// </summary>
internal sealed class PointerRouter(EngineCore engine) : IPointerListener
{
    public ColliderPointerDelivery? Colliders { get; private set; }
    public UiPointerDelivery? Ui { get; private set; }

    public void EnsureColliders() => Colliders ??= new ColliderPointerDelivery(engine);
    public void EnsureUi() => Ui ??= new UiPointerDelivery(engine);

    public void OnPointer(PointerInput pointer)
    {
        Ui?.OnPointer(pointer);
        Colliders?.OnPointer(pointer);
    }
}
