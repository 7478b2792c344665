namespace Kerbside.Engine;

/// <summary>
/// Press, drag and release for UI elements, in the input step (before the colliders). The frame the pointer goes
/// down, the topmost raycast target under it (<see cref="UiSystem.Pick"/>) leads, through itself and its parents, to
/// the nearest object with an enabled <see cref="IUiPointerHandler"/>; that object's handlers hear the press, then
/// a drag in every later frame the pointer stays down and the release, each with whether the pointer is still over
/// an element that leads to the same object. When the object leaves the active hierarchy its handlers hear no more.
/// </summary>
internal sealed class UiPointerDelivery
{
    private readonly EngineCore _engine;
    private readonly List<IUiPointerHandler> _handlers = new();
    private GameObject? _target;

    public UiPointerDelivery(EngineCore engine) => _engine = engine;

    /// <summary>The object the current UI press went to, while it may still be told.</summary>
    public GameObject? Target => _target;

    public void OnPointer(PointerInput pointer)
    {
        if (pointer.WentDown)
        {
            _target = HandlerObject(_engine.Ui.Pick(pointer.Position));
            if (_target is not null) Deliver(pointer, Kind.Press, isOver: true);
            return;
        }
        if (_target is null) return;
        if (!_target.ActiveInHierarchy)
        {
            _target = null;
            return;
        }
        var over = HandlerObject(_engine.Ui.Pick(pointer.Position)) == _target;
        if (pointer.WentUp)
        {
            var target = _target;
            _target = null;
            Deliver(pointer, Kind.Release, over, target);
        }
        else if (pointer.IsHeld) Deliver(pointer, Kind.Drag, over);
        else _target = null;
    }

    /// <summary>The nearest object, from the graphic's own up to its canvas, that has an enabled handler.</summary>
    internal static GameObject? HandlerObject(Graphic? graphic)
    {
        for (var t = graphic?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is IUiPointerHandler && components[i].IsActiveAndEnabled) return t.GameObject;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private enum Kind { Press, Drag, Release }

    private void Deliver(PointerInput pointer, Kind kind, bool isOver, GameObject? target = null)
    {
        target ??= _target!;
        var e = new UiPointerEvent(pointer.Position, pointer.PressPosition, isOver);
        _handlers.Clear();
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IUiPointerHandler h) _handlers.Add(h);
        for (var i = 0; i < _handlers.Count; i++)
        {
            var h = _handlers[i];
            var c = (Component)h;
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Press: h.OnUiPress(e); break;
                    case Kind.Drag: h.OnUiDrag(e); break;
                    default: h.OnUiRelease(e); break;
                }
            }
            catch (Exception ex) when (_engine.ExceptionPolicy == ExceptionPolicy.Log)
            {
                _engine.ReportException(ex, $"{c.GetType().Name}.OnUi{kind} on '{c.GameObject.Name}'");
            }
        }
        _handlers.Clear();
    }
}
