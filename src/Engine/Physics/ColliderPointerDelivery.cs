namespace Kerbside.Engine;

/// <summary>
/// Press, drag and release for the collider under the pointer, in the input step of the frame:
/// <list type="bullet">
/// <item>the frame the pointer goes down, the collider under it (<see cref="PhysicsWorld.PickUnderPointer"/>) becomes
/// the target and its object's handlers get <see cref="IPointerPressHandler.OnPointerPress"/>;</item>
/// <item>every later frame in which the pointer is still down, moved or not, they get
/// <see cref="IPointerDragHandler.OnPointerDrag"/> (a held, still finger keeps the drag going, so a dragged thing
/// can follow a moving camera or react to time);</item>
/// <item>the frame it comes up they get <see cref="IPointerReleaseHandler.OnPointerRelease"/>, wherever the pointer
/// is; no drag is sent in the press frame or the release frame.</item>
/// </list>
/// Handlers are the enabled components on the collider's object that implement the interface, in the object's
/// component order. Once the target collider is disabled, deactivated or destroyed it gets no further calls, not
/// even the release. The UI does not hide colliders: a press on a button over a collider reaches both.
/// </summary>
internal sealed class ColliderPointerDelivery
{
    private readonly EngineCore _engine;
    private readonly List<Component> _handlers = new();
    private Collider? _target;
    private PointerPick _press;

    public ColliderPointerDelivery(EngineCore engine) => _engine = engine;

    /// <summary>The collider the current press began on, while it may still be told.</summary>
    public Collider? Target => _target;

    public void OnPointer(PointerInput pointer)
    {
        if (pointer.WentDown)
        {
            _target = null;
            if (!_engine.PhysicsWorld.PickUnderPointer(pointer.Position, out var pick)) return;
            _target = pick.Collider;
            _press = pick;
            Deliver(pointer, Kind.Press);
            return;
        }
        if (_target is null) return;
        if (!_target.IsActiveAndEnabled)
        {
            _target = null;
            return;
        }
        if (pointer.WentUp)
        {
            Deliver(pointer, Kind.Release);
            _target = null;
        }
        else if (pointer.IsHeld) Deliver(pointer, Kind.Drag);
        else _target = null;
    }

    private enum Kind { Press, Drag, Release }

    private void Deliver(PointerInput pointer, Kind kind)
    {
        var target = _target!;
        var e = new PointerEvent(target, _press.Camera, pointer.Position, pointer.PressPosition, _press.Point);
        var components = target.GameObject.Components;
        _handlers.Clear();
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (kind switch
                {
                    Kind.Press => c is IPointerPressHandler,
                    Kind.Drag => c is IPointerDragHandler,
                    _ => c is IPointerReleaseHandler,
                })
                _handlers.Add(c);
        }
        for (var i = 0; i < _handlers.Count; i++)
        {
            var c = _handlers[i];
            // A handler earlier in the list may have switched this one off or removed it.
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Press: ((IPointerPressHandler)c).OnPointerPress(e); break;
                    case Kind.Drag: ((IPointerDragHandler)c).OnPointerDrag(e); break;
                    default: ((IPointerReleaseHandler)c).OnPointerRelease(e); break;
                }
            }
            catch (Exception ex) when (_engine.ExceptionPolicy == ExceptionPolicy.Log)
            {
                _engine.ReportException(ex, $"{c.GetType().Name}.OnPointer{kind} on '{c.GameObject.Name}'");
            }
        }
        _handlers.Clear();
    }
}
