namespace Kerbside.Engine;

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
