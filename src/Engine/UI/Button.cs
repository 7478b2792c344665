using System.Numerics;

namespace Kerbside.Engine;

/// <summary>What a UI element's handlers hear about the pointer. <see cref="IsOver"/> tells whether the element now
/// under the pointer still leads to the same handler object (the pressed one).</summary>
public readonly record struct UiPointerEvent(Vector2 Position, Vector2 PressPosition, bool IsOver);

/// <summary>
/// A component that takes the pointer for a UI element. A press goes to the nearest object, from the topmost
/// raycast target under the pointer up through its parents, that has an enabled handler; all enabled handlers on
/// that object hear the press, then a drag in every later frame the pointer stays down and the release, wherever
/// the pointer is then.
/// </summary>
public interface IUiPointerHandler
{
    void OnUiPress(UiPointerEvent e);
    void OnUiDrag(UiPointerEvent e);
    void OnUiRelease(UiPointerEvent e);
}

/// <summary>The click listeners of a button. Listeners added or removed while it fires take effect from the next click.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _firing = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the most recently added copy of the listener; nothing happens when it is not there.</summary>
    public void RemoveListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls the listeners in the order they were added.</summary>
    public void Invoke()
    {
        var n = _listeners.Count;
        if (n == 0) return;
        // Fire from a copy so listeners may change the list; a nested Invoke (a listener firing this event again)
        // gets a fresh copy instead of the reused one.
        Action[] firing;
        var reuse = !_inUse;
        if (reuse)
        {
            if (_firing.Length < n) _firing = new Action[n];
            firing = _firing;
            _inUse = true;
        }
        else firing = new Action[n];
        _listeners.CopyTo(firing);
        try
        {
            for (var i = 0; i < n; i++) firing[i]();
        }
        finally
        {
            Array.Clear(firing, 0, n);
            if (reuse) _inUse = false;
        }
    }

    private bool _inUse;
}

/// <summary>
/// A pressable UI element. A click is a press and a release both over the button (over it or anything below it
/// that leads to it) while it is <see cref="Interactable"/>; the listeners of <see cref="OnClick"/> run in the input
/// step of the release frame. The button's look is a tint and a scale that the UI walk applies to it and everything
/// below it: <see cref="DisabledTint"/> while it cannot be clicked, <see cref="PressedTint"/> and
/// <see cref="PressedScale"/> while pressed with the pointer over it. The press is not taken away from anyone
/// else: the raw pointer and the colliders see it too.
/// </summary>
public sealed class Button : Component, IUiPointerHandler
{
    private bool _pressed;
    private bool _over;

    public ClickEvent OnClick { get; } = new();

    public bool Interactable
    {
        get;
        set
        {
            field = value;
            if (!value) _pressed = false;
        }
    } = true;

    public Color DisabledTint { get; set; } = new(0.62f, 0.62f, 0.62f, 0.75f);
    public Color PressedTint { get; set; } = new(0.82f, 0.82f, 0.82f, 1f);

    /// <summary>Scale of the button, about its pivot, while pressed (1 for none).</summary>
    public float PressedScale
    {
        get;
        set => field = float.IsFinite(value) && value > 0 ? value
            : throw new ArgumentOutOfRangeException(nameof(PressedScale), value, $"Pressed scale {value} of '{GameObject?.Name}' must be a positive number.");
    } = 0.94f;

    /// <summary>Interactable, enabled and active, and not switched off by a <see cref="CanvasGroup"/> above it.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && UiGroups.Interactable(Transform);

    /// <summary>Held down by the pointer, which is still over it.</summary>
    public bool IsPressed => _pressed && _over && IsActiveAndEnabled;

    /// <summary>The tint the button's look adds now.</summary>
    public Color CurrentTint => !IsInteractable ? DisabledTint : IsPressed ? PressedTint : Color.White;

    /// <summary>The scale the button's look adds now.</summary>
    public float CurrentScale => IsPressed && IsInteractable ? PressedScale : 1f;

    void IUiPointerHandler.OnUiPress(UiPointerEvent e)
    {
        _pressed = IsInteractable;
        _over = true;
    }

    void IUiPointerHandler.OnUiDrag(UiPointerEvent e) => _over = e.IsOver;

    void IUiPointerHandler.OnUiRelease(UiPointerEvent e)
    {
        var click = _pressed && e.IsOver && IsInteractable;
        _pressed = false;
        _over = false;
        if (click) OnClick.Invoke();
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        _over = false;
    }
}

internal static class UiGroups
{
    /// <summary>Whether no enabled canvas group on the object or above it switches interaction off.</summary>
    public static bool Interactable(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Interactable: false }) return false;
            if (p.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return true;
    }
}
